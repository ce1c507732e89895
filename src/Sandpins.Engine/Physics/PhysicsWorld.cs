using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Sandpins.Engine;

/// <summary>
/// The 2D physics of the world, over Aether.Physics2D. The contacts that began and the trigger overlaps are found
/// after the step (<see cref="ContactRecorder"/>, <see cref="TriggerOverlaps"/>), and the hooks are called from that
/// record once the step is over (the Aether world is locked during it). Triggers make no Aether contacts.
/// <para>Tunnelling: continuous collision of every ball against the static edges costs most of the step with
/// many balls, so static and kinematic bodies skip it. A dynamic body that would travel more than
/// <see cref="BulletTravelFraction"/> of its smallest radius this step (below that a discrete step always
/// catches a wall) becomes a bullet, continuous against everything, but only when a solid lies on its path or
/// it is about to strike a neighbour. A body that still crossed a wall within the step (flung by a bullet) is
/// put back where it met it; <see cref="TunnellingCaught"/> counts those.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    /// <summary>Rigid bodies in the simulation (enabled bodies): the per-step work walks only these.</summary>
    private readonly List<Rigidbody2D> rigidbodies = new(256);
    private readonly List<Collider2D> attached = new(256);
    private readonly List<BoardCollider3D> boards = new(4);
    private readonly Dictionary<GameObject, StaticBodyHost> staticHosts = new();
    private readonly List<Action> afterStep = new();
    private readonly int[] collisionMasks = new int[32];
    private readonly ContactRecorder contacts;
    private readonly PointerRouter pointer;
    private readonly OverlapQuery overlap;
    private readonly TriggerOverlaps triggers;
    private readonly OverlapSeparator separator;
    private bool terrainIgnoresCcd = true;
    private readonly RayCastReportFixtureDelegate sweepReport;
    private bool sweepHit;
    /// <summary>Shapes were added since the last step, so the bodies' contact lists miss their new neighbours.</summary>
    internal bool shapesAdded;
    /// <summary>A body was moved after Aether's step without its pairs found (see <see cref="Rigidbody2D.AfterStep"/>).</summary>
    internal bool movedAfterStep;
    /// <summary><see cref="GameObject.LayerChanges"/> when the bodies' layers were last read.</summary>
    private int layersSeen = -1;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        Aether = new AetherWorld(new AVector2(0f, -9.81f));
        Array.Fill(collisionMasks, ~0);
        contacts = new ContactRecorder();
        pointer = new PointerRouter(world, attached);
        overlap = new OverlapQuery(Aether);
        triggers = new TriggerOverlaps(this);
        separator = new OverlapSeparator(this);
        sweepReport = SweepReport;
    }

    internal AetherWorld Aether { get; }

    /// <summary>Acceleration of gravity in m/s².</summary>
    public Vector2 Gravity
    {
        get => Aether.Gravity.ToNumerics();
        set => Aether.Gravity = value.ToAether();
    }

    /// <summary>Part of its smallest radius a body may travel in one step before it is checked for walls in its
    /// way. Below one radius a discrete step always catches a wall before the centre crosses it.</summary>
    public float BulletTravelFraction { get; set; } = 0.9f;

    /// <summary>How far past its own travel a fast body looks for walls, in its radii. Its centre can only cross a
    /// wall within its own travel; one radius more is the margin. Each bullet step costs Aether's time-of-impact
    /// pass (and about 2 KB of its garbage), so a longer look-ahead made slow frames when many balls fell at once.</summary>
    public float BulletLookAhead { get; set; } = 1f;

    /// <summary>Whether a fast body about to strike a neighbour becomes a bullet (the struck one could be
    /// carried into a wall); without it the crossing guard alone catches those.</summary>
    internal bool BulletsForNeighbours { get; set; } = true;

    /// <summary>How deep, in parts of the two radii summed, a fast body may end up inside a neighbour it strikes in one
    /// step before it becomes a bullet for it.</summary>
    internal float NeighbourDepthFraction { get; set; }

    /// <summary>True (the default): static and kinematic bodies skip continuous collision, fast bodies become
    /// bullets. False: Aether's own policy (every dynamic body continuous against static ones), kept for measuring.</summary>
    internal bool TerrainIgnoresCcd
    {
        get => terrainIgnoresCcd;
        set
        {
            terrainIgnoresCcd = value;
            for (var b = 0; b < Aether.BodyList.Count; b++)
            {
                var body = Aether.BodyList[b];
                body.IgnoreCCD = value && body.BodyType != AetherBodyType.Dynamic;
                if (!value) body.IsBullet = false;
            }
        }
    }

    public int BodyCount => Aether.BodyList.Count;
    /// <summary>Rigid bodies in the simulation now.</summary>
    public int SimulatedBodies => rigidbodies.Count;
    /// <summary>How many times a body that slipped through a wall was put back (diagnostics).</summary>
    public int TunnellingCaught { get; internal set; }
    /// <summary>Steps in which a fast body became a bullet because it was about to strike a neighbour (diagnostics).</summary>
    internal long BulletsForNeighbourStrikes { get; set; }
    /// <summary>Sweeps of fast bodies against the shapes they are paired with, and against the whole world (diagnostics).</summary>
    internal long PairedSweeps { get; set; }
    internal long WorldSweeps { get; set; }
    public int ContactCount => Aether.ContactCount;
    /// <summary>Pairs of deeply overlapping discs pulled apart before a step (diagnostics; see <see cref="OverlapSeparator"/>).</summary>
    public int DeepOverlapsSeparated => separator.Separated;
    /// <summary>Overlap, in parts of the smaller radius, beyond which two dynamic discs are pulled apart before the
    /// step rather than left to the solver (0 leaves every overlap to the solver).</summary>
    public float DeepOverlapFraction
    {
        get => separator.DeepFraction;
        set => separator.DeepFraction = value;
    }
    /// <summary>Bytes allocated by the steps themselves (bodies, Aether, triggers; not deferred changes), for measuring.</summary>
    internal long AllocatedInSteps { get; set; }
    /// <summary>Time Aether's own step took in the last physics step, milliseconds (for measuring).</summary>
    internal double LastAetherStepMs { get; private set; }
    /// <summary>The last step's own work around Aether's, milliseconds (for measuring): before it (separation, the
    /// bullet decision), after it (the crossing guard, poses written back) and the trigger overlaps.</summary>
    internal (double Before, double After, double Triggers) LastStepParts { get; private set; }

    // ---------------- stepping ----------------

    internal void Step(float dt)
    {
        lock (AetherGate.Lock) StepLocked(dt);
    }

    private void StepLocked(float dt)
    {
        RunDeferred();
        var gravity = Gravity;
        float fraction = terrainIgnoresCcd ? BulletTravelFraction : 0f;
        if (shapesAdded && fraction > 0f) FindNewContacts();
        shapesAdded = false;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long beforeStart = System.Diagnostics.Stopwatch.GetTimestamp();
        separator.Run(rigidbodies);
        int bullets = 0;
        int layerChanges = GameObject.LayerChanges;
        bool layersChanged = layerChanges != layersSeen;
        layersSeen = layerChanges;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            // Put down or pulled apart without a contact update: its pairs are found again in the step. (Done here,
            // not in a walk of its own: each walk over hundreds of bodies costs a cache miss per body.)
            if (rb.placed)
            {
                rb.pairsUnknown = true;
                rb.placed = false;
            }
            if (rb.Body is not { Enabled: true } body) continue;
            rb.BeforeStep(this, dt, gravity, fraction, layersChanged);
            if (body.IsBullet) bullets++;
        }
        long aetherStart = System.Diagnostics.Stopwatch.GetTimestamp();
        StepAether(dt, continuous: !terrainIgnoresCcd || bullets > 0);
        long afterStart = System.Diagnostics.Stopwatch.GetTimestamp();
        LastAetherStepMs = Ms(afterStart - aetherStart);
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.Body is { Enabled: true }) rb.AfterStep(this, fraction > 0f);
        }
        contacts.CollectTouches();
        long triggersStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // A body set straight after the step has its new broadphase pairs, the triggers' among them, found now.
        if (movedAfterStep) FindNewContacts();
        movedAfterStep = false;
        triggers.Update(contacts);
        LastStepParts = (Ms(aetherStart - beforeStart), Ms(triggersStart - afterStart), Ms(System.Diagnostics.Stopwatch.GetTimestamp() - triggersStart));
        AllocatedInSteps += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        RunDeferred();
    }

    /// <summary>
    /// Aether's step, with its time-of-impact pass only when a pair could use it. Static and kinematic bodies skip
    /// continuous collision here, so only a bullet makes such a pair; without one the pass finds nothing, yet it walks
    /// every contact and body of the world twice, which at a few hundred balls was 5 % of the step. Aether keeps the
    /// switch in a static setting: it is put back at once, and every world steps under <see cref="AetherGate"/>.
    /// </summary>
    private void StepAether(float dt, bool continuous)
    {
        bool setting = Settings.ContinuousPhysics;
        Settings.ContinuousPhysics = setting && continuous;
        try
        {
            Aether.Step(dt);
        }
        finally
        {
            Settings.ContinuousPhysics = setting;
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    internal void DispatchContacts() => contacts.Dispatch();

    /// <summary>The handler every trigger shape refuses its contacts with (see <see cref="TriggerOverlaps"/>).</summary>
    internal BeforeCollisionEventHandler TriggerPairs => triggers.OnBroadphasePair;

    /// <summary>Reports the shape's contacts to the hooks from now on (see <see cref="ContactRecorder.Listen"/>).</summary>
    internal void ListenToContacts(Fixture fixture) => contacts.Listen(fixture);

    /// <summary>An object got a collision hook: the contacts of the shapes it already has are reported too.</summary>
    internal void ListenToContacts(GameObject obj)
    {
        foreach (var c in obj.components)
            if (c is Collider2D { Fixture: { } f }) contacts.Listen(f);
    }

    internal void ProcessPointer(InputState input) => pointer.Process(input);

    /// <summary>
    /// Pairs up new shapes with their neighbours now rather than inside the step, so the bullet decision sees
    /// them. Aether keeps its own pairing internal; setting a body's pose unchanged runs it for the whole world.
    /// </summary>
    private void FindNewContacts()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            if (rigidbodies[i].Body is not { Enabled: true } body) continue;
            var p = body.Position;
            body.SetTransform(ref p, body.Rotation);
            return;
        }
    }

    /// <summary>Runs now, or right after the step when Aether is in the middle of one.</summary>
    internal void WhenUnlocked(Action action)
    {
        if (Aether.IsLocked) afterStep.Add(action);
        else action();
    }

    internal void AssertUnlocked()
    {
        if (Aether.IsLocked) throw new InvalidOperationException("bodies cannot be created during the physics step");
    }

    private void RunDeferred()
    {
        for (int i = 0; i < afterStep.Count; i++) afterStep[i]();
        afterStep.Clear();
    }

    /// <summary>True when the segment meets a solid static or kinematic shape: whether a body's path could cross
    /// anything it could pass through. Dynamic shapes are left to the solver.</summary>
    internal bool SweepHitsTerrain(AVector2 from, AVector2 to) => SweepHitsTerrain(from, to, float.PositiveInfinity, 0f, out _, out _);

    /// <summary>
    /// As above for a body of the given <paramref name="radius"/> travelling <paramref name="travel"/> this step, with
    /// the nearest crossing and the wall's normal there (facing <paramref name="from"/>). A solid box too thick for its
    /// centre to reach past the middle in one step is no danger: the solver pushes it back out of the near side, so
    /// it is left out (the catcher, which every falling ball strikes fast).
    /// </summary>
    internal bool SweepHitsTerrain(AVector2 from, AVector2 to, float travel, float radius, out AVector2 point, out AVector2 normal)
    {
        sweepHit = false;
        sweepFraction = 1f;
        sweepPoint = default;
        sweepNormal = default;
        sweepTravel = travel;
        sweepRadius = radius;
        if (from != to) lock (AetherGate.Lock) Aether.RayCast(sweepReport, from, to);
        point = sweepPoint;
        normal = sweepNormal;
        return sweepHit;
    }

    /// <summary>
    /// The same test against only the shapes the body is paired with in the broadphase (its contact list), each with
    /// its own ray test: no walk of the world's tree. Only valid when every shape the segment could meet is paired
    /// with the body; the caller makes sure of that (<see cref="Rigidbody2D"/>).
    /// </summary>
    internal bool SweepHitsPairedTerrain(AetherBody body, AVector2 from, AVector2 to, float travel, float radius, out AVector2 point, out AVector2 normal)
    {
        point = default;
        normal = default;
        if (from == to) return false;
        var input = new RayCastInput { Point1 = from, Point2 = to, MaxFraction = 1f };
        float best = 1f;
        bool hit = false;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            var other = edge.Other;
            if (other.BodyType == AetherBodyType.Dynamic) continue;
            var contact = edge.Contact;
            bool otherIsA = contact.FixtureA.Body == other;
            var fixture = otherIsA ? contact.FixtureA : contact.FixtureB;
            if (fixture.IsSensor || (otherIsA ? contact.FixtureB : contact.FixtureA).IsSensor || TooThickToCross(fixture, travel, radius)) continue;
            input.MaxFraction = best;
            if (!fixture.RayCast(out var output, ref input, otherIsA ? contact.ChildIndexA : contact.ChildIndexB)) continue;
            if (hit && output.Fraction >= best) continue;
            hit = true;
            best = output.Fraction;
            normal = output.Normal;
        }
        if (hit) point = new AVector2(from.X + (to.X - from.X) * best, from.Y + (to.Y - from.Y) * best);
        return hit;
    }

    /// <summary>A solid polygon whose centre a body cannot reach in one step of <paramref name="travel"/> (with a margin).</summary>
    internal static bool TooThickToCross(Fixture fixture, float travel, float radius) =>
        fixture.Shape is PolygonShape polygon && travel < 0.9f * (radius + ShapeExtent.HalfThickness(polygon));

    private float sweepFraction, sweepTravel, sweepRadius;
    private AVector2 sweepPoint, sweepNormal;

    private float SweepReport(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.IsSensor || fixture.Body.BodyType == AetherBodyType.Dynamic || TooThickToCross(fixture, sweepTravel, sweepRadius)) return -1f;
        if (!sweepHit || fraction < sweepFraction)
        {
            sweepHit = true;
            sweepFraction = fraction;
            sweepPoint = point;
            sweepNormal = normal;
        }
        return fraction; // keep looking, but only nearer than this
    }

    // ---------------- registry ----------------

    internal void Register(Rigidbody2D rb)
    {
        if (rb.listIndex >= 0) return;
        rb.listIndex = rigidbodies.Count;
        rigidbodies.Add(rb);
        rb.appliedLayer = rb.GameObject.Layer;
    }

    internal void Unregister(Rigidbody2D rb) => SwapRemove(rigidbodies, rb.listIndex, static (r, i) => r.listIndex = i, rb, static r => r.listIndex = -1);

    internal void AddAttached(Collider2D c)
    {
        c.attachedIndex = attached.Count;
        attached.Add(c);
    }

    internal void RemoveAttached(Collider2D c)
    {
        SwapRemove(attached, c.attachedIndex, static (x, i) => x.attachedIndex = i, c, static x => x.attachedIndex = -1);
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex, T item, Action<T> clear) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        clear(item);
    }

    internal void Register(BoardCollider3D board) => boards.Add(board);
    internal void Unregister(BoardCollider3D board) => boards.Remove(board);

    internal StaticBodyHost AcquireStaticBody(GameObject obj)
    {
        AssertUnlocked();
        if (!staticHosts.TryGetValue(obj, out var host))
        {
            AetherConvert.PoseOf(obj.Transform, out var pos, out var angle);
            var body = Aether.CreateBody(pos, angle, AetherBodyType.Static);
            body.IgnoreCCD = terrainIgnoresCcd;
            host = new StaticBodyHost(this, obj, body);
            body.Tag = host;
            staticHosts.Add(obj, host);
            obj.Transform.Listener ??= host;
        }
        host.Users++;
        return host;
    }

    internal void ReleaseStaticBody(StaticBodyHost host)
    {
        if (--host.Users > 0) return;
        staticHosts.Remove(host.Owner);
        if (host.Owner.Transform.Listener == host) host.Owner.Transform.Listener = null;
        if (host.Body.World != null) Aether.Remove(host.Body);
    }

    // ---------------- layers ----------------

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore) { collisionMasks[a] &= ~(1 << b); collisionMasks[b] &= ~(1 << a); }
        else { collisionMasks[a] |= 1 << b; collisionMasks[b] |= 1 << a; }
        for (int i = 0; i < attached.Count; i++)
        {
            int layer = attached[i].GameObject.Layer & 31;
            if (layer == a || layer == b) attached[i].ApplyFilter(this);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (collisionMasks[a] & (1 << b)) == 0;
    }

    /// <summary>Re-reads the layer of an object's colliders after <see cref="GameObject.Layer"/> changed (rigid
    /// bodies notice it themselves before each step).</summary>
    public void RefreshLayer(GameObject obj) => Collider2D.RefilterAll(obj);

    internal int CollisionMaskOf(int layer) => collisionMasks[layer & 31];

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }

    // ---------------- queries ----------------

    /// <summary>
    /// Adds to <paramref name="results"/> every enabled collider (triggers included) on a layer in
    /// <paramref name="layerMask"/> whose shape overlaps the disc, each once, and returns how many it added.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = ~0) =>
        overlap.Run(center, radius, results, layerMask);

    /// <summary>The nearest <see cref="BoardCollider3D"/> on an active object and a layer in the mask that
    /// the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        for (int i = 0; i < boards.Count; i++)
        {
            var board = boards[i];
            var obj = board.GameObject;
            if (board.IsDestroyed || !obj.ActiveInHierarchy || (layerMask & (1 << (obj.Layer & 31))) == 0) continue;
            if (!board.Intersect(ray, maxDistance, out float d, out var p)) continue;
            if (found && d >= hit.Distance) continue;
            hit = new RaycastHit(p, d, board);
            found = true;
        }
        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, ~0, out hit);
}
