using System.Numerics;
using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>
/// The real mouse after fullscreen and after a resize: on an X server of its own, the test moves the pointer and
/// clicks as a player would, at the places the interface lays its controls out for the window's size then, and the
/// game must get each click on the control that is drawn there.
/// </summary>
public class FullscreenMouseTests
{
    private const ulong F11 = 0xFFC8, Escape = 0xFF1B;

    /// <summary>Where each control is for a window of that size: the same layout, worked out headless.</summary>
    private sealed class Layout : IDisposable
    {
        private readonly TempFolder folder = new();
        private readonly World world;

        public Layout()
        {
            world = GameWorlds.Boot(folder.Path);
            world.Frames(3);
            Assert.True(world.Ui.Click(HudBuilder.PlayControl));
            world.Frames(3);
        }

        /// <summary>The centre of a control in window pixels, with <paramref name="open"/> on screen first.</summary>
        public Vector2 Centre(string control, int width, int height, Action<ScreenManager>? open = null)
        {
            world.Input.ScreenSize = new Vector2(width, height);
            var screens = ScreenManager.Instance;
            screens.CloseAll();
            open?.Invoke(screens);
            world.Frames(2);
            var target = world.Ui.FindControl(control)!;
            Assert.True(target.IsVisible, control);
            return world.Ui.ScreenRectOf(target).Center;
        }

        public void Dispose() => folder.Dispose();
    }

    private static readonly Question AnyQuestion = new("?", "?", "Yes", ScreenKit.Primary, () => { });

    private static void WaitFor(string log, string line, Func<bool> alive)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60) && alive())
        {
            // The line is logged as the change starts; the next frames lay the interface out for the new size.
            if (File.Exists(log) && File.ReadAllText(log).Contains(line)) { Thread.Sleep(2 * PrivateDisplay.SettleMs); return; }
            Thread.Sleep(100);
        }
        Assert.Fail($"the game never logged \"{line}\"");
    }

    [SkippableFact]
    public void After_fullscreen_and_after_a_resize_the_real_mouse_hits_what_it_points_at()
    {
        using var display = PrivateDisplay.Start(1280, 1024, out var skip);
        Skip.If(display == null, skip);
        using var layout = new Layout();
        using var folder = new TempFolder();
        // The script only presses Play and F11: the pointer stays the real mouse's.
        File.WriteAllText(folder.File("s.json"), """{ "steps": [ { "at": 0.3, "click": "Play" }, { "at": 0.8, "key": "F11" } ] }""");
        var log = folder.File("log.txt");
        using var game = ProgramProcess.Start(["--quiet", "--window", "540x900", "--data-dir", folder.Path, "--script", folder.File("s.json"),
            "--report", folder.File("report.json")], new Dictionary<string, string> { ["DISPLAY"] = display!.Name });
        var output = game.StandardError.ReadToEndAsync();
        bool Alive() => !game.HasExited;

        // Fullscreen: the whole 1280 × 1024 screen.
        WaitFor(log, "fullscreen on (1280x1024)", Alive);
        var reset = layout.Centre(HudBuilder.ResetSandControl, 1280, 1024);
        display.Click((int)reset.X, (int)reset.Y);
        var no = layout.Centre(ScreenControls.No, 1280, 1024, s => s.Ask(AnyQuestion));
        display.Click((int)no.X, (int)no.Y);

        // Back to a window, then resized by hand.
        display.Key(F11);
        WaitFor(log, "fullscreen off", Alive);
        var found = display.FindWindow("Sandpins");
        Assert.NotNull(found);
        display.Resize(found!.Value.window, 720, 800);
        Thread.Sleep(3 * PrivateDisplay.SettleMs);
        var (_, wx, wy) = display.FindWindow("Sandpins")!.Value;
        reset = layout.Centre(HudBuilder.ResetSandControl, 720, 800);
        display.Click(wx + (int)reset.X, wy + (int)reset.Y);
        no = layout.Centre(ScreenControls.No, 720, 800, s => s.Ask(AnyQuestion));
        display.Click(wx + (int)no.X, wy + (int)no.Y);

        // Esc and Quit, with the mouse as well.
        display.Key(Escape);
        var quit = layout.Centre(ScreenControls.Quit, 720, 800, s => s.OpenPauseMenu());
        display.Click(wx + (int)quit.X, wy + (int)quit.Y);
        Assert.True(game.WaitForExit(60_000), "the game did not quit from its pause menu");
        Assert.True(game.ExitCode == 0, output.Result);

        var report = JsonDocument.Parse(File.ReadAllText(folder.File("report.json"))).RootElement;
        var opened = report.GetProperty("screens").GetProperty("opened");
        Assert.Equal((2, 1), (opened.GetProperty("QuestionScreen").GetInt32(), opened.GetProperty("PauseMenuScreen").GetInt32()));
        Assert.False(report.GetProperty("fullscreen").GetBoolean());
        // The size the window was given by hand is the one remembered for the next run.
        var settings = report.GetProperty("settings");
        Assert.Equal((720, 800), (settings.GetProperty("windowWidth").GetProperty("value").GetInt32(), settings.GetProperty("windowHeight").GetProperty("value").GetInt32()));
    }

    [SkippableTheory]
    // remembered left, top, width, height → where it opens on a 1280 × 1024 screen
    [InlineData(100, 60, 600, 700, 100, 60, 600, 700)]
    [InlineData(5000, 4000, 600, 700, 680, 324, 600, 700)]     // a screen that is not there any more
    [InlineData(-800, 10, 900, 1500, 0, 0, 900, 1024)]          // partly off, and taller than the screen
    public void The_window_opens_where_it_was_left_moved_onto_the_screen_there_is(int x, int y, int w, int h, int px, int py, int pw, int ph)
    {
        using var display = PrivateDisplay.Start(1280, 1024, out var skip);
        Skip.If(display == null, skip);
        using var folder = new TempFolder();
        var sets = new[] { $"windowX={x}", $"windowY={y}", $"windowWidth={w}", $"windowHeight={h}" }.SelectMany(v => new[] { "--set", v });
        using var game = ProgramProcess.Start(["--quiet", "--frames", "40", "--data-dir", folder.Path, "--report", folder.File("report.json"), .. sets],
            new Dictionary<string, string> { ["DISPLAY"] = display!.Name });
        var output = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000) && game.ExitCode == 0, output.Result);
        var settings = JsonDocument.Parse(File.ReadAllText(folder.File("report.json"))).RootElement.GetProperty("settings");
        int V(string key) => settings.GetProperty(key).GetProperty("value").GetInt32();
        Assert.Equal((px, py, pw, ph), (V("windowX"), V("windowY"), V("windowWidth"), V("windowHeight")));
    }
}
