using Sandpins.Engine;
using Sandpins.Game;

namespace Sandpins.Bench.Persistence;

/// <summary>
/// Boots the game on copies of a <see cref="StartupFixture"/> folder several times in one process and prints the
/// update time of the first frames of each boot: the first boot pays the JIT, later ones show the steady cost.
/// Usage: Sandpins.Bench startup-load FIXTURE [BOOTS]
/// </summary>
public static class StartupLoadRun
{
    public static int Run(string[] args)
    {
        var fixture = Path.GetFullPath(args[1]);
        int boots = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3;
        for (int boot = 0; boot < boots; boot++)
        {
            var folder = Path.Combine(Path.GetTempPath(), $"sandpins-startup-{Guid.NewGuid():N}");
            Copy(fixture, folder);
            var world = GameBootstrap.CreateWorld(new GameRunOptions { DataFolder = folder, RandomSeed = 1 });
            GameBootstrap.Boot(world);
            var save = Sandpins.Game.Persistence.SaveManager.InstanceOrNull;
            int frames = 0, replayFrames = 0;
            for (; frames < 600 || (frames < FrameStats.KeptFrames && !(save?.ReplayFinished ?? true)); frames++)
            {
                world.Step(1 / 60.0);
                save ??= Sandpins.Game.Persistence.SaveManager.InstanceOrNull;
                if (save is { ReplayFinished: false }) replayFrames = frames + 1;
            }
            var s = world.Loop.Stats.UpdateSamples;
            Console.WriteLine($"boot {boot + 1}: first frames " + string.Join(" ", s.Take(8).Select(v => v.ToString("F1", System.Globalization.CultureInfo.InvariantCulture))) +
                              $" ms; max after them {s.Skip(8).Max():F1} ms; p50 {world.Loop.Stats.Update.P50:F2} ms; " +
                              $"the replay ran {replayFrames} frames, slowest of them {s.Take(replayFrames).Max():F1} ms, p90 {s.Take(replayFrames).Order().ElementAt((int)(replayFrames * 0.9)):F1} ms");
            world.Disk.WaitForWrites(); // the save writer is done before its folder goes
            world.Log.Dispose();
            Directory.Delete(folder, true);
        }
        return 0;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
