using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;

namespace Sandpins.Balance;

/// <summary>
/// "entry": how many of the balls a player owns are really in play, and what they earn, at a third, two thirds and
/// all of a board's capacity. Each run boots the level as the balance sessions do, digs the casual player's route,
/// brings the owned balls up to the count (balls of the level, made at the spawn point as a purchase makes them),
/// lets the board settle for <see cref="Settle"/> seconds and then watches it for <see cref="Watch"/> seconds:
/// the fewest and the mean of the owned balls in play (on the board, not waiting to enter), the most waiting, and
/// the coins the pins paid per second.
/// </summary>
public static class EntryRun
{
    public const double Settle = 10, Watch = 60;
    public static readonly int[] DefaultLevels = [1, 10, 16];

    public sealed record Row(int Level, int Capacity, int Owned, double MeanClones, int FewestInPlay, double MeanInPlay, int MostWaiting, double TripsPerSecond, double IncomePerSecond);

    public static int Run(IReadOnlyList<string> args)
    {
        var levels = args.Count > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : DefaultLevels;
        var options = BalanceOptions.Parse([]);
        var routes = Routes.Load(options.RoutesFile);
        var jobs = new List<(int level, int share)>();
        var counts = Environment.GetEnvironmentVariable("ENTRY_COUNTS");
        foreach (var l in levels)
            if (counts != null) foreach (var c in counts.Split(',')) jobs.Add((l, -int.Parse(c, CultureInfo.InvariantCulture)));
            else for (int share = 1; share <= 3; share++) jobs.Add((l, share));
        var rows = new ConcurrentBag<Row>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(options.Threads, jobs.Count) },
            job => rows.Add(Measure(job.level, job.share, options, routes[job.level])));
        Console.WriteLine(Table(rows.OrderBy(r => r.Level).ThenBy(r => r.Owned).ToList()));
        return 0;
    }

    public static string Table(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | capacity | owned | clones | in play: fewest | in play: mean | most waiting | trips /s | income /s |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level} | {r.Capacity} | {r.Owned} | {r.MeanClones:0.0} | {r.FewestInPlay} | {r.MeanInPlay:0.0} | {r.MostWaiting} | {r.TripsPerSecond:0.0} | {r.IncomePerSecond:0} |"));
        return sb.ToString();
    }

    private static Row Measure(int level, int share, BalanceOptions options, Routes route)
    {
        using var s = new Session(level, options.AssetsFolder, options.Seed * 1000 + level * 10 + Math.Abs(share), tutorialDone: true);
        s.Begin();
        var lines = Environment.GetEnvironmentVariable("ENTRY_ROUTE") switch
        {
            "efficient" => route.Efficient,
            "idle" => [route.Idle],
            "wide" => route.Casual.Concat(route.Casual.Select(l => l.Select(p => p + new System.Numerics.Vector2(0.45f, 0)).ToList()))
                .Concat(route.Casual.Select(l => l.Select(p => p + new System.Numerics.Vector2(-0.45f, 0)).ToList())).ToList(),
            _ => route.Casual,
        };
        foreach (var line in lines)
            foreach (var _ in s.Hands.Dig(line)) s.World.Step(Session.FrameSeconds);
        var loop = LevelLoop.Instance;
        int capacity = loop.ballCapacity;
        int owned = share < 0 ? -share : (int)Math.Round(capacity * share / 3.0);
        var spawn = loop.SpawnPoint!.Position;
        for (int i = BallCapacity.OwnedBalls(s.World); i < owned; i++)
            ItemManager.Instance.CreateBall(spawn, false, level).Initialize("entry" + i);
        Step(s, Settle, null);
        long paid = 0;
        void OnPaid(Pin pin, Ball ball, long payout)
        {
            if (pin.World == s.World) paid += payout;
        }
        Pin.Paid += OnPaid;
        int enteredBefore = loop.Queue?.Entered ?? 0;
        int fewest = int.MaxValue, mostWaiting = 0;
        double sum = 0;
        int frames = 0;
        double clones = 0;
        try
        {
            Step(s, Watch, () =>
            {
                int inPlay = BallRoster.Of(s.World).Count(b => !b.isClone && !b.isBusy);
                clones += BallRoster.Of(s.World).Count(b => b.isClone);
                fewest = Math.Min(fewest, inPlay);
                sum += inPlay;
                frames++;
                mostWaiting = Math.Max(mostWaiting, loop.Queue?.Waiting ?? 0);
            });
        }
        finally { Pin.Paid -= OnPaid; }
        return new Row(level, capacity, BallCapacity.OwnedBalls(s.World), clones / Math.Max(1, frames), fewest, sum / Math.Max(1, frames), mostWaiting,
            ((loop.Queue?.Entered ?? 0) - enteredBefore) / Watch, paid / Watch);
    }

    private static void Step(Session s, double seconds, Action? each)
    {
        double until = s.World.Time.Time + seconds;
        while (s.World.Time.Time < until)
        {
            s.World.Step(Session.FrameSeconds);
            each?.Invoke();
        }
    }
}
