using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Sandpins.Bench.Playfield;

/// <summary>
/// A bare Aether world holding a copy of every body of the game's world at one moment: same types, poses,
/// velocities, damping, continuous-collision flags, and copies of every shape with the same surface and filter.
/// Stepping it is what Aether alone costs for the game's bodies, without the engine around it.
/// </summary>
public sealed class AetherMirror
{
    private readonly List<(Body game, Body copy)> pairs = new();

    private AetherMirror(AetherWorld game)
    {
        World = new AetherWorld(game.Gravity);
        foreach (var b in game.BodyList)
        {
            if (!b.Enabled) continue;
            var copy = World.CreateBody(b.Position, b.Rotation, b.BodyType);
            foreach (var f in b.FixtureList)
            {
                var fixture = copy.CreateFixture(f.Shape.Clone());
                fixture.Friction = f.Friction;
                fixture.Restitution = f.Restitution;
                fixture.IsSensor = f.IsSensor;
                fixture.CollisionCategories = f.CollisionCategories;
                fixture.CollidesWith = f.CollidesWith;
            }
            copy.LinearDamping = b.LinearDamping;
            copy.AngularDamping = b.AngularDamping;
            copy.IgnoreGravity = b.IgnoreGravity;
            copy.FixedRotation = b.FixedRotation;
            copy.IgnoreCCD = b.IgnoreCCD;
            copy.IsBullet = b.IsBullet;
            copy.LinearVelocity = b.LinearVelocity;
            copy.AngularVelocity = b.AngularVelocity;
            pairs.Add((b, copy));
        }
        // The first step makes every contact afresh, and a new touching contact wakes its bodies: after it, the
        // bodies asleep in the game are put to sleep again, so both worlds do the same work.
        World.Step(Sandpins.Engine.GameTime.FixedStep);
        foreach (var (g, c) in pairs) c.Awake = g.Awake;
    }

    public AetherWorld World { get; }

    public static AetherMirror Of(AetherWorld game) => new(game);
}
