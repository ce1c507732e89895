/*
 * Runs the showcase board in a real window for 30 frames and checks the saved screenshot by
 * counting colours on each side of the centre line. While the loop runs, a handler records where
 * raylib and the engine's own camera project one known point, and how often the sand mesh was
 * uploaded. Those values are judged after the run, and then the picture. The order matters: the
 * display has to be settled before the window opens, and the handler attached before the run
 * starts.
 */
using System.Numerics;
using Raylib_cs;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>One real window under Xvfb (or the machine's display): draws the showcase board, saves a screenshot
/// and checks its pixels. Skipped with the reason when no display can be had.</summary>
[Collection(WindowCollection.Name)]
public class WindowRenderTests
{
    private readonly XvfbDisplay display = XvfbDisplay.Shared;

    private const int Width = 540, Height = 960;

    /// <summary>
    /// Alpha is left out. With a tolerance of 12, a red of 232 accepts 220 to 244.
    /// </summary>
    private static bool Near(Raylib_cs.Color a, Sandpins.Engine.Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [SkippableFact]
    public void Window_draws_the_board_the_right_way_round()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var shot = Path.Combine(Path.GetTempPath(), $"sandpins-view-{Environment.ProcessId}", "shot.png");
        // A file left by an earlier process with the same id would satisfy the later check that a
        // screenshot was written.
        if (File.Exists(shot)) File.Delete(shot);
        var world = new World(new WorldOptions { Headless = false });
        var sandMesh = ViewShowcase.Build(world);
        (int uploads, int allocations) sandUploads = default;
        var host = new WindowHost(new WindowOptions { Width = Width, Height = Height, MaxFrames = 30, ScreenshotPath = shot, Antialias = false, FixedDeltaTime = 1 / 30.0 });
        Vector2 raylibPoint = default, ourPoint = default;
        var probe = new Vector3(-2.2f, 1.2f, 0);
        // The readings are taken inside the loop because raylib projects by the size of the open
        // window; each frame overwrites them, so the last one counts.
        world.Loop.AfterInputPoll += w =>
        {
            var cam3d = RaylibConvert.ToRaylib(w.MainCamera!);
            raylibPoint = Raylib.GetWorldToScreen(RaylibConvert.ToRaylib(probe), cam3d);
            var p = w.MainCamera!.WorldToScreenPoint(probe);
            ourPoint = new Vector2(p.X, p.Y);
            if (host.Renderer != null) sandUploads = host.Renderer.MeshUploadCounts(sandMesh);
        };
        host.Run(world);

        Assert.Equal(30, host.FramesRun);
        Assert.NotNull(host.BootToFirstFrameMs);
        Assert.True(raylibPoint.X < Width / 2f, $"raylib drew the left point at x={raylibPoint.X}");
        Assert.Equal(ourPoint.X, raylibPoint.X, 0.5);
        Assert.Equal(ourPoint.Y, raylibPoint.Y, 0.5);

        // Rebuilt every frame, the sand mesh is rewritten in place: one set of buffers, an upload per frame.
        Assert.Equal(1, sandUploads.allocations);
        // The counts are read inside the loop, so the last reading can trail the closing frames;
        // hence a range.
        Assert.InRange(sandUploads.uploads, 27, 30);

        Assert.True(File.Exists(shot), "screenshot was written to the chosen folder");
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(Width, image.Width);
            Assert.Equal(Height, image.Height);
            int frameLeft = 0, frameRight = 0, meshLeft = 0, meshRight = 0;
            var colours = new HashSet<int>();
            // Steps of 3 give 180 by 320, or 57,600 samples, so the limits below count samples and
            // not pixels.
            for (int y = 0; y < Height; y += 3)
                for (int x = 0; x < Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                    bool left = x < Width / 2;
                    if (Near(c, ViewShowcase.FrameColor, 12)) { if (left) frameLeft++; else frameRight++; }
                    // The shaded, grainy mesh varies, so only its hue is checked: clearly green.
                    if (c.G > 120 && c.G > c.R + 50 && c.G > c.B + 30) { if (left) meshLeft++; else meshRight++; }
                }
            Assert.True(colours.Count > 200, $"the frame looks blank ({colours.Count} colours)");
            Assert.True(frameLeft > 300, $"frame colour left of centre: {frameLeft} samples");
            Assert.True(frameRight < frameLeft / 20, $"frame colour right of centre: {frameRight} samples");
            Assert.True(meshRight > 300, $"counter-clockwise mesh drawn (front-facing) right of centre: {meshRight}");
            // Other green items, such as the progress fill, pass the hue test as well, so a ratio
            // is asked for and not an empty left side.
            Assert.True(meshRight > meshLeft * 3, $"mesh sits right of centre ({meshLeft} left, {meshRight} right)");
            // The button face (orange) is drawn at the bottom middle, in window pixels.
            var face = Raylib.GetImageColor(image, Width / 2, Height - 40 - 60);
            Assert.True(face.R > 200 && face.G > 100 && face.B < 110, $"button colour at the bottom: {face.R},{face.G},{face.B}");
        }
        finally { Raylib.UnloadImage(image); }
        // Reached only when the checks above have passed; a failed run leaves its picture in the
        // temporary folder alone.
        var keep = Environment.GetEnvironmentVariable("SANDPINS_VIEW_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);
    }
}
