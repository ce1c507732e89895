using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;
using Sandpins.Runs;

namespace Sandpins.Bench.View;

/// <summary>
/// The real game in a window, frame by frame beside bare raylib drawing the same ball sprites
/// (<see cref="SideBySideFrames"/>). Run under Xvfb for the software-GL figure:
/// <code>
/// xvfb-run -a dotnet run -c Release --project bench/Sandpins.Bench -- --draw-balls 500 --game            # dug level 1, --stress 500
/// xvfb-run -a dotnet run -c Release --project bench/Sandpins.Bench -- --draw-balls 500 --game --spread   # 500 balls in sight
/// </code>
/// Level 1 is dug by the measuring session's script, with N stress balls (most of them wait unseen at the spawn
/// point, as in play). <c>--spread</c> instead plays the open test board and, once warm, lays N balls at rest over
/// every free spot of it with gravity off, so hundreds of real balls stay on screen. Game time runs at a fixed 1/60 s
/// a frame; 20 s of warm-up, then <c>--seconds</c> (default 60) measured.
/// </summary>
public static class GameDrawBench
{
    private const double Delta = 1 / 60.0;
    private const int WarmupFrames = 1200;

    public static int Run(string[] args, int balls)
    {
        bool spread = args.Contains("--spread");
        // Balls really in play on level 1 dug open: laid once warm, those sent back laid again between frames.
        bool inPlay = args.Contains("--in-play");
        double seconds = 60;
        string? screenshot = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        }
        var data = Directory.CreateTempSubdirectory("sandpins-draw-");
        try
        {
            string? remote = null;
            if (spread)
            {
                remote = Path.Combine(data.FullName, "remote.json");
                File.WriteAllText(remote, "{\"LevelOptions\": \"{\\\"uniqueLevels\\\":[101],\\\"recurringLevels\\\":[101]}\"}");
            }
            var world = GameBootstrap.CreateWorld(new GameRunOptions
            {
                DataFolder = data.FullName, RemoteConfigFile = remote, Headless = false, RandomSeed = 5,
                StressBalls = spread || inPlay ? 0 : balls, LevelsFolder = spread ? OpenBoardFolder() : null, SettleMemoryAfterLoading = true,
                StoreValues = Finished.Tutorial,
            });
            if (!spread)
            {
                var script = Physics.InPlayBench.Script(inPlay);
                new ScriptPlayer(RunScript.Load(script)).Attach(world);
            }
            else world.Loop.AfterInputPoll += w => { if (w.Time.FrameCount == 6) GameManager.Instance.Play(); };
            GameBootstrap.Boot(world);
            WindowHost? host = null;
            Playfield.BoardSpots? board = null;
            int warmup = inPlay ? (int)(Physics.InPlayBench.WarmupSeconds(true) / Delta) + 180 : WarmupFrames;
            var frames = new SideBySideFrames(warmup)
            {
                Renderer = () => host?.Renderer,
                OnWarm = spread ? w => Spread(w, balls) : inPlay ? w => { board = new Playfield.BoardSpots(w); board.Lay(balls); w.SettleMemory(); } : null,
                BetweenFrames = inPlay ? _ => board?.Refill() : null,
            };
            host = new WindowHost(new WindowOptions
            {
                MaxFrames = warmup + (int)(seconds / Delta), FixedDeltaTime = Delta, ScreenshotPath = screenshot,
                AfterFrame = frames.AfterFrame,
                // --msaa forces 4× multisampling on, as every window had it before it became a setting.
                Antialias = args.Contains("--msaa") ? true : null,
            });
            host.Run(world);
            frames.Print(spread ? $"open board, {balls} balls at rest in sight" : inPlay ? $"level 1 dug open, {balls} balls laid in play" : $"dug level 1, --stress {balls}");
            Console.WriteLine($"  on the board at the end: {BallRoster.Of(world).Count} balls; frames {world.Time.FrameCount}");
            world.Disk.WaitForWrites(); // the save writer is done before its folder goes
            world.Log.Dispose();
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>The tests' boards (the open-channel board), found from the repository root.</summary>
    private static string OpenBoardFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var folder = Path.Combine(dir.FullName, "tests", "Sandpins.Tests", "LevelData");
            if (Directory.Exists(folder)) return folder;
        }
        throw new DirectoryNotFoundException("tests/Sandpins.Tests/LevelData not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Lays up to <paramref name="count"/> balls at rest on a grid over the board where each touches nothing,
    /// and turns gravity, the boosters and the stuck-ball pushes off so they stay where they are, in sight.</summary>
    private static void Spread(World world, int count)
    {
        world.Physics.Gravity = Vector2.Zero;
        foreach (var booster in world.FindObjectsOfType<Booster>()) booster.Enabled = false;
        if (world.FindObjectOfType<StuckBallWatch>() is { } watch) watch.Enabled = false;
        var template = SceneManagement.Instance.Template!;
        var root = SceneManagement.Instance.level!.Transform;
        var b = template.board;
        var low = root.TransformPoint(new Vector3(b.center[0] - b.width / 2, b.center[1] - b.height / 2, 0));
        var high = root.TransformPoint(new Vector3(b.center[0] + b.width / 2, b.center[1] + b.height / 2, 0));
        float r = BallPrefab.Radius, pitch = 2 * r + 0.01f;
        var overlaps = new List<Collider2D>();
        int placed = 0;
        for (float y = high.Y - pitch; y > low.Y + pitch && placed < count; y -= pitch)
            for (float x = low.X + pitch; x < high.X - pitch && placed < count; x += pitch)
            {
                overlaps.Clear();
                world.Physics.OverlapCircle(new Vector2(x, y), r + 0.005f, overlaps);
                if (overlaps.Exists(c => !c.IsTrigger)) continue;
                var ball = ItemManager.Instance.CreateBall(new Vector3(x, y, 0), false, 1 + placed % 5);
                ball.Initialize("spread" + placed);
                placed++;
            }
        Console.WriteLine($"  spread {placed} balls over the board");
        world.SettleMemory();
    }
}
