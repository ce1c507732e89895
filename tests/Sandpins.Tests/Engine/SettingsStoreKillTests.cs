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
        Assert.True(sawWrites >= Chains * RunsPerChain / 2, $"only {sawWrites} runs wrote the store before being killed");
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
            var settings = Path.Combine(folder.Path, SettingsStore.FileName);
            var before = File.Exists(settings) ? File.GetLastWriteTimeUtc(settings) : DateTime.MinValue;
            using var p = ProgramProcess.Start(["--headless", "--seconds", "100000000", "--quiet", "--data-dir", folder.Path,
                "--set", "earnedMultiplier=2", "--set", "multiplierRemainingTime=50000000"]);
            // Half the kills fall at a random moment of the boot, half at a random moment once this run rewrites the
            // store (waiting for its first write, so a busy machine cannot push every kill before it).
            if (run % 2 == 0) Thread.Sleep(random.Next(150, 1200));
            else
            {
                var wait = System.Diagnostics.Stopwatch.StartNew();
                while (!p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(30) &&
                       (!File.Exists(settings) || File.GetLastWriteTimeUtc(settings) == before)) Thread.Sleep(5);
                Thread.Sleep(random.Next(0, 400));
            }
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
