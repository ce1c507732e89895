using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Sandpins.Engine;

/// <summary>
/// Turns the solid contacts of the shapes someone listens to, and the trigger overlaps found after the step, into
/// enter hooks. After each step the contacts of the listened shapes are read from their bodies: a collider pair that
/// touches now (on any segment of a chain) and did not after the last step enters, and enters again only after it
/// has left every segment, or after either shape left the world and came back. (Aether's own begin callbacks copy
/// their list of handlers at every touch they report.) The relative velocity is the bodies' before the step, the
/// one the shapes met with.
/// </summary>
internal sealed class ContactRecorder
{
    /// <summary>Solid shapes whose contacts are reported, each once.</summary>
    private readonly List<Fixture> listened = new(16);
    private readonly HashSet<Fixture> listenedSet = new(16);
    /// <summary>Collider pairs touching after the last step, with both colliders' world entries (see <see cref="Stamp"/>).</summary>
    private Dictionary<long, long> touchingBefore = new(256);
    private Dictionary<long, long> touchingNow = new(256);
    private List<ContactEvent> pending = new(256);
    private List<ContactEvent> dispatching = new(256);
    // A delegate made once: sorting through an IComparer wraps it in a new delegate on every sort.
    private static readonly Comparison<ContactEvent> order = EventOrder;

    /// <summary>Reports the solid shape's contacts from now on (one of an object with a collision hook); once is
    /// enough. What it touches already is not news: it enters only what it comes to touch. Triggers are
    /// <see cref="TriggerOverlaps"/>' business.</summary>
    public void Listen(Fixture fixture)
    {
        if (fixture.IsSensor || fixture.Body == null || !listenedSet.Add(fixture)) return;
        listened.Add(fixture);
        Collect(fixture, touchingBefore, report: false);
    }

    /// <summary>After the step: every listened shape's touching contacts; the pairs that began touching are recorded.
    /// Shapes that left their colliders (rebuilt, detached, destroyed) are dropped.</summary>
    public void CollectTouches()
    {
        for (int i = listened.Count - 1; i >= 0; i--)
        {
            var f = listened[i];
            if (f.Body == null || f.Tag is not Collider2D { IsDestroyed: false } c || c.Fixture != f || f.IsSensor)
            {
                listenedSet.Remove(f);
                listened[i] = listened[^1];
                listened.RemoveAt(listened.Count - 1);
                continue;
            }
            Collect(f, touchingNow, report: true);
        }
        (touchingBefore, touchingNow) = (touchingNow, touchingBefore);
        touchingNow.Clear();
    }

    private void Collect(Fixture f, Dictionary<long, long> into, bool report)
    {
        for (var edge = f.Body.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching) continue;
            var other = contact.FixtureA == f ? contact.FixtureB : contact.FixtureB == f ? contact.FixtureA : null;
            if (other == null || other.IsSensor || f.Tag is not Collider2D a || other.Tag is not Collider2D b) continue;
            if (a.Id > b.Id) (a, b) = (b, a);
            long key = Key(a, b), stamp = Stamp(a, b);
            // Another segment of the same chain, or the pair seen from its other listened shape.
            if (!into.TryAdd(key, stamp) || !report) continue;
            if (touchingBefore.TryGetValue(key, out long was) && was == stamp) continue;
            var va = VelocityBeforeStep(a);
            var vb = VelocityBeforeStep(b);
            pending.Add(new ContactEvent(a, b, false, new Vector2(vb.X - va.X, vb.Y - va.Y)));
        }
    }

    /// <summary>Both colliders' entries into the world: a fixture made anew, or its body back in the simulation.</summary>
    private static long Stamp(Collider2D a, Collider2D b) => ((long)Entries(a) << 32) | (uint)Entries(b);

    private static int Entries(Collider2D c) => c.attachCount + (c.Fixture?.Body?.Tag is Rigidbody2D rb ? rb.worldExits : 0);

    private static AVector2 VelocityBeforeStep(Collider2D c) =>
        c.Fixture?.Body is not { } body ? default : body.Tag is Rigidbody2D { listIndex: >= 0 } rb ? rb.velocityBeforeStep : body.LinearVelocity;

    private readonly record struct ContactEvent(Collider2D A, Collider2D B, bool Trigger, Vector2 VelocityBMinusA);

    private static int EventOrder(ContactEvent x, ContactEvent y)
    {
        int c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    }

    private static long Key(Collider2D a, Collider2D b) => ((long)a.Id << 32) | (uint)b.Id;

    /// <summary>A trigger pair (lower id first) that began to overlap in this step.</summary>
    public void AddTrigger(Collider2D a, Collider2D b) => pending.Add(new ContactEvent(a, b, true, default));

    /// <summary>Calls the enter hooks for what began during the step, in collider creation order. Hooks may
    /// create and destroy objects and colliders; what they add begins touching in a later step.</summary>
    public void Dispatch()
    {
        if (pending.Count == 0) return;
        (pending, dispatching) = (dispatching, pending);
        if (dispatching.Count > 1) dispatching.Sort(order);
        try
        {
            for (int i = 0; i < dispatching.Count; i++)
            {
                var e = dispatching[i];
                if (e.A.IsDestroyed || e.B.IsDestroyed) continue;
                if (e.Trigger)
                {
                    SendTrigger(e.A.GameObject, e.B);
                    SendTrigger(e.B.GameObject, e.A);
                }
                else
                {
                    SendCollision(e.A.GameObject, new Collision2D(e.B, e.A, e.VelocityBMinusA));
                    SendCollision(e.B.GameObject, new Collision2D(e.A, e.B, -e.VelocityBMinusA));
                }
            }
        }
        finally
        {
            dispatching.Clear();
        }
    }

    // A hook that throws is logged and the others go on, as frame hooks do: one broken pin must not stop the
    // catcher from recycling the ball in the same step.
    private static void SendTrigger(GameObject to, Collider2D other)
    {
        var list = to.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { enabledCallbacksOn: true, IsDestroyed: false } b) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception e) { GameLoop.ReportHookFailure(b, "trigger-enter", e); }
        }
    }

    private static void SendCollision(GameObject to, Collision2D collision)
    {
        var list = to.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { enabledCallbacksOn: true, IsDestroyed: false } b) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception e) { GameLoop.ReportHookFailure(b, "collision-enter", e); }
        }
    }
}
