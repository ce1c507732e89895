using System.Numerics;

namespace Sandpins.Engine;

/// <summary>How a rigid body moves: pushed by forces, driven by its velocity only, or not at all.</summary>
public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>Axes a rigid body may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Force: acts over the current physics step (N, or N·m for torque). Impulse: changes the velocity at once (N·s).</summary>
public enum ForceMode { Force, Impulse }

/// <summary>Surface of a collider. Friction of a pair is the geometric mean, bounciness the larger of the two.</summary>
public sealed class PhysicsMaterial2D
{
    /// <summary>Coulomb friction coefficient, 0 = ice.</summary>
    public float Friction { get; set; } = 0.4f;
    /// <summary>Restitution, 0 = no bounce, 1 = perfectly elastic.</summary>
    public float Bounciness { get; set; }
}

/// <summary>An axis-aligned rectangle in world units.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

/// <summary>What a solid contact reports to <see cref="Behaviour.OnCollisionEnter"/>, seen from the receiving object.</summary>
/// <param name="Collider">The other object's collider.</param>
/// <param name="OtherCollider">The receiving object's own collider.</param>
/// <param name="RelativeVelocity">Velocity of <paramref name="Collider"/> minus that of <paramref name="OtherCollider"/>
/// just before the impact (m/s).</param>
public readonly record struct Collision2D(Collider2D Collider, Collider2D OtherCollider, Vector2 RelativeVelocity)
{
    public Collision2D(Collider2D collider, Collider2D otherCollider) : this(collider, otherCollider, default) { }

    /// <summary>The other object's game object.</summary>
    public GameObject GameObject => Collider.GameObject;
    /// <summary>The other object's rigid body, if it has one.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}

/// <summary>Where a ray met a <see cref="BoardCollider3D"/>.</summary>
public readonly record struct RaycastHit(Vector3 Point, float Distance, BoardCollider3D Collider)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
