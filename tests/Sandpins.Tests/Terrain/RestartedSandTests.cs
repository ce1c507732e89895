using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Terrain;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;
using Xunit.Abstractions;

namespace Sandpins.Tests.Terrain;

/// <summary>
/// The sand a restart rebuilds is the sand the player left: the board is dug by the finger as a player would (strokes
/// begun inside the sand or entering it, presses, R), the game is started again on the same folder, and the two
/// sands are compared as whole shapes.
/// </summary>
public class RestartedSandTests(ITestOutputHelper output)
{
    /// <summary>Area the restarted sand may differ by from the sand left, world units².</summary>
    private const double SameSand = 0.01;

    /// <summary>One thing the player does to the sand: a stroke (press, moves, release), a press alone, or R.</summary>
    public abstract record Act;
    /// <summary>A stroke in steps of <paramref name="Step"/>; with <paramref name="WipeHalfway"/> R is pressed half way, the button still down.</summary>
    public sealed record Stroke(float FromX, float FromY, float ToX, float ToY, float Step = 0.15f, bool WipeHalfway = false) : Act
    {
        public override string ToString() => $"stroke ({FromX}, {FromY}) → ({ToX}, {ToY})" + (WipeHalfway ? " with R half way" : "");
    }
    public sealed record Tap(float X, float Y) : Act
    {
        public override string ToString() => $"press at ({X}, {Y})";
    }
    public sealed record Wipe : Act
    {
        public override string ToString() => "R";
    }

    // Level 1: sand from (−3, −4) to (3, 4) in blocks of 0.5, a finger of radius 0.6, pockets at (−2, −1.5) and (2, 1).
    private static readonly Stroke Tutorial = new(0f, 3.5f, 0f, -3.7f);
    private static readonly Stroke Diagonal = new(-2.4f, 3.4f, 2.3f, -3.1f);
    private static readonly Stroke Across = new(-2.6f, 1.2f, 2.6f, 1.2f);

    public static TheoryData<string, int, Act[]> Boards => new()
    {
        { "the tutorial's stroke, begun inside the sand", 1, [Tutorial] },
        { "a stroke begun above the sand, entering it", 1, [new Stroke(0.8f, 5.2f, 0.8f, 0.5f)] },
        { "a diagonal stroke", 1, [Diagonal] },
        { "a fast stroke, steps of nearly the longest the finger digs", 1, [new Stroke(-2f, -3f, 2.5f, 3f, Step: 0.3f)] },
        { "a slow stroke, moves too short to dig that add up", 1, [new Stroke(1.5f, 3.8f, -1f, 0.5f, Step: 0.06f)] },
        { "a press that does not move", 1, [new Tap(-1f, 2f)] },
        { "a press, then a stroke begun on it", 1, [new Tap(-1f, 2f), new Stroke(-1f, 2f, -1f, -2f)] },
        { "crossing strokes, one order", 1, [Tutorial, Across, Diagonal] },
        { "crossing strokes, the other order", 1, [Diagonal, Across, Tutorial] },
        { "a stroke that leaves the sand and comes back", 1, [new Stroke(-2.2f, 2f, -4f, 2f), new Stroke(-4f, -1f, -1f, -1f)] },
        { "R between strokes", 1, [Diagonal, new Wipe(), Tutorial] },
        { "R half way through a stroke", 1, [Across, new Stroke(0f, 3.5f, 0f, -3.7f, WipeHalfway: true)] },
        { "R, then strokes through the pockets", 1, [new Wipe(), new Stroke(-2f, 0f, -2f, -3f), new Stroke(2f, 2.5f, 2f, -0.5f)] },
        { "level 5, strokes through its pre-cut hole", 5, [new Stroke(-2.4f, 2.9f, 2.4f, 2.9f), new Stroke(0.3f, 3.5f, 0.3f, -3f)] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_restarted_sand_is_the_sand_left(string name, int level, Act[] acts)
    {
        using var folder = new TempFolder();
        // Past the tutorial, whose first stage dims the side columns; R asks nothing.
        var world = SandScenes.Level1(folder.Path, [new("confirmations", "0"), new("tutComplete", "1")], level);
        world.Frames(10); // the level's pockets are cut
        var finger = new Finger(world);
        foreach (var act in acts) Do(world, finger, act);
        AssertRestartRebuildsTheSand(name, world, folder.Path, level);
    }

    [Fact]
    public void A_stroke_released_on_a_tutorial_mask_is_saved_at_quit()
    {
        using var folder = new TempFolder();
        var world = SandScenes.Level1(folder.Path);
        world.Frames(10);
        // Across the middle into the right column, which the dig stage dims: the finger digs up to the mask, and the
        // release there, with the mask holding the pointer, writes nothing.
        new Finger(world).Drag(new Vector2(-0.5f, 2f), new Vector2(2.5f, 2f));
        Assert.NotEmpty(SaveManager.Instance.lastPoints);
        AssertRestartRebuildsTheSand("a stroke ending on a mask", world, folder.Path, 1);
    }

    [Fact]
    public void Points_of_an_earlier_version_still_replay_and_a_stroke_dug_after_them_comes_back_exactly()
    {
        using var folder = new TempFolder();
        // Earlier versions recorded only the end of each step, replayed as circles of the digging diameter.
        var earlier = new List<float[]>();
        for (float y = 3.4f; y > -2f; y -= 0.2f) earlier.Add([-2f, y, 0f]);
        new SaveFiles(folder.Path).SaveLastPoints(earlier);
        var world = SandScenes.Level1(folder.Path, [new("tutComplete", "1")]);
        RunUntilReplayed(world);
        Assert.Equal(earlier.Count, SaveManager.Instance.SandReplay!.Replayed);
        var terrain = world.FindObjectOfType<DestructibleTerrain>()!;
        Assert.True(SandScenes.SandArea(terrain) < 48 - 5, "the earlier points dug nothing");

        new Finger(world).Drag(new Vector2(0f, 3.5f), new Vector2(1.5f, -3f));
        AssertRestartRebuildsTheSand("earlier points, then a stroke", world, folder.Path, 1);
        // The earlier points stay as they were, first in the file.
        Assert.Equal(earlier, new SaveFiles(folder.Path).LoadLastPoints()!.Take(earlier.Count));
    }

    [Fact]
    public void A_stroke_dug_while_the_last_session_is_being_replayed_comes_back_with_it()
    {
        using var folder = new TempFolder();
        var sets = new KeyValuePair<string, string>[] { new("tutComplete", "1") };
        var first = SandScenes.Level1(folder.Path, sets);
        var finger = new Finger(first);
        for (float x = -2.5f; x <= 2.5f; x += 0.5f) finger.Drag(new Vector2(x, 3.8f), new Vector2(x, -3.8f));
        first.Shutdown();

        var second = SandScenes.Level1(folder.Path, sets);
        Assert.False(SaveManager.Instance.ReplayFinished, "the replay should still be running");
        new Finger(second).Drag(new Vector2(-2.6f, 0.3f), new Vector2(2.6f, -1.1f));
        RunUntilReplayed(second);
        AssertRestartRebuildsTheSand("a stroke dug during the replay", second, folder.Path, 1);
    }

    /// <summary>Quits <paramref name="world"/>, starts the game again on its folder and compares the sands.</summary>
    private void AssertRestartRebuildsTheSand(string name, World world, string folder, int level)
    {
        world.Frames(2);
        var left = SandShape.Outlines(world.FindObjectOfType<DestructibleTerrain>()!);
        world.Shutdown();

        var restarted = GameWorlds.Boot(folder, level: level);
        RunUntilReplayed(restarted);
        double difference = SandShape.SymmetricDifference(left, SandShape.Outlines(restarted.FindObjectOfType<DestructibleTerrain>()!));

        output.WriteLine($"{name}: the sands differ by {difference:0.#####} units²");
        Assert.True(difference < SameSand, $"{name}: the restarted sand differs from the sand left by {difference:0.#####} units²");
    }

    private static void RunUntilReplayed(World world)
    {
        world.Frames(1);
        for (int i = 0; i < 600 && !SaveManager.Instance.ReplayFinished; i++) world.Step(1.0 / 60);
        Assert.True(SaveManager.Instance.ReplayFinished);
        world.Frames(2);
    }

    private static void Do(World world, Finger finger, Act act)
    {
        switch (act)
        {
            case Stroke s:
                var from = new Vector2(s.FromX, s.FromY);
                var to = new Vector2(s.ToX, s.ToY);
                finger.Press(from);
                int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / s.Step));
                for (int i = 1; i <= n; i++)
                {
                    finger.Move(Vector2.Lerp(from, to, i / (float)n));
                    if (s.WipeHalfway && i == n / 2) world.Input.TapKey(Key.R);
                }
                finger.Release();
                break;
            case Tap t:
                finger.Press(new Vector2(t.X, t.Y));
                finger.Release();
                break;
            case Wipe:
                world.Input.TapKey(Key.R);
                world.Frames(2);
                break;
        }
    }
}
