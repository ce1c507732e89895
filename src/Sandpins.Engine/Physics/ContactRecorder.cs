using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Sandpins.Engine;

/// <summary>
/// Turns Aether's begin/end contact callbacks of the shapes someone listens to, and the trigger overlaps found after the
/// step, into enter hooks. Inside the step it only records; a collider
/// pair counts its touching Aether contacts (a chain has one per segment), so a ball rolling along a chain
/// enters once, and enters again only after it has left every segment.
/// </summary>
internal sealed class ContactRecorder
{
    private readonly Dictionary<long, int> touching = new(1024);
    private List<ContactEvent> pending = new(256);
    private List<ContactEvent> dispatching = new(256);
    // A delegate made once: sorting through an IComparer wraps it in a new delegate on every sort.
    private static readonly Comparison<ContactEvent> order = EventOrder;

    private readonly OnCollisionEventHandler onCollision;
    private readonly OnSeparationEventHandler onSeparation;

    public ContactRecorder()
    {
        // Only the shapes someone listens to are told of their contacts (see Listen): a world-wide callback would run
        // for every contact of a pile of balls, which begin and end hundreds of times a step.
        onCollision = OnFixtureCollision;
        onSeparation = OnFixtureSeparation;
    }

    /// <summary>Tells this recorder of the shape's contacts from now on (a trigger's, or one of an object with a
    /// collision hook); once is enough.</summary>
    public void Listen(Fixture fixture)
    {
        if (fixture.OnCollision != null) return;
        fixture.OnCollision = onCollision;
        fixture.OnSeparation = onSeparation;
    }

    private static bool Listened(Fixture f) => f.OnCollision != null;

    // A contact between two listened shapes is reported to both: it is taken from the first one only.
    private bool OnFixtureCollision(Fixture sender, Fixture other, Contact contact) =>
        sender == contact.FixtureB && Listened(contact.FixtureA) || OnBegin(contact);

    private void OnFixtureSeparation(Fixture sender, Fixture other, Contact? contact)
    {
        if (contact == null || (sender == contact.FixtureB && Listened(contact.FixtureA))) return;
        OnEnd(contact);
    }

    private readonly record struct ContactEvent(Collider2D A, Collider2D B, bool Trigger, Vector2 VelocityBMinusA);

    private static int EventOrder(ContactEvent x, ContactEvent y)
    {
        int c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    }

    private static long Key(Collider2D a, Collider2D b) => ((long)a.Id << 32) | (uint)b.Id;

    private bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        if (a.Id > b.Id) (a, b) = (b, a);
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, Key(a, b), out _);
        if (++count == 1)
        {
            bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
            var va = a.Fixture?.Body.LinearVelocity ?? default;
            var vb = b.Fixture?.Body.LinearVelocity ?? default;
            pending.Add(new ContactEvent(a, b, trigger, new Vector2(vb.X - va.X, vb.Y - va.Y)));
        }
        // A sensor whose handler said false would be reported again every step.
        return true;
    }

    private void OnEnd(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = Key(a, b);
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(touching, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count)) return;
        if (--count <= 0) touching.Remove(key);
    }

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
