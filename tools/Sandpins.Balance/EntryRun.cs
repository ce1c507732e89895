using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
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
    /// <summary>The level's progress at the start of a measurement: no minute of any board reaches 0 from here.</summary>
    private const long NeverWon = -1_000_000_000_000;
    public static readonly int[] DefaultLevels = [1, 10, 16];

    public sealed record Row(int Level, int Capacity, int Owned, double MeanClones, int FewestInPlay, double MeanInPlay, int MostWaiting, double TripsPerSecond, double IncomePerSecond);

    public const string Usage = """
        dotnet run -c Release --project tools/Sandpins.Balance -- entry [--route casual|wide|efficient] [--counts A,B,...] [--seed N] [LEVEL...]
          --route    the casual player's route as it digs it, that route three strokes wide (0.45 to each side;
                     the default, as the entry sessions of the tests dig it), or the efficient player's routes
          --counts   balls owned (default: a third, two thirds and all of each board's capacity)
          LEVEL...   levels to measure (default 1 10 16)
        """;

    public static int Run(IReadOnlyList<string> args)
    {
        string route = "wide";
        int seed = 1;
        int[]? counts = null;
        var levels = new List<int>();
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--route": route = Next(); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--counts": counts = Next().Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray(); break;
                    default: levels.Add(int.Parse(args[i], CultureInfo.InvariantCulture)); break;
                }
            }
            if (route is not ("casual" or "wide" or "efficient")) throw new ArgumentException($"unknown route '{route}'");
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (levels.Count == 0) levels.AddRange(DefaultLevels);
        var options = BalanceOptions.Parse(["--seed", seed.ToString(CultureInfo.InvariantCulture)]);
        var routes = Routes.Load(options.RoutesFile);
        // A positive share is thirds of the capacity; a negative one a plain count.
        var jobs = new List<(int level, int share)>();
        foreach (var l in levels)
            if (counts != null) foreach (var c in counts) jobs.Add((l, -c));
            else for (int share = 1; share <= 3; share++) jobs.Add((l, share));
        var rows = new ConcurrentBag<Row>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(options.Threads, jobs.Count) },
            job => rows.Add(Measure(job.level, job.share, options, Lines(routes[job.level], route))));
        Console.WriteLine(Table(rows.OrderBy(r => r.Level).ThenBy(r => r.Owned).ToList()));
        return 0;
    }

    /// <summary>The strokes of a route: a player's own, or the casual one dug three strokes wide.</summary>
    public static List<List<Vector2>> Lines(Routes route, string name) => name switch
    {
        "efficient" => route.Efficient,
        "casual" => route.Casual,
        _ => route.Casual
            .Concat(route.Casual.Select(l => Shifted(l, WideOffset)))
            .Concat(route.Casual.Select(l => Shifted(l, -WideOffset))).ToList(),
    };

    /// <summary>How far to each side of the casual route the wide route's extra strokes run, world units.</summary>
    public const float WideOffset = 0.45f;
    /// <summary>Farthest from the board's middle a shifted stroke goes, world units (inside the side walls).</summary>
    private const float SideLimit = 2.9f;

    private static List<Vector2> Shifted(List<Vector2> line, float dx) =>
        line.Select(p => new Vector2(Math.Clamp(p.X + dx, -SideLimit, SideLimit), p.Y)).ToList();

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

    /// <summary>One row: <paramref name="share"/> thirds of the capacity owned, or, when negative, that many balls.</summary>
    public static Row Measure(int level, int share, BalanceOptions options, List<List<Vector2>> lines)
    {
        using var s = new Session(level, options.AssetsFolder, options.Seed * 1000 + level * 10 + Math.Abs(share), tutorialDone: true);
        s.Begin();
        foreach (var line in lines)
            foreach (var _ in s.Hands.Dig(line)) s.World.Step(Session.FrameSeconds);
        var loop = LevelLoop.Instance;
        int capacity = loop.ballCapacity;
        int owned = share < 0 ? -share : (int)Math.Round(capacity * share / 3.0);
        var spawn = loop.SpawnPoint!.Position;
        // The level must not be won while it is watched (a win clears the board): its progress starts far below 0.
        DataManager.Instance.EarnedInThisLevel = NeverWon;
        for (int i = BallCapacity.OwnedBalls(s.World); i < owned; i++)
            ItemManager.Instance.CreateBall(spawn, false, level).Initialize("entry" + i);
        Step(s, Settle, null);
        long paid = 0;
        void OnPaid(Pin pin, Ball ball, long payout) => paid += payout;
        var events = Sandpins.Game.Core.GameEvents.Of(s.World);
        events.PinPaid += OnPaid;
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
        finally { events.PinPaid -= OnPaid; }
        if (Sandpins.Game.Core.GameManager.InstanceOrNull?.GameStatus != Sandpins.Game.Core.GameStatus.Playing)
            throw new InvalidOperationException($"level {level} stopped playing while it was measured");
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
