using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Engine;

public class SettingsStoreKillTests
{
    [Fact]
    public void A_game_killed_at_random_moments_always_leaves_a_readable_store()
    {
        using var folder = new TempFolder();
        var random = new Random(2026);
        int sawWrites = 0;
        for (int run = 0; run < 25; run++)
        {
            // The doubled-income count-down rewrites the store every second of game time, which headless is
            // a few milliseconds of real time.
            using var p = ProgramProcess.Start(["--headless", "--seconds", "100000000", "--quiet", "--data-dir", folder.Path,
                "--set", "earnedMultiplier=2", "--set", "multiplierRemainingTime=50000000"]);
            Thread.Sleep(random.Next(150, 700));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            var log = new Log(null, echoToConsole: false);
            var store = new SettingsStore(folder.Path, log);
            Assert.Empty(Directory.GetFiles(folder.Path, SettingsStore.FileName + ".damaged-*"));
            if (!store.HasKey("multiplierRemainingTime")) continue; // killed before the first write
            sawWrites++;
            int left = store.GetInt("multiplierRemainingTime", -1);
            Assert.InRange(left, 0, 50_000_000);
            Assert.Equal(2, store.GetInt("earnedMultiplier"));
        }
        Assert.True(sawWrites > 10, $"only {sawWrites} runs wrote the store before being killed");
    }
}
