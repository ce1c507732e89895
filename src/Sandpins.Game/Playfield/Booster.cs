using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield;

/// <summary>
/// Pushes balls along their way: once when a ball enters it (with the trail flash), and in a pulse every half
/// second while playing that pushes every ball within its radius. A ball at rest is pulled toward the centre,
/// harder the farther it is.
/// </summary>
public sealed class Booster : Item
{
    /// <summary>Newtons of a push per unit of direction.</summary>
    public const float PushForce = 225f;
    /// <summary>Scale of the body at the bottom of a pulse, and seconds each way.</summary>
    public const float PulseScale = 0.9f;
    public const float PulseHalfSeconds = 0.1f;

    /// <summary>The arrow visual, set on the template.</summary>
    public Transform? arrows;
    /// <summary>The body visual, the first child.</summary>
    public Transform? child;
    public readonly float boostTime = 0.5f;
    public float currentTime;
    /// <summary>Pulse radius in world units, taken from the booster's circle collider.</summary>
    public float radius;

    private readonly List<Collider2D> overlaps = new(32);
    private Action? pulseBack;

    public Booster() => ItemType = ItemType.Booster;

    public override void OnStarted()
    {
        child ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (GetComponent<CircleCollider2D>() is { } circle) radius = circle.Radius;
        pulseBack = () => { if (child != null) World.Tweens.PlayScale(child, 1f, PulseHalfSeconds); };
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (!Enabled || !other.GameObject.CompareTag(GameTags.Ball)) return;
        var ball = other.GameObject.GetComponent<Ball>();
        ball?.ShowTrail();
        if (other.AttachedRigidbody is { } rb) Push(rb);
        if (ball != null) GameEvents.Of(World).RaiseBoosterPushed(this, ball);
    }

    public override void OnFrame()
    {
        if (!GameIsPlaying) return;
        if (currentTime < boostTime)
        {
            currentTime += World.Time.DeltaTime;
            return;
        }
        currentTime = 0;
        Pulse();
    }

    private void Pulse()
    {
        if (child != null) World.Tweens.PlayScale(child, PulseScale, PulseHalfSeconds, pulseBack);
        var p = Transform.Position;
        overlaps.Clear();
        int n = World.Physics.OverlapCircle(new Vector2(p.X, p.Y), radius, overlaps);
        for (int i = 0; i < n; i++)
        {
            var c = overlaps[i];
            if (c.GameObject.CompareTag(GameTags.Ball) && c.AttachedRigidbody is { } rb) Push(rb);
        }
        overlaps.Clear();
    }

    /// <summary>Along the ball's motion; a ball at rest toward the centre, by its distance from it.</summary>
    private void Push(Rigidbody2D rb)
    {
        var v = rb.Velocity;
        Vector2 dir;
        if (v != Vector2.Zero) dir = Vector2.Normalize(v);
        else
        {
            var bp = rb.Transform.Position;
            var own = Transform.Position;
            dir = new Vector2(own.X - bp.X, own.Y - bp.Y);
        }
        rb.AddForce(dir * PushForce);
        if (arrows != null)
        {
            float dz = rb.Transform.Position.Z - Transform.Position.Z;
            arrows.LocalRotation = Angles.AboutZ(360f * MathF.Cos(dz));
        }
    }
}
