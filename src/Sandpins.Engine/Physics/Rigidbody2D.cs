using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sandpins.Engine;

/// <summary>
/// Makes its object move under physics. The object's colliders become the body's shapes. The mass is this
/// component's own setting (1 by default), never derived from collider areas: the game's forces are tuned for
/// it. It is reached through the shapes' density, so the rotational inertia stays that of the shapes (a disc's
/// for a ball). Moving the transform moves the body; after each step the body writes its pose back.
/// </summary>
public sealed class Rigidbody2D : Component, ITransformListener
{
    private AetherBody? body;
    private BodyType bodyType = BodyType.Dynamic;
    private float mass = 1f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private float gravityScale = 1f;
    private RigidbodyConstraints constraints;
    private Vector2 velocity;
    private float angularVelocity;
    private bool simulated = true;
    /// <summary>Out of the Aether world while not simulated: Aether walks every body it holds each step, enabled
    /// or not, so hundreds of waiting balls would cost the step even with their bodies switched off.</summary>
    private bool parked;
    private bool dead;

    // Per-step state kept by the physics world; listIndex is the place in its list of simulated bodies, or -1.
    internal int listIndex = -1;
    internal Vector2 pendingForce;
    internal bool awakeBeforeStep;
    internal AVector2 frozenPosition;
    internal AVector2 stepStart;
    /// <summary>The path this step was swept before the step and held nothing solid.</summary>
    internal bool sweptClear;
    /// <summary>The move swept clear: the body's own travel this step as foreseen before it.</summary>
    internal AVector2 sweptMove;
    /// <summary>Velocity as the step began, the one its contacts of the step were met with (see <see cref="ContactRecorder"/>).</summary>
    internal AVector2 velocityBeforeStep;
    /// <summary>How many times the body left the simulation: its shapes' contacts end there, and begin anew after.</summary>
    internal int worldExits;
    /// <summary>Put down, made, resized or let back in since the last step, rather than moved there by the solver: only
    /// such a body can have landed deep inside another one (see <see cref="OverlapSeparator"/>).</summary>
    internal bool placed = true;
    /// <summary>Moved since the broadphase last paired its shapes (put down, let back in, or set straight by us without
    /// a contact update): its contact list may miss a wall near it, so sweeps ask the whole world.</summary>
    internal bool pairsUnknown = true;
    internal float writtenAngle;
    internal int appliedLayer;
    /// <summary>Smallest radius (or half-extent) of the body's solid shapes: how far it may travel in one step
    /// before a thin wall could slip between two of its positions. 0 when it has none.</summary>
    internal float thinnestExtent;

    internal AetherBody? Body => body;
    /// <summary>The object's transform, kept at hand for the pose written after every step.</summary>
    private Transform? transform;
    // Made once: a ball is moved, switched in and out of the simulation and popped in by scale all the time, and a
    // method group would be a new delegate each time.
    private Action? applyBodyType, applyEnabled, applyMass, applyConstraints, syncFromTransform;
    private PhysicsWorld Physics => World.Physics;

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (body != null) Physics.WhenUnlocked(applyBodyType ??= ApplyBodyType);
        }
    }

    /// <summary>
    /// False takes the body out of the simulation: it neither moves nor touches anything, and queries and triggers
    /// do not see it; it costs the step nothing. Its shapes stay on it, so putting it back creates nothing; the object
    /// stays active (its looks and hooks are its own business).
    /// </summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (body != null) Physics.WhenUnlocked(applyEnabled ??= ApplyEnabled);
        }
    }

    /// <summary>Mass in kg.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            mass = value;
            if (body != null) Physics.WhenUnlocked(applyMass ??= ApplyMass);
        }
    }

    /// <summary>Linear velocity in m/s.</summary>
    public Vector2 Velocity
    {
        get => body != null ? body.LinearVelocity.ToNumerics() : velocity;
        set
        {
            velocity = value;
            if (body == null) return;
            body.LinearVelocity = value.ToAether();
            if (value != Vector2.Zero) body.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body != null ? body.AngularVelocity * Angles.Rad2Deg : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body == null) return;
            body.AngularVelocity = value * Angles.Deg2Rad;
            if (value != 0) body.Awake = true;
        }
    }

    /// <summary>Linear damping in 1/s.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set { linearDrag = value; if (body != null) body.LinearDamping = value; }
    }

    /// <summary>Angular damping in 1/s.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = value; if (body != null) body.AngularDamping = value; }
    }

    /// <summary>Multiplier of the world's gravity for this body.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; if (body != null) body.IgnoreGravity = value != 1f; }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body == null) return;
            Physics.WhenUnlocked(applyConstraints ??= ApplyConstraints);
        }
    }

    /// <summary>World position of the body (x/y); setting it moves the object too, keeping its z.</summary>
    public Vector2 Position
    {
        get => body != null ? body.Position.ToNumerics() : new Vector2(Transform.Position.X, Transform.Position.Y);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z); // the listener moves the body
        }
    }

    /// <summary>Turn about the depth axis in degrees.</summary>
    public float Rotation => body != null ? body.Rotation * Angles.Rad2Deg : AetherConvert.AngleZ(Transform.Rotation) * Angles.Rad2Deg;

    public bool IsAwake => body is { Awake: true };
    public void WakeUp() { if (body != null) body.Awake = true; }
    public void Sleep() { if (body != null) body.Awake = false; }

    /// <summary>A force (N) acts over the current step; an impulse (N·s) changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || bodyType != BodyType.Dynamic) return;
        if (mode == ForceMode.Force)
        {
            body.ApplyForce(force.ToAether());
            pendingForce += force;
        }
        else body.ApplyLinearImpulse(force.ToAether());
    }

    /// <summary>A torque (N·m) over the current step, or an angular impulse (N·m·s); counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || bodyType != BodyType.Dynamic || (constraints & RigidbodyConstraints.FreezeRotation) != 0) return;
        if (mode == ForceMode.Force) body.ApplyTorque(torque);
        else body.ApplyAngularImpulse(torque);
    }

    public override void OnCreated()
    {
        var physics = Physics;
        physics.AssertUnlocked();
        AetherConvert.PoseOf(Transform, out var pos, out var angle);
        body = physics.Aether.CreateBody(pos, angle, ToAether(bodyType));
        body.Tag = this;
        writtenAngle = angle;
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDrag;
        body.IgnoreGravity = gravityScale != 1f;
        body.LinearVelocity = velocity.ToAether();
        body.AngularVelocity = angularVelocity * Angles.Deg2Rad;
        body.Enabled = GameObject.ActiveInHierarchy && simulated;
        Transform.Listener = this;
        if (body.Enabled) physics.Register(this);
        // Colliders added before this body sit on the object's static body: move them over.
        foreach (var c in GameObject.components)
            if (c is Collider2D collider && collider.IsAttached) collider.Reattach();
        ApplyBodyType();
        ApplyConstraints();
    }

    public override void OnDestroyed()
    {
        if (dead) return;
        dead = true;
        var physics = Physics;
        physics.Unregister(this);
        if (body == null) return;
        var old = body;
        foreach (var c in GameObject.components)
            if (c is Collider2D collider && collider.IsAttached) collider.DetachFixture();
        body = null;
        if (Transform.Listener == this) Transform.Listener = null;
        physics.WhenUnlocked(() => { if (old.World != null) physics.Aether.Remove(old); });
        // Colliders that stay (the component alone was destroyed) fall back to the object's static body.
        if (!GameObject.IsDestroyed)
            foreach (var c in GameObject.components)
                if (c is Collider2D collider && !collider.IsDestroyed && collider.IsActiveAndEnabled) collider.Attach();
    }

    internal override void OnActivationChangedInternal()
    {
        if (body == null) return;
        Physics.WhenUnlocked(applyEnabled ??= ApplyEnabled);
    }

    private void ApplyEnabled()
    {
        if (body == null) return;
        bool on = GameObject.ActiveInHierarchy && simulated;
        if (!on) worldExits++;
        if (!simulated) Park();
        else if (parked) Unpark();
        if (body.Enabled != on)
        {
            if (on) SyncFromTransform();
            lock (AetherGate.Lock) body.Enabled = on;
        }
        // Only bodies in the simulation are walked each step.
        if (on) Physics.Register(this);
        else Physics.Unregister(this);
    }

    private void Park()
    {
        if (parked || body == null) return;
        lock (AetherGate.Lock)
        {
            body.Enabled = false; // its contacts end here, with their end callbacks
            Physics.Aether.Remove(body);
        }
        parked = true;
    }

    /// <summary>Back into the world, enabled (the caller switches it off again if its object is inactive).</summary>
    private void Unpark()
    {
        if (!parked || body == null) return;
        lock (AetherGate.Lock)
        {
            // Enabled first: Aether makes the shapes' proxies when the body joins the world.
            body.Enabled = true;
            Physics.Aether.Add(body);
        }
        parked = false;
        placed = true;
        if (body.BodyType != ToAether(bodyType)) ApplyBodyType();
        SyncFromTransform();
    }

    /// <summary>Takes a shape off the body. Aether can only remove the shapes of a body it holds, so a parked body
    /// is let back in for the change and parked again.</summary>
    internal void RemoveShape(Fixture fixture)
    {
        if (body == null || fixture.Body != body) return;
        bool wasParked = parked;
        if (wasParked) Unpark();
        if (body.World != null) body.Remove(fixture);
        if (wasParked) Park();
    }

    private void ApplyBodyType()
    {
        if (body == null || parked) return; // applied when it is back in the world
        lock (AetherGate.Lock) body.BodyType = ToAether(bodyType);
        body.IgnoreCCD = bodyType != BodyType.Dynamic && Physics.TerrainIgnoresCcd;
        if (bodyType != BodyType.Dynamic) body.IsBullet = false;
        ApplyMass();
        ApplyConstraints();
        body.Awake = true;
    }

    private void ApplyConstraints()
    {
        if (body == null) return;
        body.FixedRotation = (constraints & RigidbodyConstraints.FreezeRotation) != 0;
        frozenPosition = body.Position;
    }

    /// <summary>Sets every shape's density so the shapes together weigh <see cref="Mass"/>.</summary>
    internal void ApplyMass()
    {
        thinnestExtent = 0f;
        if (body == null) return;
        float area = 0f;
        foreach (var f in body.FixtureList)
        {
            area += f.Shape.MassData.Area;
            float extent = f.Shape switch
            {
                CircleShape c => c.Radius,
                PolygonShape p => ShapeExtent.HalfThickness(p),
                _ => 0f,
            };
            if (extent > 0f && !f.IsSensor && (thinnestExtent == 0f || extent < thinnestExtent)) thinnestExtent = extent;
        }
        if (bodyType != BodyType.Dynamic) return;
        if (area > 0f)
        {
            float density = mass / area;
            foreach (var f in body.FixtureList) f.Shape.Density = density;
            body.ResetMassData();
        }
        else body.Mass = mass;
    }

    void ITransformListener.TransformMoved() => Physics.WhenUnlocked(syncFromTransform ??= SyncFromTransform);

    private void SyncFromTransform()
    {
        if (body == null || parked) return; // the pose is read again when it is back in the world
        placed = true;
        AetherConvert.PoseOf(Transform, out var pos, out var angle);
        lock (AetherGate.Lock) body.SetTransform(ref pos, angle);
        writtenAngle = angle;
        frozenPosition = pos;
        if (bodyType != BodyType.Static) body.Awake = true;
        Collider2D.RebuildIfRescaled(GameObject);
    }

    /// <summary>Before the world step: custom gravity, the bullet decision and frozen axes.</summary>
    internal void BeforeStep(PhysicsWorld physics, float dt, Vector2 gravity, float bulletFraction, bool layersChanged)
    {
        var b = body!;
        awakeBeforeStep = b.Awake;
        if (layersChanged && GameObject.Layer != appliedLayer) Collider2D.RefilterAll(GameObject);
        sweptClear = false;
        velocityBeforeStep = b.LinearVelocity;
        if (bodyType != BodyType.Dynamic || !awakeBeforeStep) return;
        stepStart = b.Position;
        if (gravityScale != 1f && gravityScale != 0f) b.ApplyForce((gravity * (gravityScale * b.Mass)).ToAether());
        var v = velocityBeforeStep;
        if ((constraints & RigidbodyConstraints.FreezePosition) != 0)
        {
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
            b.LinearVelocity = v;
            velocityBeforeStep = v;
        }
        if (bulletFraction > 0f && thinnestExtent > 0f)
        {
            // Travel this step, counting the forces already queued: a boost must not carry a ball through a wall.
            float ax = pendingForce.X / mass + gravity.X * gravityScale, ay = pendingForce.Y / mass + gravity.Y * gravityScale;
            float vx = v.X + ax * dt, vy = v.Y + ay * dt;
            float reach = bulletFraction * thinnestExtent / dt;
            float speedSq = vx * vx + vy * vy;
            bool bullet = false;
            if (speedSq > reach * reach)
            {
                // Fast. Continuous collision is costly, so a bullet only if something solid lies on its path, or
                // if it is about to strike a neighbour, which could carry the motion on into a wall.
                float speed = MathF.Sqrt(speedSq);
                float length = speed * dt + physics.BulletLookAhead * thinnestExtent;
                var from = b.Position;
                var to = new AVector2(from.X + vx / speed * length, from.Y + vy / speed * length);
                float travel = speed * dt;
                bullet = StrikesNeighbour(b, vx, vy, reach, dt, physics.BulletsForNeighbours ? physics.NeighbourDepthFraction : float.NaN, travel, thinnestExtent, out bool pairedWithWall);
                if (bullet) physics.BulletsForNeighbourStrikes++;
                else
                {
                    // Its centre can cross only a wall within its own travel, so the shapes paired with it cover every
                    // wall it could cross when that travel lies inside its broadphase boxes; the look-ahead past it is
                    // only a margin, swept against those shapes. (Asking for the whole look-ahead sent about every
                    // other step of a falling ball to a ray cast through the whole world.)
                    var reached = new AVector2(from.X + vx * dt, from.Y + vy * dt);
                    bool paired = !pairsUnknown && PathInsideFatBoxes(physics, b, from, reached);
                    if (paired) physics.PairedSweeps++; else physics.WorldSweeps++;
                    // Paired with no wall: none lies within reach of this step.
                    bullet = paired
                        ? pairedWithWall && physics.SweepHitsPairedTerrain(b, from, to, travel, thinnestExtent, out _, out _)
                        : physics.SweepHitsTerrain(from, to, travel, thinnestExtent, out _, out _);
                    sweptClear = !bullet;
                    sweptMove = new AVector2(vx * dt, vy * dt);
                }
            }
            if (b.IsBullet != bullet) b.IsBullet = bullet;
        }
    }

    /// <summary>
    /// True when a dynamic neighbour (one whose box overlaps this one's) is being closed on faster than the safe
    /// reach and the gap between the two shapes closes within this step. A fast ball in a stream of others moves
    /// with them or past them far more often than into them: those stay discrete, as continuous collision of a
    /// crowd is what made a frame slow. One still short of its neighbour is checked again next step. A NaN
    /// <paramref name="depthFraction"/> checks no neighbour. <paramref name="pairedWithWall"/> (complete when it
    /// returns false) says whether a static or kinematic solid it could cross is among its pairs.
    /// </summary>
    private static bool StrikesNeighbour(AetherBody b, float vx, float vy, float reach, float dt, float depthFraction, float travel, float radius, out bool pairedWithWall)
    {
        var p = b.Position;
        pairedWithWall = false;
        for (var edge = b.ContactList; edge != null; edge = edge.Next)
        {
            var other = edge.Other;
            var contact = edge.Contact;
            if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) continue;
            if (other.BodyType != AetherBodyType.Dynamic)
            {
                // While here: whether a wall it could cross is paired with it at all.
                pairedWithWall |= !PhysicsWorld.TooThickToCross(contact.FixtureA.Body == other ? contact.FixtureA : contact.FixtureB, travel, radius);
                continue;
            }
            if (float.IsNaN(depthFraction)) continue; // neighbours left to the crossing guard
            var ov = other.LinearVelocity;
            float rx = vx - ov.X, ry = vy - ov.Y;
            if (rx * rx + ry * ry <= reach * reach) continue;
            var op = other.Position;
            float dx = op.X - p.X, dy = op.Y - p.Y;
            float along = rx * dx + ry * dy;
            if (along <= 0f) continue; // moving apart
            float distance = MathF.Sqrt(dx * dx + dy * dy);
            float closing = distance > 0f ? along / distance : MathF.Sqrt(rx * rx + ry * ry);
            if (closing <= reach) continue; // mostly sideways: a graze, not a pass through
            float radii = OuterRadius(contact.FixtureA.Shape) + OuterRadius(contact.FixtureB.Shape);
            float gap = distance - radii;
            // Struck in open space it has no wall to be carried through (and the crossing guard watches it all the same).
            if (gap <= closing * dt - depthFraction * radii && NearThinSolid(other, closing * dt, radii * 0.5f)) return true;
        }
        return false;
    }

    /// <summary>Whether the segment lies inside the broadphase's (enlarged) box of every solid shape of the body: then
    /// every shape it could meet overlaps that box and is paired with the body.</summary>
    private static bool PathInsideFatBoxes(PhysicsWorld physics, AetherBody b, AVector2 from, AVector2 to)
    {
        var broadPhase = physics.Aether.ContactManager.BroadPhase;
        foreach (var f in b.FixtureList)
        {
            if (f.IsSensor) continue;
            for (int i = 0; i < f.ProxyCount; i++)
            {
                broadPhase.GetFatAABB(f.Proxies[i].ProxyId, out var box);
                if (!Inside(box, from) || !Inside(box, to)) return false;
            }
        }
        return true;
    }

    private static bool Inside(in nkast.Aether.Physics2D.Collision.AABB box, AVector2 p) =>
        p.X >= box.LowerBound.X && p.X <= box.UpperBound.X && p.Y >= box.LowerBound.Y && p.Y <= box.UpperBound.Y;

    /// <summary>Whether the body is paired with a static or kinematic solid it could be pushed through in a step of
    /// <paramref name="travel"/>: a wall within its broadphase box. A body moved without its pairs found again counts
    /// as near one.</summary>
    private static bool NearThinSolid(AetherBody b, float travel, float radius)
    {
        // (A neighbour later in the step's walk still carries its placed mark.)
        if (b.Tag is not Rigidbody2D { pairsUnknown: false, placed: false }) return true;
        for (var edge = b.ContactList; edge != null; edge = edge.Next)
        {
            if (edge.Other.BodyType == AetherBodyType.Dynamic) continue;
            var c = edge.Contact;
            var wall = c.FixtureA.Body == edge.Other ? c.FixtureA : c.FixtureB;
            if (c.FixtureA.IsSensor || c.FixtureB.IsSensor || PhysicsWorld.TooThickToCross(wall, travel, radius)) continue;
            return true;
        }
        return false;
    }

    /// <summary>Whether the step's move (<paramref name="dx"/>, <paramref name="dy"/>) lies on the swept move, within a
    /// hundredth of the body's radius of its line and no longer than it.</summary>
    private bool MovedAsSwept(float dx, float dy)
    {
        float mx = sweptMove.X, my = sweptMove.Y;
        float lengthSq = mx * mx + my * my;
        if (lengthSq <= 0f) return false;
        float along = (dx * mx + dy * my) / lengthSq;
        if (along < 0f || along > 1f) return false;
        float ox = dx - along * mx, oy = dy - along * my;
        float tolerance = 0.01f * thinnestExtent;
        return ox * ox + oy * oy <= tolerance * tolerance;
    }

    /// <summary>Whether a solid contact with another dynamic body is touching after the step.</summary>
    private static bool TouchesDynamic(AetherBody b)
    {
        for (var edge = b.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c.IsTouching && edge.Other.BodyType == AetherBodyType.Dynamic && !c.FixtureA.IsSensor && !c.FixtureB.IsSensor) return true;
        }
        return false;
    }

    /// <summary>A disc's radius about the body's origin; other shapes count as touching already (gap 0 or less).</summary>
    private static float OuterRadius(Shape shape) =>
        shape is CircleShape c ? c.Radius + c.Position.Length() : float.MaxValue / 4f;

    /// <summary>After the world step: frozen axes back in place, then the pose written to the transform.</summary>
    internal void AfterStep(PhysicsWorld physics, bool guard)
    {
        var b = body!;
        pendingForce = Vector2.Zero;
        // Aether paired every shape with the new poses at the end of its step; the pairs of the start hold until the next.
        bool startPairsKnown = !pairsUnknown;
        pairsUnknown = false;
        if (guard && awakeBeforeStep && bodyType == BodyType.Dynamic && !b.IsBullet && thinnestExtent > 0f) CatchTunnelling(physics, b, startPairsKnown);
        if ((constraints & RigidbodyConstraints.FreezePosition) != 0 && bodyType == BodyType.Dynamic)
        {
            var p = b.Position;
            var v = b.LinearVelocity;
            bool moved = false;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) { moved |= p.X != frozenPosition.X; p.X = frozenPosition.X; v.X = 0; }
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) { moved |= p.Y != frozenPosition.Y; p.Y = frozenPosition.Y; v.Y = 0; }
            if (moved)
            {
                b.SetTransformIgnoreContacts(ref p, b.Rotation);
                pairsUnknown = true;
                physics.movedAfterStep = true;
            }
            b.LinearVelocity = v;
        }
        if (!awakeBeforeStep && !b.Awake) return;
        WritePose();
    }

    /// <summary>
    /// The last line against tunnelling, for a body that was not a bullet but got flung far within the step
    /// (struck by a bullet, say): if its centre crossed a wall, it goes back to where it met the wall, and
    /// loses its speed into it. Below one radius of travel a crossing cannot happen, so most bodies skip this; so do
    /// those whose path was swept clear before the step and that met no other moving body in it.
    /// </summary>
    private void CatchTunnelling(PhysicsWorld physics, AetherBody b, bool startPairsKnown)
    {
        var end = b.Position;
        float dx = end.X - stepStart.X, dy = end.Y - stepStart.Y;
        float safe = 0.9f * thinnestExtent;
        if (dx * dx + dy * dy <= safe * safe) return;
        // Swept clear before the step and touched by no other moving body in it: it flew where the sweep looked.
        // Swept clear before the step, and it went along the swept move no further than it (free flight), or it touched
        // no other moving body: it flew where the sweep looked. The first needs no walk over its contacts.
        if (sweptClear && (MovedAsSwept(dx, dy) || !TouchesDynamic(b))) return;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        // The path lies within the shape's boxes at its start and its end when it moved at most their width along
        // each axis; every wall across it is then paired with the body (with the start's pairs known).
        float span = 2f * thinnestExtent;
        bool paired = startPairsKnown && MathF.Abs(dx) <= span && MathF.Abs(dy) <= span;
        if (paired) physics.PairedSweeps++; else physics.WorldSweeps++;
        bool crossed = paired
            ? physics.SweepHitsPairedTerrain(b, stepStart, end, length, thinnestExtent, out var hit, out var normal)
            : physics.SweepHitsTerrain(stepStart, end, length, thinnestExtent, out hit, out normal);
        if (!crossed) return;
        float back = MathF.Min(length, thinnestExtent + 0.01f);
        var pos = new AVector2(hit.X - dx / length * back, hit.Y - dy / length * back);
        b.SetTransformIgnoreContacts(ref pos, b.Rotation);
        pairsUnknown = true;
        physics.movedAfterStep = true;
        var v = b.LinearVelocity;
        float into = v.X * normal.X + v.Y * normal.Y;
        if (into < 0f) b.LinearVelocity = new AVector2(v.X - into * normal.X, v.Y - into * normal.Y);
        physics.TunnellingCaught++;
    }

    private void WritePose()
    {
        var b = body!;
        var p = b.Position;
        float angle = b.Rotation;
        var t = transform ??= Transform;
        var rot = t.Rotation;
        if (angle != writtenAngle)
        {
            rot = MathF.Abs(rot.X) < 1e-6f && MathF.Abs(rot.Y) < 1e-6f
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle)
                : Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - writtenAngle) * rot);
            writtenAngle = angle;
        }
        t.SetFromPhysics(new Vector3(p.X, p.Y, t.Position.Z), rot);
    }

    internal static AetherBodyType ToAether(BodyType t) => t switch
    {
        BodyType.Kinematic => AetherBodyType.Kinematic,
        BodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
