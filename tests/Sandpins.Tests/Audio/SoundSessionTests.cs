/*
 * Checks the sound counts of whole sessions against a separate tally of what happened on the
 * board. One test runs the program headless as its own process and reads the counts from the JSON
 * report it leaves in a temporary folder. The other boots a world inside the test, steps it by
 * frames and asks its audio for the counts.
 */
using System.Text.Json;
using Sandpins.Game.Audio;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Audio;

/// <summary>Whole sessions: what the board played is what happened on it, counted in the report.</summary>
public class SoundSessionTests
{
    /// <summary>
    /// One unbroken drag straight down at x = 0, begun 0.4 s after the Play click, which is why a
    /// single Dig is expected.
    /// </summary>
    private const string DigScript = """
        { "steps": [
          { "at": 0.1, "click": "Play" },
          { "at": 0.5, "drag": { "from": { "world": [0, 4.3] }, "to": { "world": [0, -4.3] }, "seconds": 1.5 } }
        ] }
        """;

    [Fact]
    public void A_headless_dig_session_reports_one_scrape_and_a_tink_for_every_pin_hit()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("dig.json"), DigScript);
        var report = folder.File("report.json");
        var (code, output) = ProgramProcess.Run(["--headless", "--quiet", "--seconds", "12", "--data-dir", folder.Path,
            "--script", folder.File("dig.json"), "--report", report]);
        // Checked before the report is read, so a failed run shows the program's own output.
        Assert.True(code == 0, output);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var sounds = r.GetProperty("soundsPlayed");
        // The first ball is level 1 (price 1): each pin hit added 1 to the level's earnings, far apart enough
        // that none was held back.
        long hits = r.GetProperty("earnedInThisLevel").GetInt64();
        Assert.True(hits >= 3, $"only {hits} pin hits");
        Assert.Equal(hits, sounds.GetProperty("PinHit").GetInt32());
        Assert.Equal(1, sounds.GetProperty("Dig").GetInt32());
    }

    [Fact]
    public void A_busy_board_sounds_its_pins_booster_and_gate_within_their_limits()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path, Level101SessionTests.Remote);
        int hits = 0;
        Action<Pin, Ball, long> count = (_, _, _) => hits++;
        // The delegate is kept in a variable so that the finally block removes the same one.
        GameEvents.Of(world).PinPaid += count;
        try
        {
            world.Frames(30);
            GameManager.Instance.Play();
            for (int i = 0; i < 12; i++) IncrementalManager.Instance.NewBall();
            world.Frames(60 * 20);
        }
        finally { GameEvents.Of(world).PinPaid -= count; }
        var played = world.Audio;
        Assert.True(played.PlayedCount("Booster") > 0, "no booster sound");
        Assert.True(played.PlayedCount("GateClone") > 0, "no gate sound");
        // Twelve balls can hit pins closer together than the limit allows, so the hits are only an
        // upper bound here.
        Assert.InRange(played.PlayedCount("PinHit"), 1, hits);
        // Never more than one tink per interval of the 20 s.
        Assert.True(played.PlayedCount("PinHit") <= 20 / EffectLimits.Of(SoundEffect.PinHit).MinIntervalSeconds + 1);
    }
}
