/*
 * Checks how a JSON script turns into input for the game and what the report says afterwards. Run
 * boots a world on a temporary folder and attaches a ScriptPlayer; the tests then step frames
 * themselves. At 60 frames a second, a step's "at" times 60 gives the frame it falls due on, so
 * each Frames call is placed around the steps it has to catch. The last test runs the whole
 * program as a separate process instead and reads its report, log and event file.
 */
using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Screens;
using Sandpins.Runs;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>Scripts drive the real game: taps go through the pointer routing, clicks press directly, and the
/// report says what could not be done.</summary>
public class ScriptSessionTests
{
    /// <summary>
    /// The script is attached before the caller steps a frame. The world keeps its data in the
    /// folder, so the caller has to hold the TempFolder for the whole test.
    /// </summary>
    private static (World world, ScriptPlayer player) Run(string json, TempFolder folder)
    {
        // No question before Reset sand: these scripts press it to see where presses go.
        var world = GameWorlds.Boot(folder.Path, sets: [new("confirmations", "0")]);
        var player = new ScriptPlayer(RunScript.Parse(json));
        player.Attach(world);
        return (world, player);
    }

    [Fact]
    public void A_tap_goes_to_whatever_covers_the_control_and_a_click_presses_the_control_itself()
    {
        using var folder = new TempFolder();
        var (world, player) = Run("""
            { "steps": [
              { "at": 0.10, "tap": "Play" },
              { "at": 0.30, "tap": "Next" },
              { "at": 0.40, "click": "Nowhere" },
              { "at": 0.50, "tap": "ResetSand" },
              { "at": 0.90, "click": "ResetSand" }
            ] }
            """, folder);
        // Twenty frames are a third of a second: Play (0.10) and the tap on Next (0.30) have
        // happened, the later steps have not. Win must come before frame 30, or the tap on
        // ResetSand at 0.50 would find the button uncovered.
        world.Frames(20);
        Assert.True(GameManager.Instance.IsPlaying());
        GameManager.Instance.Win(); // the win panel covers the HUD
        int loads = world.Scenes.LoadCount;
        // Stops at frame 50, about 0.83 s: the tap at 0.50 is done and the click at 0.90 still to
        // come, so the load count can tell the two apart.
        world.Frames(30);
        Assert.Equal(loads, world.Scenes.LoadCount); // the tap reached the win panel, not the button beneath
        world.Frames(30);
        Assert.Equal(loads + 1, world.Scenes.LoadCount); // the click pressed it all the same

        // Steps are numbered from 0 in the script's order. Step 4 is not in the list although it
        // aims at the same button: being covered stops a tap, not a click.
        Assert.Equal(
            [(1, "Next", "hidden"), (2, "Nowhere", "absent"), (3, "ResetSand", "covered")],
            player.MissedInputs.Select(m => (m.step, m.control, m.reason)));
        Assert.Equal(0.5, player.MissedInputs[2].at, 2);
    }

    [Fact]
    public void Hidden_and_disabled_controls_are_reported_as_missed()
    {
        using var folder = new TempFolder();
        var (world, player) = Run("""
            { "steps": [
              { "at": 0.1, "tap": "ResetSand" }, { "at": 0.2, "click": "Play" }, { "at": 0.3, "click": "Play" }, { "at": 0.4, "tap": "ResetSand" }
            ] }
            """, folder);
        // Steps 0 to 2 are due by now. The first click on Play starts the game, which hides the
        // button, so the second one is missed.
        world.Frames(20);
        Assert.True(GameManager.Instance.IsPlaying());
        ((UiButton)world.Ui.FindControl(HudBuilder.ResetSandControl)!).Interactable = false;
        int loads = world.Scenes.LoadCount;
        // Runs from frame 20 to 30, past the tap due at 0.40 (frame 24); the button is in view by
        // now, so the reason is disabled and not hidden.
        world.Frames(10);
        Assert.Equal(loads, world.Scenes.LoadCount);
        Assert.Equal([(0, "ResetSand", "hidden"), (2, "Play", "hidden"), (3, "ResetSand", "disabled")],
            player.MissedInputs.Select(m => (m.step, m.control, m.reason)));
    }

    /// <summary>
    /// Writes down the input a behaviour can still see during its own frame. Presses that the game
    /// has already consumed do not show up, so a missing entry tells as much as a present one.
    /// </summary>
    private sealed class InputProbe : Behaviour
    {
        public List<string> Log = new();
        public override void OnFrame()
        {
            var input = World.Input;
            if (input.GetMouseButtonDown(1)) Log.Add("right down");
            if (input.GetMouseButtonUp(1)) Log.Add("right up");
            if (input.GetMouseButtonDown(0)) Log.Add("left down");
            if (input.GetKeyDown(Key.M, KeyModifiers.Ctrl)) Log.Add("ctrl+M");
            if (input.GetKeyDown(Key.Escape)) Log.Add("Escape");
            if (input.FocusLostThisFrame) Log.Add("focus lost");
            if (input.FocusGainedThisFrame) Log.Add("focus back");
        }
    }

    [Fact]
    public void Keys_with_modifiers_the_right_button_and_focus_changes_reach_the_game()
    {
        using var folder = new TempFolder();
        var (world, _) = Run("""
            { "steps": [
              { "at": 0.10, "key": "M", "ctrl": true },
              { "at": 0.15, "key": "M" },
              { "at": 0.20, "key": "Escape" },
              { "at": 0.30, "press": { "screen": [270, 700] }, "button": "right" },
              { "at": 0.40, "release": {}, "button": "right" },
              { "at": 0.50, "focus": false },
              { "at": 0.60, "press": { "screen": [270, 700] } },
              { "at": 0.70, "focus": true }
            ] }
            """, folder);
        world.Frames(3); // the game scene is up
        var probe = world.CreateObject("probe").AddComponent<InputProbe>();
        var holder = world.CreateObject("drag").AddComponent<InputProbe>();
        world.Frames(17);
        // Taken at frame 20, after the right button went down at 0.30 and before focus goes at
        // 0.50, so the lock is held when the window loses focus.
        world.Pointer.Take(holder);
        // Carries the run to frame 60 (1.0 s), past the last step at 0.70. The exact list below
        // also proves an absence: the press at 0.60 would have added "left down".
        world.Frames(40);
        // Ctrl+M and Escape reached the game and were acted on before anything else could act on the same press
        // (muted, the pause menu open, both consumed).
        Assert.Equal(["right down", "right up", "focus lost", "focus back"], probe.Log);
        Assert.Equal(1, world.Store.GetInt("muted"));
        Assert.IsType<PauseMenuScreen>(ScreenManager.Instance.Top);
        // Losing focus freed the lock; the press made while the window was away never happened.
        Assert.False(world.Pointer.IsHeld);
        Assert.False(world.Input.PointerHeld);
    }

    [Fact]
    public void Steps_fall_due_by_run_time_while_game_time_stands_still()
    {
        using var folder = new TempFolder();
        var (world, player) = Run("""{ "steps": [ { "at": 1.0, "snapshot": "one second" } ] }""", folder);
        double? gameTimeAtSnapshot = null;
        // The variable stays null if the step is never taken, and reading Value at the end then
        // throws, so a missing snapshot fails the test.
        player.Snapshot = w => gameTimeAtSnapshot = w.Time.Time;
        world.Frames(30);
        world.Time.TimeScale = 0; // an overlay stops the game
        // Sixty more frames with game time frozen at 0.5: run time goes from 0.5 to 1.5 and passes
        // the step's 1.0 on the way. Measured by game time, the step would not fall due.
        HeadlessRunner.Run(world, frames: null, seconds: 1.0, delta: 1.0 / 60.0);
        Assert.Equal(90, world.Time.FrameCount);
        Assert.Equal(1.5, ScriptPlayer.RunTime(world), 3);
        Assert.Equal(0.5, world.Time.Time, 3);
        Assert.Equal(0.5, gameTimeAtSnapshot!.Value, 3);
    }

    [Fact]
    public void The_report_gives_snapshots_missed_inputs_controls_settings_and_both_clocks_and_events_carry_time_and_frame()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        File.WriteAllText(folder.File("play.json"), """
            { "steps": [
              { "at": 0.05, "snapshot": "menu" },
              { "at": 0.10, "tap": "Play" },
              { "at": 0.20, "tap": "Next" },
              { "at": 0.50, "snapshot": "playing" }
            ] }
            """);
        var report = folder.File("report.json");
        var (code, output) = ProgramProcess.Run(["--headless", "--quiet", "--seconds", "1", "--window", "1080x1920", "--data-dir", data,
            "--script", folder.File("play.json"), "--report", report, "--set", "coin=12abc"]);
        Assert.True(code == 0, output);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;

        Assert.Equal(1.0, r.GetProperty("runSeconds").GetDouble(), 3);
        Assert.Equal(1.0, r.GetProperty("gameSeconds").GetDouble(), 3);
        var menu = r.GetProperty("snapshots").GetProperty("menu");
        Assert.Equal("Null", menu.GetProperty("state").GetString());
        Assert.True(menu.GetProperty("controls").GetProperty("Play").GetProperty("interactable").GetBoolean());
        Assert.False(menu.TryGetProperty("snapshots", out _));
        Assert.Equal("Playing", r.GetProperty("snapshots").GetProperty("playing").GetProperty("state").GetString());

        var missed = r.GetProperty("missedInputs").EnumerateArray().Single();
        // Step 2 counts from 0 with the snapshots included: menu is 0, the tap on Play 1, the tap
        // on Next 2.
        Assert.Equal((2, "Next", "hidden"), (missed.GetProperty("step").GetInt32(), missed.GetProperty("control").GetString(), missed.GetProperty("reason").GetString()));

        // At twice the reference size every rectangle doubles: the reset button sits 32 px from the left and from the
        // banner's strip at the bottom.
        var reset = r.GetProperty("controls").GetProperty("ResetSand");
        // Worked at scale 2: the left edge is 16 doubled, the size 132 x 52 doubled. The top is
        // counted up from the bottom: window height, less the doubled banner strip, the 32 px gap
        // and the button's own height.
        Assert.Equal([32.0, 1920 - 2 * Sandpins.Game.UI.BannerStrip.Height - 32 - 104, 264, 104], reset.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()));
        Assert.True(reset.GetProperty("visible").GetBoolean() && reset.GetProperty("interactable").GetBoolean());
        Assert.False(r.GetProperty("controls").GetProperty("Next").GetProperty("visible").GetBoolean());

        var settings = r.GetProperty("settings");
        Assert.Equal(1, settings.GetProperty("SceneSaved").GetProperty("value").GetInt32());
        // The unreadable amount was set aside with the settings and read as 0, so the first-start gift stands alone.
        Assert.Equal(750, settings.GetProperty("coin").GetProperty("value").GetInt64());
        Assert.Contains(r.GetProperty("setAside").EnumerateArray(), f => f.GetString()!.StartsWith("settings.json.damaged-", StringComparison.Ordinal));
        Assert.Equal(RemoteKeys.BaseBoosterPrice.Default, r.GetProperty("remote").GetProperty("BaseBoosterPrice").GetInt32());
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("coin takes a whole number; stored as given", log);
        Assert.Contains("stored coin \"12abc\" is not an amount", log);

        var lines = File.ReadAllLines(Path.Combine(data, "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var started = lines.Single(l => l.GetProperty("event").GetString() == "level_started");
        // Play is tapped at 0.10 s, which is frame 6; two frames of slack are left for the level
        // to start. Frame 8 is 0.133 s of game time, hence the limit of 0.14 below.
        Assert.InRange(started.GetProperty("frame").GetInt64(), 6, 8);
        Assert.InRange(started.GetProperty("gameTime").GetDouble(), 0.1, 0.14);
    }
}
