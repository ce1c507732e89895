using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Engine;

public class SettingsStoreKillTests
{
    /// <summary>25 kills in all, in independent chains that run side by side, each on its own data folder.</summary>
    private const int Chains = 5, RunsPerChain = 5;

    [Fact]
    public void A_game_killed_at_random_moments_always_leaves_a_readable_store()
    {
        var chains = Enumerable.Range(0, Chains)
            .Select(chain => Task.Factory.StartNew(() => KillChain(seed: 2026 + chain), TaskCreationOptions.LongRunning))
            .ToArray();
        Task.WaitAll(chains);
        int sawWrites = chains.Sum(c => c.Result);
        Assert.True(sawWrites > 10, $"only {sawWrites} runs wrote the store before being killed");
    }

    private static int KillChain(int seed)
    {
        using var folder = new TempFolder();
        var random = new Random(seed);
        int sawWrites = 0;
        for (int run = 0; run < RunsPerChain; run++)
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
        return sawWrites;
    }
}
