/*
 * Times one finger step three ways over the same prepared strokes: the full grid rebuild, and the
 * Clipper2 differences alone with a fresh or a reused clipper. Setup digs the grids before each
 * iteration, and NextStep then moves a shared counter through them, one step per invocation.
 * GeometryStep cuts the grid it is given, while the two bare variants go through PrepareSelection,
 * which leaves the outlines as they were. The invocation count equals steps times grids, so one
 * iteration visits each pair once.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Bench.Terrain;

/// <summary>
/// One finger step on a much-dug grid: the whole geometry rebuild (clip, simplify, chains, mesh arrays) against the
/// bare library differences for the same blocks. Each iteration starts from identical grids, each dug by 150 random
/// steps (about half the sand left), and runs the same 64 steps over each in turn, so the sand never runs out.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(StepsPerGrid * Grids)]
public class FingerStepBenchmark
{
    private TerrainGrid[] grids = null!;
    private TerrainGrid grid = null!;
    private FingerClip finger = null!;
    private (Vector2 from, Vector2 to)[] steps = null!;
    private readonly List<int> changed = new();
    private readonly List<int> selected = new();
    private readonly Path64 clip = new();
    private readonly Paths64 solution = new();
    private readonly Clipper64 reused = new();
    private int next;

    public const int StepsPerGrid = 64;
    public const int Grids = 16;

    [IterationSetup]
    public void Setup()
    {
        finger = DugTerrain.Finger();
        grids = new TerrainGrid[Grids];
        for (int g = 0; g < Grids; g++)
        {
            grids[g] = DugTerrain.Create();
            foreach (var (from, to) in DugTerrain.Steps(1, 150)) DugTerrain.Dig(grids[g], finger, from, to, changed);
        }
        // Kept between iterations because the fixed seed yields the same strokes again; the grids
        // are rebuilt because cuts alter them.
        steps ??= DugTerrain.Steps(2, StepsPerGrid).ToArray();
        next = 0;
    }

    private (Vector2 from, Vector2 to) NextStep()
    {
        // With next at 130 this picks grid 130 / 64 = 2 and step 130 % 64 = 2; a grid takes its 64
        // steps in order before the next grid begins.
        grid = grids[next / StepsPerGrid % Grids];
        return steps[next++ % StepsPerGrid];
    }

    [Benchmark(Baseline = true, Description = "geometry step (clip+simplify+chains+mesh)")]
    public int GeometryStep()
    {
        var (from, to) = NextStep();
        DugTerrain.Dig(grid, finger, from, to, changed);
        return changed.Count;
    }

    [Benchmark(Description = "bare differences, new Clipper64 per block")]
    public int BareDifferencesFresh()
    {
        PrepareSelection();
        int points = 0;
        foreach (int index in selected)
        {
            var c = new Clipper64();
            c.AddSubject(grid.Block(index).Polygons);
            c.AddClip(clip);
            solution.Clear();
            c.Execute(ClipType.Difference, FillRule.NonZero, solution);
            points += solution.Count;
        }
        return points;
    }

    [Benchmark(Description = "bare differences, one Clipper64 cleared")]
    public int BareDifferencesReused()
    {
        PrepareSelection();
        int points = 0;
        foreach (int index in selected)
        {
            // Without this, the outlines and finger shape of earlier blocks would still be loaded
            // and join this block's difference.
            reused.Clear();
            reused.AddSubject(grid.Block(index).Polygons);
            reused.AddClip(clip);
            solution.Clear();
            reused.Execute(ClipType.Difference, FillRule.NonZero, solution);
            points += solution.Count;
        }
        return points;
    }

    /// <summary>Same block selection as the grid's cut, without changing the grid.</summary>
    private void PrepareSelection()
    {
        var (from, to) = NextStep();
        finger.PreviousTouchPoint = from;
        finger.CurrentTouchPoint = to;
        finger.BuildVertices(from, to);
        clip.Clear();
        clip.AddRange(finger.GetVertices());
        selected.Clear();
        ClipBounds b = finger.GetBounds();
        float size = grid.BlockSize;
        // Bounds become block indices, clamped to the grid: a lower X of 1.3 with 0.5-unit blocks
        // gives column 2. A range wholly past the far edge leaves the loops empty.
        int x1 = Math.Max(0, (int)(b.lowerPoint.X / size)), y1 = Math.Max(0, (int)(b.lowerPoint.Y / size));
        int x2 = Math.Min(grid.ResolutionX - 1, (int)(b.upperPoint.X / size)), y2 = Math.Min(grid.ResolutionY - 1, (int)(b.upperPoint.Y / size));
        for (int x = x1; x <= x2; x++)
            for (int y = y1; y <= y2; y++)
                if (finger.CheckBlockOverlapping(new Vector2((x + 0.5f) * size, (y + 0.5f) * size), size))
                    selected.Add(grid.ResolutionX * y + x);
    }
}
