using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// The ghost vertices of one collider chain: the point before its first point and the point after its last point on
/// the chain that continues it. With them, a ball rolls over the junction as if the two chains were one.
/// </summary>
public readonly record struct ChainGhosts(bool HasPrevious, Vector2 Previous, bool HasNext, Vector2 Next);
