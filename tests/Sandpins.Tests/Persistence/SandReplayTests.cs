using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Terrain;
using Sandpins.Tests.Support;
using Sandpins.Tests.Terrain;

namespace Sandpins.Tests.Persistence;

/// <summary>The saved dug points come back spread over frames; the sand they leave, and the points file, must be
/// exactly what they would be had the sand been cut at once and nothing been written meanwhile.</summary>
public class SandReplayTests
{
    /// <summary>Finger strokes of 0.2-unit steps over level 1's sand (x −3…3, y −4…4), as a long session leaves them.</summary>
    private static List<float[]> Strokes(int count, int seed = 5)
    {
        var random = new Random(seed);
        var points = new List<float[]>();
        Vector2 p = Vector2.Zero, step = Vector2.Zero;
        for (int i = 0; i < count; i++)
        {
            if (i % 12 == 0)
            {
                p = new Vector2((float)random.NextDouble() * 5.6f - 2.8f, (float)random.NextDouble() * 7.6f - 3.8f);
                float a = (float)(random.NextDouble() * Math.PI * 2);
                step = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.2f;
            }
            p = Vector2.Clamp(p + step, new Vector2(-2.9f, -3.9f), new Vector2(2.9f, 3.9f));
            points.Add([p.X, p.Y, 0]);
        }
        return points;
    }

    private static void SaveBoard(string folder, List<float[]> points)
    {
        new SaveFiles(folder).SaveLastPoints(points);
        var store = new SettingsStore(folder);
        store.SetInt(GameManager.FirstKey, 1); // no first-start gift: only the saved sand comes back
        store.SetInt("tutComplete", 1); // past the tutorial: strokes dig wherever they go
        store.Flush();
    }

    private static void RunUntilReplayed(World world)
    {
        for (int i = 0; i < 2000 && SaveManager.InstanceOrNull is not { ReplayFinished: true }; i++) world.Step(1 / 60.0);
        Assert.True(SaveManager.Instance.ReplayFinished);
    }

    [Fact]
    public void The_replayed_sand_is_exactly_the_sand_of_the_points_cut_one_after_another_and_heavy_frames_cut_fewer()
    {
        using var folder = new TempFolder();
        var points = Strokes(600);
        SaveBoard(folder.Path, points);
        var world = GameWorlds.Boot(folder.Path, level: 1);
        RunUntilReplayed(world);
        var replay = SaveManager.Instance.SandReplay!;
        Assert.Equal(points.Count, replay.Replayed);
        // Frames that cut through untouched sand rebuild many blocks and stop early, so it takes more than 600 / 25.
        Assert.InRange(replay.Frames, points.Count / SandReplay.PointsPerFrame + 2, points.Count);

        var replayed = world.FindObjectOfType<DestructibleTerrain>()!;
        float radius = RuntimeCircleClipper.Instance.diameter / 2;
        var (_, reference) = SandScenes.Terrain();
        // The level's pockets are cut first, as the game does before it replays the points.
        foreach (var hole in world.FindObjectsOfType<AwakeCircleClipper>().Where(c => c.GameObject.Name == "PreCutHole"))
            SandScenes.Cut(reference, hole.clipPosition + replayed.GetPositionOffset(), hole.radius, hole.segmentCount);
        foreach (var p in points) SandScenes.Cut(reference, new Vector2(p[0], p[1]), radius, SandClearing.ClearingSegmentCount);
        for (int i = 0; i < reference.blocks.Length; i++)
            Assert.Equal(reference.Grid.Block(i).Polygons, replayed.Grid.Block(i).Polygons);
        SandScenes.AssertGhostsCurrent(replayed);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_stroke_released_during_the_replay_waits_for_it_so_a_restart_at_any_moment_loses_no_point()
    {
        using var folder = new TempFolder();
        var points = Strokes(400);
        SaveBoard(folder.Path, points);
        var world = GameWorlds.Boot(folder.Path, level: 1);
        world.Frames(3);
        GameManager.Instance.Play();
        var file = SaveManager.Instance.Files.LastPointsPath;
        var saved = File.ReadAllBytes(file);

        new Finger(world).Drag(new Vector2(-2.5f, 3.5f), new Vector2(-2.5f, 1.5f));
        int stroke = SaveManager.Instance.lastPoints.Count - points.Count;
        Assert.True(stroke > 5, "the stroke dug nothing");
        Assert.False(SaveManager.Instance.ReplayFinished, "the replay should still be running");
        world.Disk.WaitForWrites();
        Assert.Equal(saved, File.ReadAllBytes(file));

        // Killed now, the next start finds every saved point.
        using (var copy = new TempFolder())
        {
            foreach (var f in Directory.GetFiles(folder.Path)) File.Copy(f, Path.Combine(copy.Path, Path.GetFileName(f)));
            Assert.Equal(points, new SaveFiles(copy.Path).LoadLastPoints());
        }

        RunUntilReplayed(world);
        world.Disk.WaitForWrites();
        var after = new SaveFiles(folder.Path).LoadLastPoints()!;
        Assert.Equal(points.Count + stroke, after.Count);
        Assert.Equal(points, after.Take(points.Count));
        // The finger's points were cut by the finger: the replay cut only the loaded ones.
        Assert.Equal(points.Count, SaveManager.Instance.SandReplay!.Replayed);
    }

    [Fact]
    public void A_quit_before_the_replay_is_over_writes_the_stroke_dug_meanwhile_with_every_loaded_point()
    {
        using var folder = new TempFolder();
        var points = Strokes(400);
        SaveBoard(folder.Path, points);
        var world = GameWorlds.Boot(folder.Path, level: 1);
        world.Frames(3);
        GameManager.Instance.Play();
        new Finger(world).Drag(new Vector2(-2.5f, 3.5f), new Vector2(-2.5f, 1.5f));
        int dug = SaveManager.Instance.lastPoints.Count;
        Assert.False(SaveManager.Instance.ReplayFinished);
        world.Shutdown();
        var after = new SaveFiles(folder.Path).LoadLastPoints()!;
        Assert.Equal(dug, after.Count);
        Assert.Equal(points, after.Take(points.Count));
    }

    [Fact]
    public void Resetting_the_sand_during_the_replay_ends_it_and_nothing_is_written_back()
    {
        using var folder = new TempFolder();
        SaveBoard(folder.Path, Strokes(400));
        var world = GameWorlds.Boot(folder.Path, level: 1);
        world.Frames(3);
        var replay = SaveManager.Instance.SandReplay!;
        Assert.False(replay.Finished);
        SaveManager.Instance.SaveLastPoints(); // a release waiting for the replay
        SaveManager.Instance.DeleteSandData();
        world.Frames(30);
        Assert.True(replay.Replayed < 400);
        world.Disk.WaitForWrites();
        Assert.False(File.Exists(SaveManager.Instance.Files.LastPointsPath));
    }
}
