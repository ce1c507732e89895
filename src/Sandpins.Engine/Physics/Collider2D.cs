namespace Sandpins.Engine;

/// <summary>Base of the 2D colliders (filled in by the physics module).</summary>
public abstract partial class Collider2D : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>What a solid contact reports to <see cref="Behaviour.OnCollisionEnter"/>.</summary>
public readonly record struct Collision2D(Collider2D Collider, Collider2D OtherCollider)
{
    /// <summary>The other object's game object.</summary>
    public GameObject GameObject => Collider.GameObject;
}
