/*
 * Checks the sound board inside a running game by swapping in a device that records requests. Each
 * test boots its own world, drives the board through Play, its volumes or the game manager, then
 * compares two views: the counts kept by world.Audio and the volumes the recorder received. Repeat
 * limits and the scrape's fade run on game time, so those tests must step the world between calls.
 */
using Sandpins.Engine;
using Sandpins.Game.Audio;
using Sandpins.Game.Core;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Audio;

/// <summary>The sound board in a booted game: one-line effects, volumes and mute, repeat limits, the scrape, the win.</summary>
public class SoundBoardTests
{
    /// <summary>
    /// The recorder goes in only after five frames, so sounds from the boot itself never reach its
    /// lists.
    /// </summary>
    private static (World world, SoundBoard board, RecordingAudioDevice device) Boot()
    {
        var world = GameWorlds.Boot();
        world.Frames(5);
        var device = new RecordingAudioDevice();
        world.Audio.Device = device;
        return (world, SoundBoard.Instance!, device);
    }

    private static float Loudness(SoundEffect e) => EffectLimits.Of(e).Loudness;

    [Theory]
    [InlineData(SoundEffect.Purchase)]
    [InlineData(SoundEffect.PurchaseRefused)]
    [InlineData(SoundEffect.Merge)]
    [InlineData(SoundEffect.LevelWon)]
    public void An_effect_plays_with_one_call_at_its_loudness_under_both_volumes(SoundEffect effect)
    {
        var (world, board, device) = Boot();
        board.MasterVolume = 0.5f;
        board.EffectsVolume = 0.5f;
        Assert.True(board.Play(effect));
        Assert.Equal(1, world.Audio.PlayedCount(effect.ToString()));
        var play = Assert.Single(device.Plays);
        Assert.Equal(effect.ToString(), play.clip);
        // The two volumes multiply: 0.5 × 0.5 leaves a quarter of the effect's own loudness.
        Assert.Equal(Loudness(effect) * 0.25f, play.volume, 5);
        Assert.Equal((1f, 0f), (play.pitch, play.pan));
    }

    [Fact]
    public void Muted_or_at_zero_volume_nothing_plays_or_counts_and_volumes_stay_in_range()
    {
        var (world, board, device) = Boot();
        board.Muted = true;
        Assert.False(board.Play(SoundEffect.Purchase));
        board.Muted = false;
        board.EffectsVolume = 0f;
        Assert.False(board.Play(SoundEffect.Purchase));
        Assert.Empty(device.Plays);
        Assert.Equal(0, world.Audio.PlayedCount("Purchase"));

        // NaN must read back as 0; a plain Math.Clamp would let it through.
        foreach (var (set, read) in new[] { (2f, 1f), (-1f, 0f), (float.NaN, 0f), (0.3f, 0.3f) })
        {
            board.MasterVolume = set;
            Assert.Equal(read, board.MasterVolume);
        }
    }

    [Fact]
    public void A_flood_of_pin_hits_becomes_a_patter_that_softens_as_voices_pile_up()
    {
        var (world, board, device) = Boot();
        // 500 hits every frame for a second.
        for (int frame = 0; frame < 60; frame++)
        {
            for (int i = 0; i < 500; i++) board.Play(SoundEffect.PinHit, SoundBoard.PinPitch(1));
            world.Step(1.0 / 60);
        }
        // 30,000 requests give 30 starts, one every second frame: the frame between falls inside
        // the repeat interval.
        Assert.Equal(30, world.Audio.PlayedCount("PinHit"));
        // Master volume is left out of the product, so this expectation needs its default to be 1.
        float full = Loudness(SoundEffect.PinHit) * board.EffectsVolume;
        Assert.Equal(full, device.Plays[0].volume, 5);
        // A tink lasts 0.16 s, so with one every two frames about five sound at once, each softer than a lone one.
        Assert.All(device.Plays.Skip(10), p => Assert.InRange(p.volume, full / MathF.Sqrt(6) - 1e-5f, full / MathF.Sqrt(4) + 1e-5f));
    }

    [Fact]
    public void The_scrape_rises_while_digging_dies_away_after_and_counts_once_per_stroke()
    {
        var (world, board, device) = Boot();
        // Play comes before the step in every frame, as a held dig would ask; the repeated calls
        // keep one stroke alive.
        void Stroke(int frames)
        {
            for (int i = 0; i < frames; i++) { board.Play(SoundEffect.Dig); world.Step(1.0 / 60); }
        }
        Stroke(20);
        Assert.Equal(1f, board.DigLevel);
        Assert.Equal(Loudness(SoundEffect.Dig) * board.EffectsVolume, device.LoopLevels[^1], 5);
        // The hold (0.12 s) and the release (0.2 s) later it is silent.
        world.Frames(12);
        // 12 frames are 0.2 s: the 0.12 s hold is over and 0.08 s of the 0.2 s release has run.
        Assert.True(board.DigLevel is > 0f and < 1f, $"level {board.DigLevel} while fading");
        // 22 frames in all are about 0.37 s, past the 0.32 s that hold and release take together.
        world.Frames(10);
        Assert.Equal(0f, board.DigLevel);
        Assert.Equal(0f, device.LoopLevels[^1]);
        Assert.Equal(1, world.Audio.PlayedCount("Dig"));
        // The scrape had fallen silent, so digging again counts as a second stroke.
        Stroke(5);
        Assert.Equal(2, world.Audio.PlayedCount("Dig"));
    }

    [Fact]
    public void A_won_level_plays_the_fanfare_once_in_every_scene()
    {
        var (world, board, _) = Boot();
        GameManager.Instance.Play();
        GameManager.Instance.Win();
        Assert.Equal(1, world.Audio.PlayedCount("LevelWon"));

        SceneManagement.load();
        world.Frames(90); // a new game scene, more than the fanfare's repeat interval later
        // The board outlives the scene change, and the count carries on from 1 to 2.
        Assert.Same(board, SoundBoard.Instance);
        GameManager.Instance.Play();
        GameManager.Instance.Win();
        Assert.Equal(2, world.Audio.PlayedCount("LevelWon"));
    }
}
