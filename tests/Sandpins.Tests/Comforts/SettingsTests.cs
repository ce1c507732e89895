/*
 * Checks the settings screen in two ways. The first test taps each control in a world it boots
 * itself and looks at the live objects right after each tap. The second drives two runs of the
 * program over one folder: a script changes the settings in the first, and the second, which has
 * no script, must report the same values.
 */
using System.Numerics;
using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game.Audio;
using Sandpins.Game.Comforts;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Comforts;

/// <summary>The settings screen: each control changes its setting at once, and every setting survives a restart.</summary>
public class SettingsTests
{
    /// <summary>
    /// Goes the player's way in, through Play, Esc and the pause menu's settings button, and fails
    /// here if another screen ends up on top. The world lives on the caller's folder, so the caller
    /// keeps that folder until the test is done.
    /// </summary>
    private static (World world, ScreenTaps taps) OpenSettings(string folder)
    {
        var world = GameWorlds.Boot(folder);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(10);
        var taps = new ScreenTaps(world);
        taps.Key(Key.Escape);
        taps.TapAll(ScreenControls.Settings);
        Assert.IsType<SettingsScreen>(ScreenManager.Instance.Top);
        return (world, taps);
    }

    [Fact]
    public void Each_control_applies_its_setting_the_moment_it_is_tapped()
    {
        using var folder = new TempFolder();
        var (world, taps) = OpenSettings(folder.Path);
        var sound = SoundBoard.Instance!;
        // The cases share one world and run in order, each starting from what the earlier ones
        // left: the second fullscreen tap undoes the first. Each check is a function because it
        // has to be evaluated after its taps. Two cases tap past a limit: effects start at 80 %,
        // so three steps of 10 would make 110 but stop at 100, and the second tap on the scale
        // finds it already at 75 %.
        var cases = new (string[] taps, Func<bool> applied, string what)[]
        {
            ([ScreenControls.Fullscreen], () => world.Window.IsFullscreen && world.Input.ScreenSize == new Vector2(1920, 1080), "fullscreen"),
            ([ScreenControls.Fullscreen], () => !world.Window.IsFullscreen && world.Input.ScreenSize == new Vector2(540, 960), "windowed again"),
            ([ScreenControls.MasterDown, ScreenControls.MasterDown, ScreenControls.MasterDown], () => Math.Abs(sound.MasterVolume - 0.7f) < 1e-6, "master 70 %"),
            ([ScreenControls.EffectsUp, ScreenControls.EffectsUp, ScreenControls.EffectsUp], () => sound.EffectsVolume == 1f, "effects stop at 100 %"),
            ([ScreenControls.Mute], () => sound.Muted, "muted"),
            ([ScreenControls.ReducedMotion], () => world.ReducedMotion, "reduced motion"),
            ([ScreenControls.UiScaleDown, ScreenControls.UiScaleDown], () => world.Ui.UserScale == 0.75f && world.Ui.ScaleFactor == 0.75f, "75 %, the smallest"),
            ([ScreenControls.FocusLoss], () => Preferences.Instance.FocusLoss == FocusLossBehaviour.KeepRunning, "focus: keep running"),
            ([ScreenControls.Confirmations], () => !Preferences.Instance.Confirmations, "no questions"),
            ([ScreenControls.AdsBetweenLevels], () => !Preferences.Instance.AdsBetweenLevels, "no banner or ads between levels"),
        };
        foreach (var (controls, applied, what) in cases)
        {
            taps.TapAll(controls);
            Assert.True(applied(), what);
        }
        // Still on the settings screen, every tap reached its control through the real pointer routing.
        Assert.IsType<SettingsScreen>(ScreenManager.Instance.Top);
    }

    [Fact]
    public void Every_setting_comes_back_after_a_restart()
    {
        using var folder = new TempFolder();
        // Each control is tapped once, so each setting ends one step from its default. The last
        // tap is at 1.7 s and the run lasts 2 s, which leaves it time to be handled before the
        // end.
        File.WriteAllText(folder.File("set.json"), """
            { "steps": [
              { "at": 0.2, "click": "Play" },
              { "at": 0.5, "key": "Escape" },
              { "at": 0.6, "tap": "PauseSettings" },
              { "at": 0.8, "tap": "SettingFullscreen" },
              { "at": 0.9, "tap": "SettingFocusLoss" },
              { "at": 1.0, "tap": "SettingMasterDown" },
              { "at": 1.1, "tap": "SettingEffectsDown" },
              { "at": 1.2, "tap": "SettingMute" },
              { "at": 1.3, "tap": "SettingReducedMotion" },
              { "at": 1.4, "tap": "SettingUiScaleDown" },
              { "at": 1.5, "tap": "SettingConfirmations" },
              { "at": 1.6, "tap": "SettingNotation" },
              { "at": 1.7, "tap": "SettingAdsBetweenLevels" }
            ] }
            """);
        var first = ProgramProcess.RunAndReport(folder, "--seconds", "2", "--script", folder.File("set.json"));
        Assert.Empty(first.GetProperty("missedInputs").EnumerateArray());
        var second = ProgramProcess.RunAndReport(folder, "--seconds", "0.5");
        // A setting missing from the report throws here, so one that was not kept fails the test
        // instead of passing as a zero.
        long Value(string key) => second.GetProperty("settings").GetProperty(key).GetProperty("value").GetInt64();
        // One step down takes the master volume from 100 to 90, the effects from 80 to 70 and the
        // scale from 100 to 75. Confirmations start on, so their single tap stores 0.
        Assert.Equal((1L, 0L, 90L, 70L, 1L, 1L, 75L, 0L), // focus: from "run muted" on to "keep running"
            (Value("fullscreen"), Value("focusLoss"), Value("masterVolume"), Value("effectsVolume"), Value("muted"),
                Value("reducedMotion"), Value("uiScale"), Value("confirmations")));
        Assert.Equal(1L, Value("notation"));
        Assert.Equal(0L, Value("adsBetweenLevels"));
        // Applied again at the start: fullscreen, and the interface at 75 %.
        Assert.True(second.GetProperty("fullscreen").GetBoolean());
        // The values above are the settings as reported; this one is the scale the interface is
        // really using, which shows that the setting was also applied.
        Assert.Equal(75, second.GetProperty("uiScale").GetProperty("inEffect").GetInt32());
        Assert.Equal(0, second.GetProperty("logErrors").GetInt32());
    }
}
