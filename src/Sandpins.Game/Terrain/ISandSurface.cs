using Sandpins.Engine;

namespace Sandpins.Game.Terrain;

/// <summary>What the sand's edges are made of: the surface balls roll on. The item factory answers (its ball
/// material); the sand asks the scene for whoever does, so it needs to know nothing of the board's pieces.</summary>
public interface ISandSurface
{
    PhysicsMaterial2D SandSurface { get; }
}
