/*
 * Boots the game with a chosen focus-loss setting and feeds it window focus through a hook that
 * runs after each input poll. The first test loses and regains focus, checking the save, the
 * clock, the game state and the sound; the second never has focus at all and must keep playing.
 */
using Sandpins.Engine;
using Sandpins.Game.Audio;
using Sandpins.Game.Comforts;
using Sandpins.Game.Core;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Comforts;

/// <summary>What losing the window's focus does, as the player chose: every choice saves at once first.</summary>
public class FocusTests
{
    [Theory]
    [InlineData(FocusLossBehaviour.KeepRunning, false, false)]
    [InlineData(FocusLossBehaviour.Pause, true, false)]
    [InlineData(FocusLossBehaviour.KeepRunningMuted, false, true)]
    public void Losing_focus_saves_then_keeps_running_pauses_or_mutes_until_the_focus_is_back(FocusLossBehaviour behaviour, bool pauses, bool mutes)
    {
        using var folder = new TempFolder();
        var clock = new FixedClock(new DateTime(2026, 5, 1, 9, 30, 0, DateTimeKind.Local));
        var world = GameWorlds.Boot(folder.Path, sets: [new("focusLoss", ((int)behaviour).ToString())], clock: clock);
        bool focused = true;
        // The hook reads the captured variable anew on each poll, so assigning focused takes
        // effect in the next frame.
        world.Loop.AfterInputPoll += w => w.Input.SetFocus(focused);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30);
        world.Disk.WaitForWrites();
        // With pending writes finished and the file deleted, settings found later can only have
        // been written after this point.
        File.Delete(folder.File("settings.json"));
        // Moving the clock to 9:33 tells the focus-loss save apart from one stamped at boot.
        clock.Now = clock.Now.AddMinutes(3);

        focused = false;
        world.Frames(1);
        // Read one frame after the loss, so the frame that handles it is not counted. Over the
        // next 60 frames time must stand exactly still when pausing and move on otherwise.
        double time = world.Time.Time;
        world.Frames(60);
        // Saved the moment the focus went: the settings, with the time the game was last seen.
        world.Disk.WaitForWrites();
        var onDisk = new SettingsStore(folder.Path);
        Assert.Equal(new DateTimeOffset(clock.Now).ToUnixTimeSeconds(), StoreKeys.LastSeen.TryRead(onDisk));
        Assert.Equal(pauses, world.Time.Time == time);
        Assert.Equal(pauses ? GameStatus.Pause : GameStatus.Playing, GameManager.Instance.GameStatus);
        Assert.Equal(mutes, SoundBoard.Instance!.Muted);
        Assert.False(Preferences.Instance.Muted); // the mute setting itself stays off

        focused = true;
        world.Frames(2);
        Assert.Equal(GameStatus.Playing, GameManager.Instance.GameStatus);
        Assert.False(SoundBoard.Instance.Muted);
        Assert.True(world.Time.Time > time);
    }

    [Fact]
    public void A_window_that_never_had_focus_is_not_taken_to_have_lost_it()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path, sets: [new("focusLoss", "1")]);
        // Focus is reported as absent from the first frame on, so there is no change from focused
        // to unfocused to react to.
        world.Loop.AfterInputPoll += w => w.Input.SetFocus(false);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30);
        Assert.Equal(GameStatus.Playing, GameManager.Instance.GameStatus);
    }
}
