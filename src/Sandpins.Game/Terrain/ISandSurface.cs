using Sandpins.Engine;

namespace Sandpins.Game.Terrain;

/// <summary>What the sand's edges are made of: the surface balls roll on. The item factory answers (its ball
/// material) and stands in its world's registry (<c>World.Instances</c>) as this while it lives; the sand asks the
/// registry, so it needs to know nothing of the board's pieces.</summary>
public interface ISandSurface
{
    PhysicsMaterial2D SandSurface { get; }
}
