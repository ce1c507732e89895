using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Sandpins.Engine;

/// <summary>The static body that carries the colliders of an object without a rigid body; follows its transform.</summary>
internal sealed class StaticBodyHost : ITransformListener
{
    private readonly PhysicsWorld physics;

    public StaticBodyHost(PhysicsWorld physics, GameObject owner, AetherBody body)
    {
        this.physics = physics;
        Owner = owner;
        Body = body;
    }

    public GameObject Owner { get; }
    public AetherBody Body { get; }
    /// <summary>Colliders on the body; it leaves the world when the last one goes.</summary>
    public int Users { get; set; }

    void ITransformListener.TransformMoved() => physics.WhenUnlocked(sync ??= Sync);

    private Action? sync;

    private void Sync()
    {
        if (Body.World == null) return;
        AetherConvert.PoseOf(Owner.Transform, out var pos, out var angle);
        lock (AetherGate.Lock) Body.SetTransform(ref pos, angle);
        Collider2D.RebuildIfRescaled(Owner);
    }
}
