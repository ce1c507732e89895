using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Sandpins.Balance;

/// <summary>
/// The balance simulator's command line. With no options it plays all sixteen levels with the three policies, one
/// world per thread, and writes docs/balance.csv, docs/balance.png and the table in docs/balance.md.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sheet") return Sheet(args);
        if (args.Length > 0 && args[0] == "entry") return EntryRun.Run(args[1..]);
        BalanceOptions options;
        try { options = BalanceOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(BalanceOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(BalanceOptions.Usage);
            return 0;
        }
        var clock = Stopwatch.StartNew();
        var results = RunAll(options, r => Console.WriteLine(
            $"level {r.Level,2} {r.Policy,-9} {(r.Won ? "won" : "NOT WON")} in {r.GameSeconds / 60:0.0} min  income {r.IncomePerSecond}/s  " +
            $"buys {r.Purchases} merges {r.Merges} lost {r.BallsLost} stuck {r.BallsStuck}  ({r.WallSeconds:0} s wall){(r.StuckAt.Length > 0 ? "  stuck at " + r.StuckAt : "")}"));
        double wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{results.Count} sessions in {wall:0} s of wall time on {options.Threads} threads"));
        WriteOutputs(results, options, wall);
        return results.All(r => r.Won && r.BallsLost == 0 && r.BallsStuck == 0) ? 0 : 1;
    }

    /// <summary>"sheet OUT.png COLUMNS PICTURE...": the pictures in a grid, each under its file name.</summary>
    private static int Sheet(string[] args)
    {
        if (args.Length < 4 || !int.TryParse(args[2], out int columns) || columns < 1)
        {
            Console.Error.WriteLine("sheet needs OUT.png COLUMNS PICTURE...");
            return 2;
        }
        var font = Path.Combine(BalanceOptions.Parse([]).AssetsFolder, "Fonts", "DejaVuSans.ttf");
        ContactSheet.Save(args[3..], columns, args[1], font);
        Console.WriteLine($"wrote {args[1]}");
        return 0;
    }

    /// <summary>Writes the CSV and the PNG to the out folder (when there is one) and, for a full run, the table in docs/balance.md.</summary>
    public static void WriteOutputs(IReadOnlyList<SessionResult> results, BalanceOptions options, double wallSeconds)
    {
        if (options.OutFolder == null) return;
        Directory.CreateDirectory(options.OutFolder);
        var csv = Path.Combine(options.OutFolder, options.OutputName + ".csv");
        var png = Path.Combine(options.OutFolder, options.OutputName + ".png");
        File.WriteAllText(csv, BalanceTable.Csv(results));
        CurvePlot.Save(results, png, options.AssetsFolder);
        Console.WriteLine($"wrote {csv} and {png}");
        if (options.Readme == null) return;
        BalanceReadme.Update(options.Readme, results, options, wallSeconds, Path.GetRelativePath(Path.GetDirectoryName(options.Readme)!, png));
        Console.WriteLine($"updated the Balance section of {options.Readme}");
    }

    /// <summary>Plays every (level, policy) of <paramref name="options"/>, longest first, each on a thread of its own.</summary>
    public static List<SessionResult> RunAll(BalanceOptions options, Action<SessionResult>? done = null)
    {
        var routes = Routes.Load(options.RoutesFile);
        var jobs = new ConcurrentQueue<(int level, string policy)>(
            options.Levels.SelectMany(l => options.Policies.Select(p => (l, p)))
                .OrderBy(j => j.p == "idle" ? 0 : j.p == "casual" ? 1 : 2).ThenByDescending(j => j.l));
        var results = new ConcurrentBag<SessionResult>();
        var errors = new ConcurrentBag<Exception>();
        var threads = Enumerable.Range(0, options.Threads).Select(_ => new Thread(() =>
        {
            while (jobs.TryDequeue(out var job))
            {
                try
                {
                    var r = RunOne(job.level, job.policy, routes, options);
                    results.Add(r);
                    lock (results) done?.Invoke(r);
                }
                catch (Exception e) { errors.Add(new InvalidOperationException($"level {job.level} {job.policy}: {e.Message}", e)); }
            }
        }, 16 * 1024 * 1024)).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (!errors.IsEmpty) throw new AggregateException(errors);
        return results.OrderBy(r => r.Level).ThenBy(r => Array.IndexOf(BalanceOptions.AllPolicies, r.Policy)).ToList();
    }

    public static SessionResult RunOne(int level, string policy, Dictionary<int, Routes> routes, BalanceOptions options)
    {
        if (!routes.TryGetValue(level, out var r)) throw new InvalidOperationException($"{options.RoutesFile} has no routes for level {level}");
        Policy p = policy switch
        {
            "idle" => new IdlePolicy(r),
            "casual" => new CasualPolicy(r),
            "efficient" => new EfficientPolicy(r),
            "newcomer" => new NewcomerPolicy(r),
            _ => throw new ArgumentException($"unknown policy {policy}"),
        };
        // Each (level, policy) has a seed of its own, so a run of a few levels plays them as the full run does.
        using var session = new Session(level, options.AssetsFolder, options.Seed * 1000 + level * 10 + Array.IndexOf(BalanceOptions.AllPolicies, policy),
            options.TutorialDone, options.RemoteConfigFile);
        return session.Play(p, options.CapMinutes * 60, options.SaveAfter, options.SaveFolder);
    }
}
