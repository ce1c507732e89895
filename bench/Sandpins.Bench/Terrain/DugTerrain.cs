using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Bench.Terrain;

/// <summary>A 12×20 grid of 0.5-unit blocks dug by seeded random finger strokes, as after a long session.</summary>
internal static class DugTerrain
{
    public const float BlockSize = 0.5f;
    public const int Columns = 12;
    public const int Rows = 20;
    public const float EpsilonPercent = 1f;

    public static TerrainGrid Create() => new(BlockSize, Columns, Rows, EpsilonPercent);

    /// <summary>Random strokes of 0.2-unit finger steps (12-point capsules of radius 0.6).</summary>
    public static IEnumerable<(Vector2 from, Vector2 to)> Steps(int seed, int count)
    {
        var random = new Random(seed);
        Vector2 p = Vector2.Zero, direction = Vector2.UnitX;
        for (int i = 0; i < count; i++)
        {
            if (i % 12 == 0)
            {
                p = new Vector2((float)random.NextDouble() * Columns * BlockSize, (float)random.NextDouble() * Rows * BlockSize);
                float angle = (float)(random.NextDouble() * Math.PI * 2);
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.2f;
            }
            yield return (p, p + direction);
            p += direction;
        }
    }

    public static FingerClip Finger() => new() { Radius = 0.6f, SegmentCount = 10, Phase = TouchPhase.Moved };

    public static void Dig(TerrainGrid grid, FingerClip finger, Vector2 from, Vector2 to, List<int> changed)
    {
        finger.PreviousTouchPoint = from;
        finger.CurrentTouchPoint = to;
        finger.BuildVertices(from, to);
        grid.ExecuteClip(finger, changed);
    }
}
