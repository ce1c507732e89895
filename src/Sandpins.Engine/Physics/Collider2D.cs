using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Sandpins.Engine;

/// <summary>
/// A 2D shape of its object. On an object with a <see cref="Rigidbody2D"/> it is part of that body; otherwise
/// it sits on the object's static body and follows the transform. Disabling it takes the shape out of the
/// world; enabling it puts it back. Shapes are built in the object's local space and scaled by its world scale.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static int nextId;

    private Fixture? fixture;
    private AetherBody? body;
    private StaticBodyHost? host;
    private Vector2 builtScale;
    // Made once: these run on every scale change of a growing clone and every enable, and a method group would be a
    // new delegate each time.
    private Action? rebuildNow, attach, detach, reattach;
    private bool isTrigger;
    private Vector2 offset;
    private PhysicsMaterial2D? sharedMaterial;
    internal int attachedIndex = -1;
    /// <summary>How many fixtures this collider has had: a shape put back into the world enters its triggers anew.</summary>
    internal int attachCount;

    /// <summary>Creation order of colliders; contact events are dispatched in the order of these ids.</summary>
    internal int Id { get; } = Interlocked.Increment(ref nextId);
    internal bool IsAttached => fixture != null;
    internal Fixture? Fixture => fixture;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (fixture == null) return;
            // The shape leaves the world and comes back as the other kind: Aether keeps the contacts a shape already
            // has whatever its filter says, and a trigger learns of its neighbours only as their boxes begin to meet.
            World.Physics.WhenUnlocked(reattach ??= Reattach);
        }
    }

    /// <summary>Shift of the shape from the object's origin, in local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset == value) return; offset = value; Rebuild(); }
    }

    /// <summary>Surface used by this collider; null means the default (friction 0.4, no bounce).</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ApplyMaterial(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => body?.Tag as Rigidbody2D ?? GameObject.GetComponent<Rigidbody2D>();

    /// <summary>World-space box around the shape; a point at the object when the collider is not in the world.</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (fixture == null || body == null)
            {
                var p = Transform.Position;
                return new Bounds2D(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            }
            body.GetTransform(out var xf);
            var shape = fixture.Shape;
            lock (AetherGate.Lock)
            {
                shape.ComputeAABB(out var box, ref xf, 0);
                for (int i = 1; i < shape.ChildCount; i++)
                {
                    shape.ComputeAABB(out var child, ref xf, i);
                    box.Combine(ref child);
                }
                return new Bounds2D(box.LowerBound.ToNumerics(), box.UpperBound.ToNumerics());
            }
        }
    }

    /// <summary>The Aether shape at the given world scale, or null when it would be degenerate.</summary>
    private protected abstract Shape? BuildShape(Vector2 scale);

    /// <summary>Fits the existing shape to a new scale without replacing it; false when it must be rebuilt.</summary>
    private protected virtual bool ResizeInPlace(Shape shape, Vector2 scale) => false;

    public sealed override void OnEnabled() => World.Physics.WhenUnlocked(attach ??= Attach);
    public sealed override void OnDisabled() => World.Physics.WhenUnlocked(detach ??= DetachFixture);
    public override void OnDestroyed() => World.Physics.WhenUnlocked(detach ??= DetachFixture);

    internal void Attach()
    {
        lock (AetherGate.Lock) AttachLocked();
    }

    private void AttachLocked()
    {
        if (fixture != null || IsDestroyed || !IsActiveAndEnabled) return;
        var physics = World.Physics;
        var rb = GameObject.GetComponent<Rigidbody2D>();
        if (rb?.Body != null) body = rb.Body;
        else
        {
            host = physics.AcquireStaticBody(GameObject);
            body = host.Body;
        }
        builtScale = AetherConvert.PlanarScale(Transform);
        var shape = BuildShape(builtScale);
        if (shape == null)
        {
            ReleaseHost();
            body = null;
            return;
        }
        CreateFixture(physics, body, shape);
        rb?.ApplyMass();
    }

    private void CreateFixture(PhysicsWorld physics, AetherBody onto, Shape shape)
    {
        fixture = onto.CreateFixture(shape);
        fixture.Tag = this;
        fixture.IsSensor = isTrigger;
        attachCount++;
        ApplyMaterial();
        ApplyFilter(physics);
        physics.AddAttached(this);
        if (isTrigger || GameObject.listensForCollisions) physics.ListenToContacts(fixture);
        physics.shapesAdded = true;
        if (onto.Tag is Rigidbody2D rb) rb.placed = true;
    }

    internal void DetachFixture()
    {
        lock (AetherGate.Lock) DetachLocked();
    }

    private void DetachLocked()
    {
        if (fixture == null || body == null) return;
        var f = fixture;
        var b = body;
        fixture = null;
        body = null;
        World.Physics.RemoveAttached(this);
        if (b.Tag is Rigidbody2D rb && rb.Body == b)
        {
            rb.RemoveShape(f);
            rb.ApplyMass();
        }
        else if (b.World != null) b.Remove(f);
        ReleaseHost();
    }

    internal void Reattach()
    {
        DetachFixture();
        Attach();
    }

    /// <summary>Replaces the fixture on the same body (the shape changed); the body and its other shapes stay.</summary>
    private protected void Rebuild()
    {
        if (fixture != null) World.Physics.WhenUnlocked(rebuildNow ??= RebuildNow);
        else if (enabledCallbacksOn) World.Physics.WhenUnlocked(attach ??= Attach); // the old shape was degenerate
    }

    private void RebuildNow()
    {
        lock (AetherGate.Lock) RebuildLocked();
    }

    private void RebuildLocked()
    {
        if (fixture == null || body == null) return;
        var physics = World.Physics;
        var b = body;
        var scale = AetherConvert.PlanarScale(Transform);
        if (ResizeInPlace(fixture.Shape, scale))
        {
            // Same fixture, same contacts: a shape that grows frame by frame (a ball popping in) does not make
            // its neighbours lose and re-find their contacts every frame. The pose set again moves its proxy (a body
            // out of the world has none; it gets one when it comes back).
            builtScale = scale;
            var pos = b.Position;
            if (b.World != null) b.SetTransformIgnoreContacts(ref pos, b.Rotation);
            if (b.Tag is Rigidbody2D resized)
            {
                resized.placed = true;
                resized.ApplyMass();
                b.Awake = true;
            }
            return;
        }
        physics.RemoveAttached(this);
        if (b.Tag is Rigidbody2D owner && owner.Body == b) owner.RemoveShape(fixture);
        else if (b.World != null) b.Remove(fixture);
        fixture = null;
        builtScale = AetherConvert.PlanarScale(Transform);
        var shape = BuildShape(builtScale);
        if (shape == null)
        {
            body = null;
            if (b.Tag is Rigidbody2D r) r.ApplyMass();
            ReleaseHost();
            return;
        }
        CreateFixture(physics, b, shape);
        if (b.Tag is Rigidbody2D rb) rb.ApplyMass();
    }

    private void ReleaseHost()
    {
        if (host == null) return;
        World.Physics.ReleaseStaticBody(host);
        host = null;
    }

    private void ApplyMaterial()
    {
        if (fixture == null) return;
        var m = sharedMaterial;
        fixture.Friction = m?.Friction ?? 0.4f;
        fixture.Restitution = m?.Bounciness ?? 0f;
    }

    internal void ApplyFilter(PhysicsWorld physics)
    {
        if (fixture == null) return;
        // Triggers make no Aether contacts: the broadphase tells them of the shapes near them, which they refuse
        // and test themselves after the step (see TriggerOverlaps). Their filter is a solid's, so the broadphase
        // asks them only about the shapes of layers they meet.
        fixture.BeforeCollision = isTrigger ? physics.TriggerPairs : null;
        int layer = GameObject.Layer & 31;
        fixture.CollisionCategories = (Category)(1 << layer);
        fixture.CollidesWith = (Category)physics.CollisionMaskOf(layer);
    }

    internal static void RefilterAll(GameObject obj)
    {
        var physics = obj.World.Physics;
        foreach (var c in obj.components)
            if (c is Collider2D collider) collider.ApplyFilter(physics);
        if (obj.GetComponent<Rigidbody2D>() is { } rb) rb.appliedLayer = obj.Layer;
    }

    internal static void RebuildIfRescaled(GameObject obj)
    {
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D { fixture: not null } c && AetherConvert.PlanarScale(obj.Transform) != c.builtScale)
                c.RebuildNow();
    }

    /// <summary>Exact test of a world point against the shape (never true for edges, which have no inside).</summary>
    internal bool ContainsPoint(Vector2 point)
    {
        if (fixture == null || !fixture.Body.Enabled) return false;
        var p = point.ToAether();
        return fixture.TestPoint(ref p);
    }
}

/// <summary>A disc.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    /// <summary>Radius in local units (scaled by the larger of the object's x/y scales).</summary>
    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; Rebuild(); }
    }

    private protected override Shape? BuildShape(Vector2 scale)
    {
        float r = radius * MathF.Max(scale.X, scale.Y);
        if (!(r > 0f)) return null;
        return new CircleShape(r, 1f) { Position = (Offset * scale).ToAether() };
    }

    private protected override bool ResizeInPlace(Shape shape, Vector2 scale)
    {
        float r = radius * MathF.Max(scale.X, scale.Y);
        if (shape is not CircleShape circle || !(r > 0f)) return false;
        circle.Radius = r;
        circle.Position = (Offset * scale).ToAether();
        return true;
    }
}

/// <summary>An axis-aligned rectangle in the object's local space (turns with the object).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set { if (size == value) return; size = value; Rebuild(); }
    }

    private protected override Shape? BuildShape(Vector2 scale)
    {
        var s = size * scale;
        if (!(s.X > 0f && s.Y > 0f)) return null;
        var vertices = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(s.X * 0.5f, s.Y * 0.5f, (Offset * scale).ToAether(), 0f);
        return new PolygonShape(vertices, 1f);
    }
}
