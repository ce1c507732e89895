using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sandpins.Bench.Playfield;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;
using Sandpins.Runs;

namespace Sandpins.Bench.Physics;

/// <summary>
/// The game's physics with N balls really on the board, against bare Aether stepping a copy of the same bodies.
/// The real game boots headless on a level (the tutorial done), the measuring script digs its route, and then N
/// balls are laid straight onto the board through the item manager, on free spots of a grid over the air and the dug
/// channels, top rows first. Between frames (outside the timing) every ball that went back to wait at the spawn
/// point is laid again on a free spot near the top, so the board keeps as many balls in play as it has room for,
/// whatever the entry rules do. Every <see cref="copyEvery"/> frames the bodies are copied into a plain
/// Aether world; after each game frame that ran one physics step the copy takes one step too. The game's side is
/// the whole physics phase of the frame: its physics-step hooks, the step policy around Aether's step, the
/// triggers and the contact hooks.
/// <c>--open</c> digs the sand away row by row instead of the two channels (<c>Sessions/sand-dug-open.json</c>), so
/// the board has room for about twice the balls.
/// Run: <c>dotnet run -c Release --project bench/Sandpins.Bench -- physics-in-play [--level L] [--open] [--seconds S] [N ...]</c>
/// </summary>
public static class InPlayBench
{
    private const double Frame = 1.0 / 60.0;
    /// <summary>Frames between two fresh copies into bare Aether. A copy drifts from the game at once: nothing boosts
    /// its balls, and those reaching the catcher lie on it instead of starting again from the top, so an old copy
    /// steps a calmer board than the game's.</summary>
    private static int copyEvery = 10;
    /// <summary>Time for the script's digging: the channels are dug by 9.2 s, the open board by 26 s.</summary>
    internal static double WarmupSeconds(bool open) => open ? 27 : 12;
    internal static string Script(bool open) => open ? Path.Combine(AppContext.BaseDirectory, "Sessions", "sand-dug-open.json") : LevelLoadBench.Script;

    public readonly record struct Row(int Asked, double Simulated, double Drawn, double Game, double GameP99, double Bare,
        double Aether, double Before, double After, double Triggers, double AllocP50, int InSand, int Caught);

    public static int Run(string[] args)
    {
        int level = 1;
        bool open = false;
        double seconds = 30;
        var counts = new List<int>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--level") level = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--open") open = true;
            else if (args[i] == "--copy-every") copyEvery = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seconds") seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (counts.Count == 0) counts.AddRange([100, 200, 300, 450, 600]);
        var rows = counts.Select(n => Measure(level, open, n, seconds)).ToList();
        Print(level, rows);
        return 0;
    }

    private static Row Measure(int level, bool open, int balls, double seconds)
    {
        var data = Directory.CreateTempSubdirectory("sandpins-inplay-");
        try
        {
            var world = GameBootstrap.CreateWorld(new GameRunOptions
            {
                DataFolder = data.FullName, RandomSeed = 11, Level = level, SettleMemoryAfterLoading = true, StoreValues = Finished.Tutorial,
            });
            new ScriptPlayer(RunScript.Load(Script(open))).Attach(world);
            GameBootstrap.Boot(world);
            if (Environment.GetEnvironmentVariable("SANDPINS_TRAVEL_FRACTION") is { } fraction) world.Physics.BulletTravelFraction = float.Parse(fraction, CultureInfo.InvariantCulture);
            for (int i = 0; i < (int)(WarmupSeconds(open) / Frame); i++) world.Step(Frame);
            var board = new BoardSpots(world);
            board.Lay(balls);
            // Settle: the first seconds after laying hundreds of balls at once are not play.
            for (int i = 0; i < (int)(3 / Frame); i++) { world.Step(Frame); board.Refill(); }
            world.SettleMemory();

            int frames = (int)(seconds / Frame);
            var game = new List<double>();
            var bare = new List<double>();
            var aether = new List<double>();
            var before = new List<double>();
            var after = new List<double>();
            var triggers = new List<double>();
            var alloc = new List<double>(frames);
            var stepAlloc = new List<double>(frames);
            var hooks = new List<double>();
            var dispatch = new List<double>();
            var gameMean = new List<double>();
            long bullets = 0;
            // SANDPINS_WORLD_STATS=1 counts bodies, awake bodies and contacts of both worlds after each step.
            bool worldStats = Environment.GetEnvironmentVariable("SANDPINS_WORLD_STATS") == "1";
            var gameStats = new double[7];
            var bareStats = new double[7];
            double simulated = 0, drawn = 0;
            int caught0 = world.Physics.TunnellingCaught;
            long neighbourBullets0 = world.Physics.BulletsForNeighbourStrikes, paired0 = world.Physics.PairedSweeps, whole0 = world.Physics.WorldSweeps;
            nkast.Aether.Physics2D.Dynamics.World? copy = null;
            // SANDPINS_ALLOC_TYPES=1 lists what the game's frames allocate, by type (and measures no bare copy).
            using var sampler = Environment.GetEnvironmentVariable("SANDPINS_ALLOC_TYPES") == "1" ? new AllocationSampler() : null;
            for (int i = 0; i < frames; i++)
            {
                // (Listing allocations by type leaves the copy out: the runtime reports them late, mixed with the game's.)
                if (i % copyEvery == 0 && sampler == null)
                {
                    copy?.Clear();
                    copy = AetherMirror.Of(world.Physics.Aether).World;
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long s0 = world.Physics.AllocatedInSteps;
                if (sampler != null) sampler.On = true;
                world.Step(Frame);
                if (sampler != null) sampler.On = false;
                alloc.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
                stepAlloc.Add(world.Physics.AllocatedInSteps - s0);
                simulated += world.Physics.SimulatedBodies;
                drawn += BallRoster.Of(world).Count;
                if (world.Loop.LastPhysicsSteps == 1 && copy != null)
                {
                    game.Add(world.Loop.LastPhysicsMs);
                    aether.Add(world.Physics.LastAetherStepMs);
                    var parts = world.Physics.LastStepParts;
                    before.Add(parts.Before);
                    after.Add(parts.After);
                    triggers.Add(parts.Triggers);
                    hooks.Add(world.Loop.LastPhysicsStageMs[0]);
                    dispatch.Add(world.Loop.LastPhysicsStageMs[2]);
                    gameMean.Add(world.Loop.LastPhysicsMs);
                    foreach (var body in world.Physics.Aether.BodyList)
                        if (body.IsBullet)
                        {
                            bullets++;
                            if (Environment.GetEnvironmentVariable("SANDPINS_SHOW_BULLETS") == "1" && i % 50 == 0)
                                Console.WriteLine(FormattableString.Invariant($"   frame {i}: bullet at ({body.Position.X:F2}, {body.Position.Y:F2}) moving ({body.LinearVelocity.X:F1}, {body.LinearVelocity.Y:F1})"));
                        }
                    long b0 = Stopwatch.GetTimestamp();
                    copy!.Step(GameTime.FixedStep);
                    bare.Add(Stopwatch.GetElapsedTime(b0).TotalMilliseconds);
                    // Walking a world's contacts brings them into the cache: only after both steps, and only when asked.
                    if (worldStats)
                    {
                        CountWorld(world.Physics.Aether, gameStats);
                        CountWorld(copy, bareStats);
                    }
                }
                board.Refill();
            }
            copy?.Clear();
            sampler?.Print(20);
            Console.WriteLine(FormattableString.Invariant($"   means ms: phase {Mean(gameMean):F3} = hooks {Mean(hooks):F3} + before {Mean(before):F3} + Aether {Mean(aether):F3} + after {Mean(after):F3} + triggers {Mean(triggers):F3} + contacts {Mean(dispatch):F3}; bare {Mean(bare):F3}; bullets a step {bullets / (double)Math.Max(1, game.Count):F2}, for a neighbour {(world.Physics.BulletsForNeighbourStrikes - neighbourBullets0) / (double)Math.Max(1, frames):F2} a frame; sweeps a frame: paired {(world.Physics.PairedSweeps - paired0) / (double)frames:F1}, whole world {(world.Physics.WorldSweeps - whole0) / (double)frames:F1}"));
            if (worldStats && game.Count > 0) Console.WriteLine(FormattableString.Invariant($"   worlds after a step, game / bare: bodies {gameStats[0] / game.Count:F0} / {bareStats[0] / game.Count:F0}, awake {gameStats[1] / game.Count:F0} / {bareStats[1] / game.Count:F0}, contacts {gameStats[2] / game.Count:F0} / {bareStats[2] / game.Count:F0}, touching {gameStats[3] / game.Count:F0} / {bareStats[3] / game.Count:F0}; ball on ball {gameStats[4] / game.Count:F0} / {bareStats[4] / game.Count:F0}, on a fixed body {gameStats[5] / game.Count:F0} / {bareStats[5] / game.Count:F0} (on a chain {gameStats[6] / game.Count:F0} / {bareStats[6] / game.Count:F0})"));
            var watch = world.FindObjectOfType<SandWatch>();
            var row = new Row(balls, simulated / frames, drawn / frames, Pct(game, 0.5), Pct(game, 0.99), Pct(bare, 0.5),
                Pct(aether, 0.5), Mean(before), Mean(after), Mean(triggers), Pct(alloc, 0.5),
                watch?.BallsInSand ?? -1, world.Physics.TunnellingCaught - caught0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}, {balls} laid: {row.Simulated:F0} bodies simulated ({row.Drawn:F0} balls on the board); physics per step {row.Game:F3} ms (p99 {row.GameP99:F3}) vs bare {row.Bare:F3} = {row.Game / row.Bare:F2}; ") + string.Create(CultureInfo.InvariantCulture,
                $"Aether inside {row.Aether:F3}; mean before {row.Before:F3}, after {row.After:F3}, triggers {row.Triggers:F3}; alloc p50 {row.AllocP50:F0} B (in the steps {Pct(stepAlloc, 0.5):F0} B, mean {Mean(stepAlloc):F0} of {Mean(alloc):F0} B); in sand {row.InSand}, put back by the guard {row.Caught}"));
            world.Disk.WaitForWrites();
            world.Log.Dispose();
            return row;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    private static void CountWorld(nkast.Aether.Physics2D.Dynamics.World w, double[] stats)
    {
        stats[0] += w.BodyList.Count;
        foreach (var b in w.BodyList) if (b.Awake && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) stats[1]++;
        stats[2] += w.ContactCount;
        foreach (var c in w.ContactList)
        {
            if (c.IsTouching) stats[3]++;
            bool dd = c.FixtureA.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && c.FixtureB.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic;
            stats[dd ? 4 : 5]++;
            if (!dd && (c.FixtureA.Shape is nkast.Aether.Physics2D.Collision.Shapes.ChainShape || c.FixtureB.Shape is nkast.Aether.Physics2D.Collision.Shapes.ChainShape)) stats[6]++;
        }
    }

    private static double Pct(List<double> v, double p) => LevelLoadBench.Pct(v, p);
    private static double Mean(List<double> v) => v.Count == 0 ? 0 : v.Average();

    private static void Print(int level, List<Row> rows)
    {
        Console.WriteLine();
        Console.WriteLine("| balls laid | bodies simulated | balls drawn | game physics per step ms (p99) | bare Aether ms | ratio | alloc p50 B | in sand | put back |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
            Console.WriteLine(FormattableString.Invariant(
                $"| {r.Asked} | {r.Simulated:F0} | {r.Drawn:F0} | {r.Game:F3} ({r.GameP99:F3}) | {r.Bare:F3} | {r.Game / r.Bare:F2} | {r.AllocP50:F0} | {r.InSand} | {r.Caught} |"));
        if (rows.Count >= 2)
            Console.WriteLine(FormattableString.Invariant(
                $"level {level}: growth with the bodies simulated: game exponent {LevelLoadBench.Exponent(rows.Select(r => (r.Simulated, r.Game))):F2}, bare Aether {LevelLoadBench.Exponent(rows.Select(r => (r.Simulated, r.Bare))):F2}"));
    }
}
