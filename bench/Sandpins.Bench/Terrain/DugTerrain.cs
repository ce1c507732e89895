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

    /// <summary>
    /// Random strokes of twelve 0.2-unit finger steps (12-point capsules of radius 0.6). Stroke starts are uniform in x
    /// and, in y, spread around <paramref name="bandCentreY"/> by up to <paramref name="bandHalfHeight"/> (a sum of three
    /// uniforms, so most land near the centre and the edges of the dug band keep being nibbled).
    /// </summary>
    public static IEnumerable<(Vector2 from, Vector2 to)> Steps(int seed, int count, float bandCentreY = Rows * BlockSize / 2, float bandHalfHeight = Rows * BlockSize / 2)
    {
        var random = new Random(seed);
        Vector2 p = Vector2.Zero, direction = Vector2.UnitX;
        for (int i = 0; i < count; i++)
        {
            if (i % 12 == 0)
            {
                float spread = (float)(random.NextDouble() + random.NextDouble() + random.NextDouble()) / 1.5f - 1f;
                p = new Vector2((float)random.NextDouble() * Columns * BlockSize, bandCentreY + spread * bandHalfHeight);
                float angle = (float)(random.NextDouble() * Math.PI * 2);
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.2f;
            }
            yield return (p, p + direction);
            p += direction;
        }
    }

    /// <summary>Sand left, world units² (the untouched grid holds 60).</summary>
    public static double SandArea(TerrainGrid grid)
    {
        double area = 0;
        for (int i = 0; i < grid.BlockCount; i++)
            foreach (var outline in grid.Block(i).Polygons) area += Clipper2Lib.Clipper.Area(outline);
        return area / 1e10;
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
