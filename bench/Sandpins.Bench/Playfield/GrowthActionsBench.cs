using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Playfield;
using Sandpins.Runs;

namespace Sandpins.Bench.Playfield;

/// <summary>
/// What a purchase, the start of a merge and the drop of an item add to their frame with N balls on dug level 1
/// (<c>--stress N</c>, the measuring script's channels). Each round, after a warm-up: plain frames, a frame in which the
/// P key buys a pin, the new pin carried off the spawn spot and dropped (the drop's frame is measured), plain frames, a
/// frame in which the M key starts a merge, and the merge played out. Every action frame is compared with the median
/// of the plain frames just before it, so both see the same load of the machine; so is every frame in which the
/// settings were written. Three ways of saving take turns: the saves flushed to the disk by the save writer behind the
/// frame (the game), flushed on the frame's own thread (as before the writer), and not written at all (the game's own
/// work, the baseline).
/// Run: <c>dotnet run -c Release --project bench/Sandpins.Bench -- growth-actions [N] [--rounds R] [--sessions S]</c>
/// </summary>
public static class GrowthActionsBench
{
    private const double Frame = 1.0 / 60.0;
    private const int PlainFrames = 12;

    public static int Run(string[] args)
    {
        int balls = 500, rounds = 18, sessions = 3;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--sessions") sessions = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else balls = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        Console.WriteLine($"{balls} balls, {sessions} sessions of {rounds} rounds for each way of saving; each cell: median / p90 / p99 ms");
        Console.WriteLine("| saves | quiet frame median ms | purchase adds | merge start adds | drop adds | settings write adds |");
        Console.WriteLine("|---|---|---|---|---|---|");
        // The ways of saving take turns session by session, so each sees the machine's load of the same minutes.
        var all = Enum.GetValues<Disk>().ToDictionary(d => d, _ => new Samples());
        // A short session first, not counted: the first purchase, merge and drop of the process compile their code.
        foreach (var disk in Enum.GetValues<Disk>()) Measure(balls, 4, disk, new Samples());
        for (int s = 0; s < sessions; s++)
            foreach (var disk in Enum.GetValues<Disk>()) Measure(balls, rounds, disk, all[disk]);
        foreach (var (disk, r) in all)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"| {Names[(int)disk]} | {Median(r.Quiet):F3} | {Cell(r.Purchase)} | {Cell(r.Merge)} | {Cell(r.Drop)} | {Cell(r.Flush)} |"));
            if (r.Pins < rounds * sessions || r.Merges < rounds * sessions)
                Console.WriteLine($"   only {r.Pins} pins bought and {r.Merges} merges in {rounds * sessions} rounds");
        }
        return 0;
    }

    /// <summary>How the saves reach the disk: as the game writes them (flushed, on the save writer's thread), flushed
    /// on the frame's own thread (the way they were written before the writer), or not at all (the game's own work).</summary>
    private enum Disk { Behind, OnFrame, Discarded }

    private static readonly string[] Names =
        ["flushed behind the frame (the game)", "flushed on the frame (before)", "not written (the game's work alone)"];

    /// <summary>What each action added to its frame, over all sessions of one way of saving.</summary>
    private sealed class Samples
    {
        public readonly List<double> Quiet = new(), Purchase = new(), Merge = new(), Drop = new(), Flush = new();
        public int Pins, Merges;
    }

    private static void Measure(int balls, int rounds, Disk disk, Samples into)
    {
        var data = Directory.CreateTempSubdirectory("sandpins-growth-");
        try
        {
            var world = GameBootstrap.CreateWorld(new GameRunOptions
            {
                DataFolder = data.FullName,
                RandomSeed = 11,
                StressBalls = balls,
                FileSystem = disk == Disk.Discarded ? new DiscardingFileSystem() : null,
                WriteSavesBehind = disk == Disk.Behind,
                StoreValues = [new("coin", "1000000000000"), .. Finished.Tutorial],
            });
            new ScriptPlayer(RunScript.Load(LevelLoadBench.Script)).Attach(world);
            var mouse = new Pointer(world);
            GameBootstrap.Boot(world);
            for (int i = 0; i < (int)(LevelLoadBench.WarmupSeconds / Frame); i++) world.Step(Frame);

            // Frames with nothing bought, merged or dragged, and what the growth controls' own hooks take of them.
            var quiet = new List<double>();
            var flushes = new List<double>();
            for (int i = 0; i < 600; i++)
            {
                // A coin earned every second, as a paying board earns them: the store writes itself about a second later.
                if (i % 60 == 0) Game.Economy.DataManager.Instance.AddCoin(1);
                quiet.Add(Timed(world, flushes));
            }
            if (disk == Disk.Behind && rounds > 4 && into.Purchase.Count == 0)
                Console.WriteLine(FormattableString.Invariant($"   the growth controls' hooks: {HooksMicroseconds(world):F1} µs a frame"));
            into.Quiet.AddRange(quiet);
            // A frame in which the settings were written, against the median of this session's quiet frames.
            double typical = Median(quiet);
            into.Flush.AddRange(flushes.Select(f => f - typical));
            var spot = Game.Economy.IncrementalManager.Instance.defaultSpawnPoint!.Position;
            // The gift pin first leaves the spot; each bought pin goes to the next place on a grid of free spots.
            var places = Places(world, spot);
            Carry(world, mouse, spot, places[0]);
            var pins = Game.Economy.UpgradeManager.Instance.GetFeature(ItemKinds.Pin.Title);
            for (int round = 0; round < rounds && round + 1 < places.Count; round++)
            {
                double baseline = Median(Plain(world, into.Flush));
                int pinsBefore = pins.CurrentLevel;
                world.Input.TapKey(Key.P);
                into.Purchase.Add(Timed(world) - baseline);
                if (pins.CurrentLevel > pinsBefore) into.Pins++;
                for (int i = 0; i < 30; i++) world.Step(Frame); // the pop
                into.Drop.Add(Carry(world, mouse, spot, places[round + 1]) - Median(Plain(world, into.Flush)));

                baseline = Median(Plain(world, into.Flush));
                int before = Game.Economy.MergeManager.Instance.mergeCount;
                world.Input.TapKey(Key.M);
                into.Merge.Add(Timed(world) - baseline);
                if (Game.Economy.MergeManager.Instance.mergeCount > before) into.Merges++;
                for (int i = 0; i < 150; i++) world.Step(Frame); // the merge plays out
            }
            world.Shutdown();
            world.Log.Dispose();
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>Microseconds the growth controls' per-frame and per-step hooks take together, over 2,000 calls.</summary>
    private static double HooksMicroseconds(World world)
    {
        var merge = Game.Economy.MergeManager.Instance;
        var cards = Game.UI.UpgradeSystemUIManager.Instance;
        var spawn = Game.Economy.IncrementalManager.Instance;
        var dragger = ItemDragger.Instance;
        const int n = 2000;
        double Time(Action hook)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) hook();
            return Stopwatch.GetElapsedTime(t0).TotalMicroseconds / n;
        }
        double mb = Time(() => merge.MergeableBalls()), own = Time(() => BallCapacity.OwnedBalls(world)), cash = Time(() => _ = Game.Economy.DataManager.Instance.Coin);
        Console.WriteLine(FormattableString.Invariant($"   mergeable {mb:F1} µs, owned {own:F2} µs, coins {cash:F2} µs"));
        double m = Time(merge.OnFrame), c = Time(cards.OnFrame), s = Time(spawn.OnPhysicsStep), d = Time(dragger.OnFrame);
        Console.WriteLine(FormattableString.Invariant($"   merge {m:F1} µs, cards {c:F1} µs, spawn spot {s:F1} µs, dragging {d:F1} µs"));
        return m + c + s + d;
    }

    /// <summary>Free spots on the board, 0.8 units apart, clear of the spawn spot and of the items standing now.</summary>
    private static List<Vector3> Places(World world, Vector3 spot)
    {
        var taken = MoveableObject.Of(world).Select(i => i.Transform.Position).Append(spot).ToList();
        var list = new List<Vector3>();
        for (float y = -3.4f; y <= 3.4f; y += 0.8f)
            for (float x = -2.4f; x <= 2.4f; x += 0.8f)
                if (taken.All(t => Vector2.Distance(new(t.X, t.Y), new(x, y)) > 0.9f)) list.Add(new Vector3(x, y, 0));
        return list;
    }

    /// <summary>Presses on the item at <paramref name="start"/>, carries it to <paramref name="to"/> and drops it; the
    /// time of the drop's frame.</summary>
    private static double Carry(World world, Pointer mouse, Vector3 start, Vector3 to)
    {
        mouse.Set(start, held: true);
        world.Step(Frame);
        for (int i = 1; i <= 8; i++)
        {
            mouse.Set(Vector3.Lerp(start with { Z = 0 }, to, i / 8f), held: true);
            world.Step(Frame);
        }
        for (int i = 0; i < 3; i++) world.Step(Frame);
        mouse.Set(to, held: false);
        return Timed(world);
    }

    /// <summary>Plain frames; a frame in which the settings were written is measured apart, against the median of
    /// the others, into <paramref name="flushes"/>.</summary>
    private static List<double> Plain(World world, List<double> flushes)
    {
        var recent = new List<double>(PlainFrames);
        var written = new List<double>();
        while (recent.Count < PlainFrames)
        {
            int before = written.Count;
            double ms = Timed(world, written);
            if (written.Count == before) recent.Add(ms);
        }
        double typical = Median(recent);
        flushes.AddRange(written.Select(w => w - typical));
        return recent;
    }

    /// <summary>One frame's update and physics, in milliseconds (headless: nothing is drawn); with
    /// <paramref name="flushes"/>, a frame in which the settings were written is also added there.</summary>
    private static double Timed(World world, List<double>? flushes = null)
    {
        int written = world.Store.WriteCount;
        long t0 = Stopwatch.GetTimestamp();
        world.Step(Frame);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (world.Store.WriteCount != written) flushes?.Add(ms);
        return ms;
    }

    private static double Median(List<double> v) => LevelLoadBench.Pct(v, 0.5);

    private static string Cell(List<double> v) => v.Count == 0 ? "-" : FormattableString.Invariant(
        $"{LevelLoadBench.Pct(v, 0.5):F3} / {LevelLoadBench.Pct(v, 0.9):F3} / {LevelLoadBench.Pct(v, 0.99):F3}");

    /// <summary>The mouse of the bench, once it is first used (the measuring script digs with the pointer before):
    /// world points through the camera onto their own plane.</summary>
    private sealed class Pointer
    {
        private Vector2 screen;
        private bool held, used;

        public Pointer(World world) => world.Loop.AfterInputPoll += w => { if (used) w.Input.SetPointer(screen, held); };

        public void Set(Vector3 at, bool held)
        {
            used = true;
            var s = World.Current!.MainCamera!.WorldToScreenPoint(at);
            screen = new Vector2(s.X, s.Y);
            this.held = held;
        }
    }

    /// <summary>Writes nothing: what is left of an action's time is the game's own work.</summary>
    private sealed class DiscardingFileSystem : IFileSystem
    {
        public void WriteNewFile(string path, ReadOnlySpan<byte> bytes) { }
        public void Replace(string from, string to) { }
        public void MoveAside(string from, string to) { }
        public void Delete(string path) { }
        public void Append(string path, ReadOnlySpan<byte> bytes) { }
    }
}
