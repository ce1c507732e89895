/*
 * Plays level 1 through simulated touches and checks when the finger cuts sand, which points are
 * recorded and when they reach the disk. Each test boots the game on its own temporary folder,
 * then drives a Finger, which turns world points into screen points and steps one frame per
 * action. Cutting is judged by comparing the summed area of the terrain's outlines before and
 * after. SaveManager.Instance and RuntimeCircleClipper.Instance are static, so the tests read them
 * only after the world has booted.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Persistence;
using Sandpins.Game.Terrain;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Terrain;

public class FingerDiggingTests
{
    /// <summary>
    /// The world has to come first, since the clipper's Instance is read once the boot has run. The
    /// caller owns the folder and keeps it until the test ends.
    /// </summary>
    private static (World world, DestructibleTerrain terrain, RuntimeCircleClipper digger, Finger finger) Playing(TempFolder folder)
    {
        var world = SandScenes.Level1(folder.Path);
        return (world, world.FindObjectOfType<DestructibleTerrain>()!, RuntimeCircleClipper.Instance, new Finger(world));
    }

    // Level 1's sand covers x −3…3, y −4…4; the digging rectangle reaches 0.5 further. A "0.1" step is taken a hair
    // short so that the screen round trip's float error cannot push it over the threshold.
    [Theory]
    [InlineData("step of 0.1 digs nothing", 0f, 0f, 0.0995f, 0f, 0, false)]
    [InlineData("step of 0.2 digs one capsule and records one point", 0f, 0f, 0.2f, 0f, 1, true)]
    [InlineData("jump of 0.4 digs nothing", 0f, 0f, 0f, -0.4f, 0, false)]
    [InlineData("outside the widened rectangle nothing happens", -3.6f, 0f, 0f, 0.2f, 0, false)]
    [InlineData("0.4 outside the sand still digs", -3.4f, 0f, 0f, 0.2f, 1, true)]
    [InlineData("diagonal step of 0.2 digs", 1f, 2f, 0.1414f, 0.1414f, 1, true)]
    public void One_finger_step(string name, float x, float y, float dx, float dy, int points, bool digs)
    {
        using var folder = new TempFolder();
        var (world, terrain, digger, finger) = Playing(folder);
        var start = new Vector2(x, y);
        double sand = SandScenes.SandArea(terrain);

        finger.Press(start);
        Assert.True(sand == SandScenes.SandArea(terrain), name + ": a touch start cuts nothing");
        // Taken after the press and before the move, so a refused step can be shown to leave the
        // anchor where it was.
        var anchor = digger.previousTouchPoint;
        finger.Move(start + new Vector2(dx, dy));

        var recorded = SaveManager.Instance.lastPoints;
        // The stroke's start is left out of this count, so a digging step gives 1 here although
        // the list holds two points.
        Assert.Equal(points, recorded.Count(p => !DugPoint.BeginsStroke(p)));
        Assert.Equal(digs, SandScenes.SandArea(terrain) < sand - 1e-3);
        if (digs)
        {
            Assert.Equal(12, digger.vertices.Count);
            // The step's first point is where the stroke started, then the step's end; both the finger's world points.
            Assert.Equal(2, recorded.Count);
            Assert.Equal((x, y, DugPoint.StrokeStart), (recorded[0][0], recorded[0][1], recorded[0][2]), PointComparer);
            Assert.Equal((x + dx, y + dy, DugPoint.Step), (recorded[1][0], recorded[1][1], recorded[1][2]), PointComparer);
        }
        else
        {
            // A refused step leaves the list quite empty: the stroke's start is not recorded at
            // the press but together with the first step that digs.
            Assert.Empty(recorded);
            Assert.Equal(anchor, digger.previousTouchPoint);
        }
    }

    /// <summary>World points to a thousandth (the screen round trip's float error), the third number exactly.</summary>
    private static readonly IEqualityComparer<(float, float, float)> PointComparer = EqualityComparer<(float, float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && a.Item3 == b.Item3);

    // Level 1's digging rectangle is x −3.5…3.5, y −4.5…4.5. Each stroke moves in 0.15 steps; it must dig as soon as
    // it is in the rectangle again, wherever it entered.
    [Theory]
    [InlineData("begun above the sand, dragged down into it", 0f, 5.5f, 0f, 2f, 0f, 0f)]
    [InlineData("begun beside the sand, dragged across it", -3.9f, 1f, 2f, 1f, 0f, 0f)]
    [InlineData("begun below the sand, dragged up into it", 0.5f, -5.2f, 0.5f, -2f, 0f, 0f)]
    [InlineData("out over the top and back in elsewhere", 0f, 3f, 0f, 5.5f, 1f, 3f)]
    public void A_stroke_that_enters_the_sand_from_outside_digs_from_where_it_enters(
        string name, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        using var folder = new TempFolder();
        // Past the tutorial, whose first stage dims the side columns.
        var world = SandScenes.Level1(folder.Path, [new("tutComplete", "1")]);
        var terrain = world.FindObjectOfType<DestructibleTerrain>()!;
        var finger = new Finger(world);
        var path = new List<Vector2> { new(x0, y0), new(x1, y1) };
        // (0, 0) stands for no third point, so a path cannot name the origin as its third point.
        if (x2 != 0 || y2 != 0) path.Add(new Vector2(x2, y2));
        double sand = SandScenes.SandArea(terrain);

        finger.Press(path[0]);
        var last = path[0];
        foreach (var to in path.Skip(1))
        {
            // Rounding up keeps each move at or below 0.15, while these paths stay above the 0.1
            // threshold: 3.5 units give 23.3, so 24 moves of about 0.146.
            int n = (int)MathF.Ceiling(Vector2.Distance(last, to) / 0.15f);
            for (int i = 1; i <= n; i++) finger.Move(Vector2.Lerp(last, to, i / (float)n));
            last = to;
        }
        var points = SaveManager.Instance.lastPoints;

        Assert.True(SandScenes.SandArea(terrain) < sand - 1, name + ": the stroke dug");
        // Every step inside the rectangle after the entry is recorded; the last one ends where the finger is.
        Assert.True(points.Count >= 8, $"{name}: {points.Count} points");
        Assert.Equal(last.X, points[^1][0], 2);
        Assert.Equal(last.Y, points[^1][1], 2);
    }

    [Fact]
    public void Short_moves_add_up_until_they_pass_the_threshold()
    {
        using var folder = new TempFolder();
        var (_, _, _, finger) = Playing(folder);
        finger.Press(new Vector2(0, 0));
        finger.Move(new Vector2(0.06f, 0));
        Assert.Empty(SaveManager.Instance.lastPoints);
        // This move is only 0.06 long, but the distance is measured from the anchor, still at 0
        // because the first move dug nothing: 0.12 passes the threshold of 0.1.
        finger.Move(new Vector2(0.12f, 0));
        // The stroke's start, recorded with its first step, and the step.
        Assert.Equal([DugPoint.StrokeStart, DugPoint.Step], SaveManager.Instance.lastPoints.Select(p => p[2]));
    }

    [Fact]
    public void A_release_saves_the_points_unless_busy_and_always_logs()
    {
        using var folder = new TempFolder();
        var (world, _, _, finger) = Playing(folder);
        var file = SaveManager.Instance.Files.LastPointsPath;

        finger.Press(new Vector2(0, 0));
        finger.Move(new Vector2(0.2f, 0));
        // Set after the dig, so there are recorded points to save and the flag alone keeps the
        // release from writing them.
        RuntimeCircleClipper.Instance.IsBusy_(true);
        // Counted beforehand because the log may already hold such a line; the busy release must
        // add exactly one.
        int logged = world.Log.Recent.Count(l => l.Contains("Haptic Stopped"));
        finger.Release();
        // Without the wait the missing file would prove nothing, as a write could still be under
        // way.
        world.Disk.WaitForWrites();
        Assert.False(File.Exists(file));
        Assert.Equal(logged + 1, world.Log.Recent.Count(l => l.Contains("Haptic Stopped")));

        RuntimeCircleClipper.Instance.IsBusy_(false);
        // There is no move here, so the points this release writes were recorded by the first
        // stroke.
        finger.Press(new Vector2(0.2f, 0));
        finger.Release();
        world.Disk.WaitForWrites();
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void While_busy_or_not_playing_the_finger_digs_nothing()
    {
        using var folder = new TempFolder();
        // Booted without Play(), unlike Playing, so the first drag meets a game that is not yet in
        // its playing state.
        var world = GameWorlds.Boot(dataFolder: folder.Path, level: 1);
        world.Frames(3);
        var terrain = world.FindObjectOfType<DestructibleTerrain>()!;
        var finger = new Finger(world);
        double sand = SandScenes.SandArea(terrain);
        finger.Drag(new Vector2(0, 3), new Vector2(0, 2));
        Assert.Equal(sand, SandScenes.SandArea(terrain));

        // Now the game is playing, so the busy flag is the one thing left to stop the same drag.
        Sandpins.Game.Core.GameManager.Instance.Play();
        RuntimeCircleClipper.Instance.IsBusy_(true);
        finger.Drag(new Vector2(0, 3), new Vector2(0, 2));
        Assert.Equal(sand, SandScenes.SandArea(terrain));
        Assert.Empty(SaveManager.Instance.lastPoints);
        RuntimeCircleClipper.Instance.IsBusy_(false);
    }

    [Fact]
    public void A_press_that_began_on_a_button_does_not_dig()
    {
        using var folder = new TempFolder();
        var (world, terrain, digger, finger) = Playing(folder);
        // This press leaves the anchor at the origin, which makes the later point 0.2 away a step
        // of digging length.
        finger.Press(new Vector2(0, 0));
        finger.Release();
        double sand = SandScenes.SandArea(terrain);
        // From the reset button straight to a point 0.2 from the anchor: without the press on the button this digs.
        var button = (UiButton)world.Ui.FindControl(HudBuilder.ResetSandControl)!;
        var rect = world.Ui.ScreenRectOf(button);
        finger.PressScreen(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        finger.Move(new Vector2(0.2f, 0));
        Assert.Equal(sand, SandScenes.SandArea(terrain));
        Assert.Empty(SaveManager.Instance.lastPoints);
        // The button was pressed but not released, so the reset must not have run: a reset puts a
        // new terrain object in place.
        Assert.Same(terrain, world.FindObjectOfType<DestructibleTerrain>());
    }

    [Fact]
    public void The_reset_button_drops_the_dug_points_and_brings_the_sand_back_whole()
    {
        using var folder = new TempFolder();
        var (world, terrain, _, finger) = Playing(folder);
        double whole = SandScenes.SandArea(terrain); // the level's sand at its start, pre-cut pockets and all
        finger.Drag(new Vector2(0, 3), new Vector2(0, 1));
        var file = SaveManager.Instance.Files.LastPointsPath;
        world.Disk.WaitForWrites();
        // The file has to exist first, or its absence after the reset would prove nothing.
        Assert.True(File.Exists(file));

        // This click only opens the question; the reset runs after Yes is clicked, and the frames
        // that follow let the new terrain appear.
        Assert.True(world.Ui.Click(HudBuilder.ResetSandControl));
        world.Frames(1);
        world.Disk.WaitForWrites();
        Assert.True(File.Exists(file)); // nothing goes before the question is answered
        Assert.True(world.Ui.Click(ScreenControls.Yes));
        world.Frames(3);
        world.Disk.WaitForWrites();
        Assert.False(File.Exists(file));
        var fresh = world.FindObjectOfType<DestructibleTerrain>()!;
        Assert.NotSame(terrain, fresh);
        Assert.Equal(whole, SandScenes.SandArea(fresh), 6);
        Assert.Empty(SaveManager.Instance.lastPoints);
    }
}
