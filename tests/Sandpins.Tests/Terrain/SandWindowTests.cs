using System.Numerics;
using Raylib_cs;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Runs;
using Sandpins.Tests.Support;
using Sandpins.Tests.View;
using Camera = Sandpins.Engine.Camera;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Sandpins.Tests.Terrain;

/// <summary>
/// Dug sand in a real window (Xvfb where the machine has no display): channels along block seams on level 1, and on
/// the test board 102 (a plain block with one pre-cut hole) a channel into the hole. The hole shows the open space
/// behind the sand, as the channels do.
/// Set SANDPINS_TERRAIN_SHOTS to a folder to keep the screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public class SandWindowTests
{
    private const int Width = 540, Height = 960;
    private const float FingerRadius = 0.6f;
    /// <summary>The test board with one pre-cut hole at (0, 2.9), radius 0.5, on a block of level 1's size.</summary>
    private const int HoleBoard = 102;

    private static string Script(params (float x0, float y0, float x1, float y1)[] strokes)
    {
        var steps = new List<string> { """{ "at": 0.1, "click": "Play" }""" };
        double at = 0.4;
        foreach (var (x0, y0, x1, y1) in strokes)
        {
            steps.Add(FormattableString.Invariant($$"""{ "at": {{at}}, "drag": { "from": { "world": [{{x0}}, {{y0}}] }, "to": { "world": [{{x1}}, {{y1}}] }, "seconds": 1.0 } }"""));
            at += 1.3;
        }
        return "{ \"steps\": [" + string.Join(",", steps) + "] }";
    }

    /// <summary>Runs a level in a window with the strokes dug; returns its last frame, the projection onto it and the eye.</summary>
    /// <param name="template">A test board's template number (played as level 1), or null for the shipped level.</param>
    private static (Image image, Func<Vector3, Vector2> toScreen, Vector3 eye) Run(int level, string name, int? template, params (float, float, float, float)[] strokes) =>
        Run(level, name, template, null, strokes);

    /// <param name="lastFrame">Runs after the input of the last frame (the one the screenshot shows) is read.</param>
    private static (Image image, Func<Vector3, Vector2> toScreen, Vector3 eye) Run(int level, string name, int? template, Action<World>? lastFrame, (float, float, float, float)[] strokes)
    {
        using var folder = new TempFolder();
        var shot = folder.File(name + ".png");
        string? remote = null;
        if (template is { } t)
        {
            remote = folder.File("remote.json");
            File.WriteAllText(remote, $$"""{"LevelOptions": "{\"uniqueLevels\":[{{t}}],\"recurringLevels\":[{{t}}]}"}""");
        }
        var world = GameBootstrap.CreateWorld(new GameRunOptions
        {
            DataFolder = folder.Path, Headless = false, Level = level, RandomSeed = 7, StoreValues = [new("tutComplete", "1")],
            RemoteConfigFile = remote, LevelsFolder = TestWorlds.LevelsFolder,
        });
        new ScriptPlayer(RunScript.Parse(Script(strokes))).Attach(world);
        GameBootstrap.Boot(world);
        Camera? camera = null;
        // Every stroke dug, and half a second for the sand and the balls to settle.
        int frames = (int)((0.4 + 1.3 * strokes.Length + 0.5) * 60);
        int frame = 0;
        world.Loop.AfterInputPoll += w =>
        {
            camera = w.MainCamera;
            if (++frame == frames) lastFrame?.Invoke(w);
        };
        var host = new WindowHost(new WindowOptions { Width = Width, Height = Height, MaxFrames = frames, ScreenshotPath = shot, Antialias = false, FixedDeltaTime = 1 / 60.0, Resizable = false });
        host.Run(world);
        Assert.True(File.Exists(shot), "no screenshot");
        var keep = Environment.GetEnvironmentVariable("SANDPINS_TERRAIN_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        var cam = camera!;
        return (Raylib.LoadImage(shot), p => { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }, cam.Transform.Position);
    }

    private static Color At(Image image, Vector2 screen) => Raylib.GetImageColor(image, (int)screen.X, (int)screen.Y);

    private static bool Sand(Color c) => c.R > 150 && c.R > c.B + 50 && c.G > c.B + 20;

    private static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }

    [SkippableFact]
    public void A_pre_cut_hole_shows_the_open_space_behind_the_sand()
    {
        var display = XvfbDisplay.Shared;
        Skip.If(display.SkipReason != null, display.SkipReason);
        // A channel from the right into the hole at (0, 2.9), radius 0.5, whose top lies on a seam; two channels along
        // seams on the left and at the bottom.
        var into = (a: new Vector2(2.6f, 2.9f), b: new Vector2(0.9f, 2.9f));
        var (image, toScreen, eye) = Run(1, "hole-board", HoleBoard, (into.a.X, into.a.Y, into.b.X, into.b.Y), (-1.4f, 4.3f, -1.4f, -3f), (-1.4f, -1.6f, 2.4f, -1.6f));
        try
        {
            var centre = new Vector2(0f, 2.9f);
            const float radius = 0.5f, inset = 0.04f;
            // The open space as the channel shows it, at the hole's height.
            var open = At(image, toScreen(new Vector3(1.9f, 2.9f, 0)));
            Assert.False(Sand(open), $"the channel shows sand ({open.R},{open.G},{open.B})");

            int samples = 0;
            var wrong = new List<string>();
            for (float x = -radius; x <= radius; x += 0.02f)
                for (float y = -radius; y <= radius; y += 0.02f)
                {
                    var p = centre + new Vector2(x, y);
                    if (Vector2.Distance(p, centre) > radius - inset) continue;
                    // Seen past the hole's walls: the sight line still inside the hole at the back of the sand (z = 1).
                    var ray = new Vector3(p, 0) - eye;
                    var back = eye + ray * ((1f - eye.Z) / -eye.Z);
                    if (Vector2.Distance(new Vector2(back.X, back.Y), centre) > radius - inset) continue;
                    // Clear of the channel's walls.
                    if (DistanceToSegment(p, into.a, into.b) < FingerRadius + inset) continue;
                    samples++;
                    var c = At(image, toScreen(new Vector3(p, 0)));
                    if (Sand(c) || !Near(c, open, 40)) wrong.Add($"({p.X:F2}, {p.Y:F2}): {c.R},{c.G},{c.B}");
                }
            Assert.True(samples > 200, $"only {samples} samples in the hole");
            Assert.True(wrong.Count == 0, $"{wrong.Count} of {samples} hole pixels are not the open space ({open.R},{open.G},{open.B}): {string.Join("; ", wrong.Take(8))}");

            // Sand all round the hole and beside the channels.
            foreach (var p in new[] { new Vector2(-0.65f, 2.9f), new Vector2(0f, 3.75f), new Vector2(0.9f, 2.05f), new Vector2(-2.5f, 0.5f), new Vector2(0.5f, -0.5f) })
                Assert.True(Sand(At(image, toScreen(new Vector3(p, 0)))), $"no sand at {p}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void Level_1s_channels_along_seams_are_open_and_the_shelf_between_them_is_sand()
    {
        var display = XvfbDisplay.Shared;
        Skip.If(display.SkipReason != null, display.SkipReason);
        // The sweep's board: a channel across the top, one below it whose top lies on the seam y = 3, and channels whose
        // sides lie on the seams x = −2, y = −0.5 and x = 2.
        var (image, toScreen, _) = Run(1, "level1-seams", null,
            (-2.6f, 3.9f, 2.6f, 3.9f), (-2.6f, 2.4f, 2.6f, 2.4f), (-1.4f, 1.8f, -1.4f, -3.5f), (-1.4f, 0.1f, 2f, 0.1f), (1.4f, 0.1f, 1.4f, -3.5f));
        try
        {
            foreach (var p in new[] { new Vector2(-0.8f, 3.75f), new Vector2(-0.8f, 2.4f), new Vector2(-1.4f, -1f), new Vector2(0.5f, 0.1f), new Vector2(1.4f, -2f) })
                Assert.False(Sand(At(image, toScreen(new Vector3(p, 0)))), $"sand in a channel at {p}");
            // The shelf between the two top channels (3.0 to 3.3), and the sand between the lower channels.
            foreach (var p in new[] { new Vector2(-0.8f, 3.15f), new Vector2(-2f, 3.15f), new Vector2(0f, -2f), new Vector2(-2.5f, -1f), new Vector2(2.5f, -2f) })
                Assert.True(Sand(At(image, toScreen(new Vector3(p, 0)))), $"no sand at {p}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void A_cut_shows_in_the_very_frame_it_was_made()
    {
        var display = XvfbDisplay.Shared;
        Skip.If(display.SkipReason != null, display.SkipReason);
        // The sand is cut in the last frame, after its input: that frame's picture already shows the hole (the block
        // meshes are built when drawn, not when cut).
        var cut = new Vector2(-1.0f, 2.6f);
        var (image, toScreen, _) = Run(1, "cut-last-frame", null,
            w => SandScenes.Cut(w.FindObjectOfType<Sandpins.Game.Terrain.DestructibleTerrain>()!, cut, 0.45f), []);
        try
        {
            Assert.False(Sand(At(image, toScreen(new Vector3(cut, 0)))), $"sand at the cut {cut}");
            Assert.True(Sand(At(image, toScreen(new Vector3(-cut.X, cut.Y, 0)))), $"no sand beside it at {-cut.X}, {cut.Y}");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
