using System.Diagnostics;
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Bench.View;

/// <summary>
/// Frame cost of drawing many balls in a real window (run under Xvfb for the software-GL figure):
/// <c>xvfb-run -a dotnet run -c Release --project bench/Sandpins.Bench -- --draw-balls 500</c>.
/// Prints frame median and p99 for an empty board and for the balls, moving every frame. With <c>--sand</c> both runs
/// also draw a level-1-like sand board (<see cref="SandBoardScene"/>); <c>--no-batch</c> draws every mesh with its own
/// call, for comparison. Every frame of the balls is followed by a frame of bare raylib drawing the same sprites
/// (<see cref="SideBySideFrames"/>). <c>--game</c> measures the real game instead (<see cref="GameDrawBench"/>).
/// </summary>
public static class BallDrawBench
{
    public static int Run(string[] args)
    {
        int balls = 500, frames = 600;
        bool sand = args.Contains("--sand");
        batchMeshes = !args.Contains("--no-batch");
        string? screenshot = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--draw-balls") balls = int.Parse(args[i + 1]);
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        }
        if (args.Contains("--game")) return GameDrawBench.Run(args, balls);
        var empty = Measure(0, sand, frames, null, out var boot, null);
        Console.WriteLine($"boot to first frame on screen: {boot:F0} ms");
        var side = new SideBySideFrames(60);
        var full = Measure(balls, sand, frames, screenshot, out _, side);
        if (sand) Console.WriteLine($"with a sand board of {SandBoardScene.Columns * SandBoardScene.Rows} blocks");
        Console.WriteLine($"empty board : frame median {empty.median:F2} ms, p99 {empty.p99:F2} ms");
        Console.WriteLine($"{balls} balls   : draw phase median {full.draw.P50:F2} ms, p99 {full.draw.P99:F2} ms, draw-call building median {full.submit:F2} ms");
        side.Print($"{balls} balls moving every frame");
        return 0;
    }

    private static bool batchMeshes = true;

    private sealed class Wobble : Behaviour
    {
        public Vector3 Home;
        public float Phase;
        public override void OnFrame()
        {
            float t = (float)World.Time.Time + Phase;
            Transform.Position = Home + new Vector3(MathF.Sin(t * 3f) * 0.1f, MathF.Cos(t * 2f) * 0.1f, 0);
        }
    }

    private static (double median, double p99, double submit, PhaseSummary draw) Measure(int ballCount, bool sand, int frames, string? screenshot, out double bootMs,
        SideBySideFrames? side)
    {
        var world = new World(new WorldOptions { Headless = false, RandomSeed = 5 });
        world.TargetFrameRate = 0; // unlimited: measure the work, not the frame cap
        var camObj = world.CreateObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -17.5f);
        world.MainCamera = camObj.AddComponent<Camera>();
        // The sand board brings its own frame and background.
        if (!sand) world.CreateObject("Backdrop").AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect; s.Size = new Vector2(7.4f, 12.6f); s.CornerRadius = 0.4f;
            s.Color = new Color(58, 72, 128); s.BottomColor = new Color(30, 38, 76);
        });
        if (sand) SandBoardScene.Build(world);
        var random = new Random(11);
        for (int i = 0; i < ballCount; i++)
        {
            var ball = world.CreateObject("Ball");
            var home = new Vector3((float)random.NextDouble() * 6.6f - 3.3f, (float)random.NextDouble() * 11f - 5.5f, 0);
            ball.Transform.Position = home;
            ball.AddComponent<BallRenderer>(b =>
            {
                b.Radius = 0.15f; b.Skin = i; b.Color = new Color((byte)random.Next(90, 255), (byte)random.Next(90, 255), (byte)random.Next(90, 255));
            });
            ball.AddComponent<Wobble>(w => { w.Home = home; w.Phase = i; });
        }
        var samples = new List<double>(frames);
        var submits = new List<double>(frames);
        WindowHost? host = null;
        if (side != null) side.Renderer = () => host?.Renderer;
        host = new WindowHost(new WindowOptions { MaxFrames = frames + 60, Antialias = false, ScreenshotPath = screenshot, AfterFrame = side == null ? null : side.AfterFrame });
        long last = 0;
        world.Loop.AfterInputPoll += w =>
        {
            long now = Stopwatch.GetTimestamp();
            if (host.Renderer != null) host.Renderer.BatchMeshes = batchMeshes;
            // Skip the warm-up frames (texture and font uploads).
            if (last != 0 && w.Time.FrameCount > 60)
            {
                samples.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                submits.Add(host.Renderer!.LastSubmitMs);
            }
            last = now;
        };
        host.Run(world);
        bootMs = host.BootToFirstFrameMs ?? 0;
        samples.Sort();
        submits.Sort();
        return (Pct(samples, 0.5), Pct(samples, 0.99), Pct(submits, 0.5), world.Loop.Stats.Draw);
    }

    private static double Pct(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
