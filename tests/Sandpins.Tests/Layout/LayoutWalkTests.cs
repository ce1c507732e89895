using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Layout;

/// <summary>
/// Every screen at every window shape and text size: portrait, landscape, small and fullscreen windows at 100 % and
/// 200 % text. On the HUD and on each panel no two visible controls cover each other, none leaves the window or
/// reaches into the banner's strip, and every text fits its box at a readable size, measured with the shipped font.
/// </summary>
public class LayoutWalkTests
{
    public static TheoryData<int, int, int> Windows => new()
    {
        { 800, 600, 100 }, { 800, 600, 200 },
        { 960, 540, 100 }, { 960, 540, 200 },
        { 1280, 720, 100 }, { 1280, 720, 200 },
        { 1920, 1080, 100 }, { 1920, 1080, 200 },
        { 0, 0, 100 }, { 0, 0, 200 },          // fullscreen
        { 540, 960, 100 }, { 540, 960, 200 },
        { 360, 640, 100 }, { 360, 640, 200 },  // a small portrait window
        { 1024, 768, 75 }, { 1024, 768, 200 }, { 540, 960, 75 }, { 1280, 720, 75 },
        { 1366, 768, 150 }, { 800, 800, 200 }, { 432, 768, 125 }, { 400, 960, 100 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_control_covers_another_leaves_the_window_or_has_a_text_that_does_not_fit(int width, int height, int text)
    {
        using var folder = new TempFolder();
        var world = LayoutWalk.Board(folder);
        LayoutWalk.Resize(world, width, height, text);
        var problems = new List<string>();
        foreach (var state in LayoutWalk.States)
            problems.AddRange(LayoutWalk.Check(world, state).Select(p => $"{state.Name}: {p}"));
        Assert.True(problems.Count == 0, $"{problems.Count} problems at {world.Input.ScreenSize} with {text} % text:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_first_play_s_guide_covers_no_control_and_its_line_fits(int width, int height, int text)
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path);
        world.Ui.TextMetrics = LayoutWalk.Metrics.Value;
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30);
        LayoutWalk.Resize(world, width, height, text);
        world.Frames(30);
        Assert.True(Game.Tutorial.TutorialManager.Instance.IsActiveAndEnabled, "no guide on the first play");
        var problems = Game.UI.LayoutCheck.OnScreen(world);
        Assert.True(problems.Count == 0, $"{problems.Count} problems at {world.Input.ScreenSize} with {text} % text:\n" + string.Join("\n", problems));
    }
}
