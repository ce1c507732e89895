using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sandpins.Engine;

/// <summary>
/// Finds which colliders overlap each trigger, after the step. Triggers are kept out of Aether's contact
/// pipeline (its overlap test allocates per trigger contact and step, hundreds of them with a board full of
/// balls): Aether's broadphase tells a trigger of every shape whose box begins to overlap its own, as it would
/// before making a contact, and the trigger refuses the contact and keeps the shape as a candidate until their
/// boxes part; after each step the candidates' shapes are tested here. (Asking the broadphase for every trigger's
/// box at every step walked the whole tree once per trigger.)
/// A pair is reported when it begins to overlap, as Aether would: once per entry, again only after leaving,
/// and again when either shape was taken out of the world and put back. Pairs of two bodies that are both
/// asleep (or static) keep their last state, and at least one body must be dynamic.
/// </summary>
internal sealed class TriggerOverlaps
{
    private readonly PhysicsWorld physics;
    /// <summary>Pairs overlapping after the last step, by collider ids, with both colliders' attach counts.</summary>
    private Dictionary<long, long> previous = new(256);
    private Dictionary<long, long> current = new(256);
    /// <summary>Trigger shapes and the shapes whose broadphase boxes overlap theirs, each pair once.</summary>
    private readonly List<(Fixture Trigger, Fixture Other)> candidates = new(256);
    private readonly HashSet<(Fixture, Fixture)> known = new(256);
    private Collider2D? trigger;
    private AetherTransform triggerTransform;
    private ContactRecorder? recorder;

    public TriggerOverlaps(PhysicsWorld physics)
    {
        this.physics = physics;
        OnBroadphasePair = Keep;
    }

    /// <summary>Set on every trigger shape (<see cref="Fixture.BeforeCollision"/>): Aether calls it when a shape's box
    /// begins to overlap the trigger's and would make a contact if it returned true.</summary>
    public BeforeCollisionEventHandler OnBroadphasePair { get; }

    private bool Keep(Fixture triggerFixture, Fixture other)
    {
        if (triggerFixture.Tag is Collider2D && other.Tag is Collider2D && known.Add(PairKey(triggerFixture, other)))
            candidates.Add((triggerFixture, other));
        return false;
    }

    /// <summary>The pair in one order whichever shape Aether names first (two triggers meet once).</summary>
    private static (Fixture, Fixture) PairKey(Fixture a, Fixture b) => IdOf(a) < IdOf(b) ? (a, b) : (b, a);

    private static int IdOf(Fixture f) => f.Tag is Collider2D c ? c.Id : 0;

    /// <summary>Tests every candidate pair and records the pairs that began to overlap; pairs whose boxes parted, or
    /// whose shapes left the world, are dropped.</summary>
    public void Update(ContactRecorder contacts)
    {
        recorder = contacts;
        try
        {
            var broadPhase = physics.Aether.ContactManager.BroadPhase;
            for (int i = candidates.Count - 1; i >= 0; i--)
            {
                var (t, o) = candidates[i];
                if (!Live(t, o, broadPhase))
                {
                    known.Remove(PairKey(t, o));
                    candidates[i] = candidates[^1];
                    candidates.RemoveAt(candidates.Count - 1);
                    continue;
                }
                trigger = (Collider2D)t.Tag!;
                t.Body.GetTransform(out triggerTransform);
                Report(t, o);
            }
        }
        finally
        {
            trigger = null;
            recorder = null;
            (previous, current) = (current, previous);
            current.Clear();
        }
    }

    /// <summary>Both shapes still in the world on enabled bodies, the first still its collider's trigger shape, and some
    /// broadphase box of one overlapping one of the other's.</summary>
    private static bool Live(Fixture t, Fixture o, IBroadPhase broadPhase)
    {
        if (t.Tag is not Collider2D { IsTrigger: true } c || c.Fixture != t || o.Tag is not Collider2D other || other.Fixture != o) return false;
        if (t.Body is not { Enabled: true } || o.Body is not { Enabled: true } || t.ProxyCount == 0 || o.ProxyCount == 0) return false;
        for (int i = 0; i < t.ProxyCount; i++)
            for (int j = 0; j < o.ProxyCount; j++)
                if (broadPhase.TestOverlap(t.Proxies[i].ProxyId, o.Proxies[j].ProxyId)) return true;
        return false;
    }

    private void Report(Fixture self, Fixture other)
    {
        if (other.Tag is not Collider2D collider || other.Body == self.Body) return;
        var a = trigger!;
        var bodyA = self.Body;
        var bodyB = other.Body;
        if (bodyA.BodyType != AetherBodyType.Dynamic && bodyB.BodyType != AetherBodyType.Dynamic) return;
        int layerA = a.GameObject.Layer & 31, layerB = collider.GameObject.Layer & 31;
        if ((physics.CollisionMaskOf(layerA) & (1 << layerB)) == 0 || (physics.CollisionMaskOf(layerB) & (1 << layerA)) == 0) return;

        var (first, second) = a.Id < collider.Id ? (a, collider) : (collider, a);
        long key = ((long)first.Id << 32) | (uint)second.Id;
        long stamp = ((long)first.attachCount << 32) | (uint)second.attachCount;
        if (current.ContainsKey(key)) return;
        bool active = (bodyA.Awake && bodyA.BodyType != AetherBodyType.Static) || (bodyB.Awake && bodyB.BodyType != AetherBodyType.Static);
        if (!active)
        {
            // Nothing moved: the pair stays as it was, as Aether leaves a contact between resting bodies alone.
            if (previous.TryGetValue(key, out long was) && was == stamp) current[key] = stamp;
            return;
        }
        if (!Overlaps(self, other)) return;
        current[key] = stamp;
        if (!previous.TryGetValue(key, out long before) || before != stamp) recorder!.AddTrigger(first, second);
    }

    /// <summary>Exact test: plain geometry for a disc against a disc or a box, Aether's test otherwise.</summary>
    private bool Overlaps(Fixture self, Fixture other)
    {
        other.Body.GetTransform(out var otherTransform);
        var selfShape = self.Shape;
        var otherShape = other.Shape;
        if (otherShape is CircleShape ball)
        {
            var centre = AetherTransform.Multiply(ball.Position, ref otherTransform);
            if (selfShape is CircleShape disc) return DiscMeetsDisc(disc, ref triggerTransform, centre, ball.Radius);
            if (selfShape is PolygonShape box) return PolygonMeetsDisc(box, ref triggerTransform, centre, ball.Radius);
        }
        else if (selfShape is CircleShape disc && otherShape is PolygonShape box)
        {
            var centre = AetherTransform.Multiply(disc.Position, ref triggerTransform);
            return PolygonMeetsDisc(box, ref otherTransform, centre, disc.Radius);
        }
        for (int i = 0; i < selfShape.ChildCount; i++)
            for (int j = 0; j < otherShape.ChildCount; j++)
                if (Collision.TestOverlap(selfShape, i, otherShape, j, ref triggerTransform, ref otherTransform)) return true;
        return false;
    }

    private static bool DiscMeetsDisc(CircleShape disc, ref AetherTransform xf, AVector2 centre, float radius)
    {
        var c = AetherTransform.Multiply(disc.Position, ref xf);
        float reach = disc.Radius + radius;
        float dx = centre.X - c.X, dy = centre.Y - c.Y;
        return dx * dx + dy * dy < reach * reach;
    }

    /// <summary>Distance from the disc's centre to the convex polygon (with its thin skin) against the radius.</summary>
    private static bool PolygonMeetsDisc(PolygonShape polygon, ref AetherTransform xf, AVector2 centre, float radius)
    {
        // The centre in the polygon's own frame.
        float cos = xf.q.R, sin = xf.q.i;
        float dx = centre.X - xf.p.X, dy = centre.Y - xf.p.Y;
        float px = cos * dx + sin * dy, py = -sin * dx + cos * dy;
        var vertices = polygon.Vertices;
        float reach = radius + polygon.Radius;
        float best = float.MaxValue;
        bool inside = true;
        int n = vertices.Count;
        for (int i = 0; i < n; i++)
        {
            var v1 = vertices[i];
            var v2 = vertices[i + 1 < n ? i + 1 : 0];
            float ex = v2.X - v1.X, ey = v2.Y - v1.Y;
            float wx = px - v1.X, wy = py - v1.Y;
            if (ex * wy - ey * wx < 0f) inside = false; // counter-clockwise winding: outside this side
            float len = ex * ex + ey * ey;
            float t = len > 0f ? Math.Clamp((wx * ex + wy * ey) / len, 0f, 1f) : 0f;
            float qx = wx - t * ex, qy = wy - t * ey;
            best = MathF.Min(best, qx * qx + qy * qy);
        }
        return inside || best < reach * reach;
    }
}
