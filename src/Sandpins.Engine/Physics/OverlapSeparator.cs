using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sandpins.Engine;

/// <summary>
/// Pulls apart dynamic discs that overlap deeply, before the solver sees them. Aether resolves an overlap by moving
/// both bodies a fifth of the way each iteration with no regard for what lies behind them, so a disc made or put down
/// inside another one drives it into a wall, step after step, until its centre crosses a thin chain and the chain
/// pushes it out on the wrong side. Here each pair with a body that was placed since the last step (put down, made,
/// resized, let back in: see <see cref="Rigidbody2D.placed"/>) and deeper than <see cref="DeepFraction"/> of the
/// smaller radius is moved apart along the line of centres until the discs just touch; a disc that would meet a
/// static or kinematic solid on the way stays where it is and the other one moves the whole way, and when both
/// would, neither moves. Overlaps the solver made itself (the give at the foot of a tall pile) are its own to keep.
/// </summary>
internal sealed class OverlapSeparator
{
    private readonly PhysicsWorld physics;

    public OverlapSeparator(PhysicsWorld physics) => this.physics = physics;

    /// <summary>Overlap, in parts of the smaller radius, beyond which a pair is pulled apart here.</summary>
    public float DeepFraction { get; set; } = 0.5f;
    /// <summary>Pairs pulled apart so far (diagnostics).</summary>
    public int Separated { get; private set; }

    /// <summary>Passes over the pairs at most per step: pulling one pair apart can push a disc deep into a third.</summary>
    public const int MaxPasses = 4;

    public void Run(List<Rigidbody2D> bodies)
    {
        if (DeepFraction > 0f)
            for (int pass = 0; pass < MaxPasses; pass++)
            {
                int before = Separated;
                RunPass(bodies);
                if (Separated == before) break;
            }
        // The bodies' placed marks are folded into their pair knowledge by the step's walk over them (PhysicsWorld).
    }

    private void RunPass(List<Rigidbody2D> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.placed || rb.Body is not { Enabled: true, BodyType: AetherBodyType.Dynamic } a) continue;
            for (var edge = a.ContactList; edge != null; edge = edge.Next)
            {
                var b = edge.Other;
                if (b.BodyType != AetherBodyType.Dynamic || !b.Enabled || b.Tag is not Rigidbody2D other) continue;
                // Each pair once: a pair of two placed bodies from the one earlier in the list.
                if (other.placed && other.listIndex < rb.listIndex) continue;
                var contact = edge.Contact;
                var fa = contact.FixtureA.Body == a ? contact.FixtureA : contact.FixtureB;
                var fb = fa == contact.FixtureA ? contact.FixtureB : contact.FixtureA;
                if (fa.IsSensor || fb.IsSensor || fa.Shape is not CircleShape ca || fb.Shape is not CircleShape cb) continue;
                if (Separate(a, ca, b, cb, rb.listIndex * 31 + other.listIndex)) { rb.placed = true; other.placed = true; }
            }
        }
    }

    /// <summary>Pulls the pair apart if it overlaps deeply; true when it moved either disc.</summary>
    private bool Separate(AetherBody a, CircleShape ca, AetherBody b, CircleShape cb, int salt)
    {
        a.GetTransform(out var xa);
        b.GetTransform(out var xb);
        var pa = AetherTransform.Multiply(ca.Position, ref xa);
        var pb = AetherTransform.Multiply(cb.Position, ref xb);
        float dx = pb.X - pa.X, dy = pb.Y - pa.Y;
        float distance = MathF.Sqrt(dx * dx + dy * dy);
        float depth = ca.Radius + cb.Radius - distance;
        if (depth <= DeepFraction * MathF.Min(ca.Radius, cb.Radius)) return false;
        AVector2 n;
        if (distance > 1e-5f) n = new AVector2(dx / distance, dy / distance);
        else
        {
            // One on top of the other: any direction will do, as long as it is the same every run.
            float angle = (salt & 1023) * (MathF.Tau / 1024f);
            n = new AVector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        bool aFree = CanMove(pa, -n, depth, ca.Radius);
        bool bFree = CanMove(pb, n, depth, cb.Radius);
        if (!aFree && !bFree) return false;
        float shareA = aFree ? (bFree ? 0.5f : 1f) : 0f;
        if (shareA > 0f) Move(a, -n * (depth * shareA));
        if (shareA < 1f) Move(b, n * (depth * (1f - shareA)));
        Separated++;
        return true;
    }

    /// <summary>Whether the disc can go <paramref name="distance"/> along <paramref name="direction"/> with its far
    /// side meeting no static or kinematic solid (a disc may take half or all of the move).</summary>
    private bool CanMove(AVector2 centre, AVector2 direction, float distance, float radius)
    {
        var end = new AVector2(centre.X + direction.X * (distance + radius), centre.Y + direction.Y * (distance + radius));
        return !physics.SweepHitsTerrain(centre, end);
    }

    private static void Move(AetherBody body, AVector2 by)
    {
        var p = body.Position + by;
        body.SetTransformIgnoreContacts(ref p, body.Rotation);
        body.Awake = true;
    }
}
