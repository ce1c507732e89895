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
/// balls); the few triggers instead ask the broadphase for what lies in their box and test the shapes here.
/// A pair is reported when it begins to overlap, as Aether would: once per entry, again only after leaving,
/// and again when either shape was taken out of the world and put back. Pairs of two bodies that are both
/// asleep (or static) keep their last state, and at least one body must be dynamic.
/// </summary>
internal sealed class TriggerOverlaps
{
    private readonly PhysicsWorld physics;
    private readonly QueryReportFixtureDelegate report;
    private readonly CircleShape probe = new(1f, 0f);
    /// <summary>Pairs overlapping after the last step, by collider ids, with both colliders' attach counts.</summary>
    private Dictionary<long, long> previous = new(256);
    private Dictionary<long, long> current = new(256);
    private Collider2D? trigger;
    private Fixture? triggerFixture;
    private AetherTransform triggerTransform;
    private ContactRecorder? recorder;

    public TriggerOverlaps(PhysicsWorld physics)
    {
        this.physics = physics;
        report = Report;
    }

    /// <summary>Runs the test for every attached trigger and records the pairs that began to overlap.</summary>
    public void Update(IReadOnlyList<Collider2D> attachedTriggers, ContactRecorder contacts)
    {
        recorder = contacts;
        try
        {
            for (int i = 0; i < attachedTriggers.Count; i++)
            {
                var c = attachedTriggers[i];
                if (!c.IsTrigger || c.Fixture is not { } f || !f.Body.Enabled) continue;
                trigger = c;
                triggerFixture = f;
                f.Body.GetTransform(out triggerTransform);
                var shape = f.Shape;
                for (int child = 0; child < shape.ChildCount; child++)
                {
                    shape.ComputeAABB(out var box, ref triggerTransform, child);
                    physics.Aether.QueryAABB(report, ref box);
                }
            }
        }
        finally
        {
            trigger = null;
            triggerFixture = null;
            recorder = null;
            (previous, current) = (current, previous);
            current.Clear();
        }
    }

    private bool Report(Fixture other)
    {
        var self = triggerFixture!;
        if (other == self || other.Tag is not Collider2D collider || other.Body == self.Body) return true;
        var a = trigger!;
        // Two triggers meet once, seen from the older one.
        if (other.IsSensor && collider.Id < a.Id) return true;
        var bodyA = self.Body;
        var bodyB = other.Body;
        if (bodyA.BodyType != AetherBodyType.Dynamic && bodyB.BodyType != AetherBodyType.Dynamic) return true;
        int layerA = a.GameObject.Layer & 31, layerB = collider.GameObject.Layer & 31;
        if ((physics.CollisionMaskOf(layerA) & (1 << layerB)) == 0 || (physics.CollisionMaskOf(layerB) & (1 << layerA)) == 0) return true;

        var (first, second) = a.Id < collider.Id ? (a, collider) : (collider, a);
        long key = ((long)first.Id << 32) | (uint)second.Id;
        long stamp = ((long)first.attachCount << 32) | (uint)second.attachCount;
        if (current.ContainsKey(key)) return true; // a chain's other segment, already found
        bool active = (bodyA.Awake && bodyA.BodyType != AetherBodyType.Static) || (bodyB.Awake && bodyB.BodyType != AetherBodyType.Static);
        if (!active)
        {
            // Nothing moved: the pair stays as it was, as Aether leaves a contact between resting bodies alone.
            if (previous.TryGetValue(key, out long was) && was == stamp) current[key] = stamp;
            return true;
        }
        if (!Overlaps(self, other)) return true;
        current[key] = stamp;
        if (!previous.TryGetValue(key, out long before) || before != stamp) recorder!.AddTrigger(first, second);
        return true;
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
