/*
 * Plays a scripted run of the game in a window, loads the screenshot it leaves, and compares its
 * pixels with positions read from the world after the run. Run does the playing and returns a
 * Shot, which pairs the picture with the world and a world-to-screen projection. The tests then
 * take the stage from TutorialManager.Instance, so script and frame count together must leave the
 * wanted stage active. The window and that instance are shared by the whole process, and xUnit
 * does not run tests of one collection in parallel.
 */
using System.Numerics;
using Raylib_cs;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Tutorial;
using Sandpins.Runs;
using Sandpins.Tests.Support;
using Sandpins.Tests.View;
using Camera = Sandpins.Engine.Camera;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Sandpins.Tests.Tutorial;

/// <summary>
/// Each stage of the tutorial in a real window (Xvfb where the machine has no display): its line over the board,
/// the numbered checkpoints and dimmed areas, the hand on the pin with the late tip, the marked ring. Set
/// SANDPINS_TUTORIAL_SHOTS to a folder to keep the screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public class TutorialWindowTests
{
    private const int Width = 540, Height = 960;

    /// <summary>
    /// Owns the image loaded from the screenshot, which stays readable after the window's run is
    /// over. Holders must dispose it, as Raylib's memory is not garbage collected.
    /// </summary>
    private sealed record Shot(Image Image, World World, Func<Vector3, Vector2> ToScreen) : IDisposable
    {
        public Color At(Vector3 world) => At(ToScreen(world));
        /// <summary>
        /// The casts drop the fraction, so a point at 10.9 reads pixel 10.
        /// </summary>
        public Color At(Vector2 p) => Raylib.GetImageColor(Image, (int)p.X, (int)p.Y);
        public void Dispose() => Raylib.UnloadImage(Image);
    }

    /// <summary>
    /// Time advances 1/60 s a frame, so the frame count sets how much of the script is played: 90
    /// frames are 1.5 s. The return expression is evaluated before the temporary folder is
    /// disposed, so the picture is already in memory by then.
    /// </summary>
    private static Shot Run(string name, string script, int frames, int width = Width, int height = Height)
    {
        var display = XvfbDisplay.Shared;
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var folder = new TempFolder();
        var shot = folder.File(name + ".png");
        var world = GameBootstrap.CreateWorld(new GameRunOptions { DataFolder = folder.Path, Headless = false, RandomSeed = 7 });
        new ScriptPlayer(RunScript.Parse(script)).Attach(world);
        GameBootstrap.Boot(world);
        Camera? camera = null;
        // Taken again at each poll, so the projection uses the camera the run ended with.
        world.Loop.AfterInputPoll += w => camera = w.MainCamera;
        var host = new WindowHost(new WindowOptions { Width = width, Height = height, MaxFrames = frames, ScreenshotPath = shot, Antialias = false, FixedDeltaTime = 1 / 60.0, Resizable = false });
        host.Run(world);
        Assert.True(File.Exists(shot), "no screenshot");
        var keep = Environment.GetEnvironmentVariable("SANDPINS_TUTORIAL_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        var cam = camera!;
        return new Shot(Raylib.LoadImage(shot), world, p => { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); });
    }

    /// <summary>
    /// Gold needs blue under 130 and Light needs it over 170, so no pixel is both. Brightness runs
    /// from 0 to 765.
    /// </summary>
    private static bool Gold(Color c) => c.R > 200 && c.G > 150 && c.B < 130;
    private static bool Light(Color c) => c.R > 200 && c.G > 200 && c.B > 170;
    private static int Brightness(Color c) => c.R + c.G + c.B;

    /// <summary>The active stage's line (or its tip, drawn over it): a dark pill with a gold rim and light text.</summary>
    private static void AssertLineShows(Shot shot, string name)
    {
        var stage = TutorialManager.Instance.ActiveStage!;
        var pill = stage.GameObject.GetComponentsInChildren<Panel>().First(p => p.GameObject.Name == name);
        // A panel that is still fading fails here with its name, before any pixel is counted.
        Assert.True(pill.IsVisible && pill.CombinedAlpha > 0.99f, $"{name} is not on screen");
        var r = pill.ScreenRect;
        int gold = 0, text = 0, dark = 0;
        // One extra pixel row above and below takes in a rim that falls on the rectangle's edge.
        for (int y = (int)r.Y - 1; y < (int)(r.Y + r.Height) + 1; y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                var c = shot.At(new Vector2(x, y));
                if (Gold(c)) gold++;
                // The second test lets yellowish text count too, so a pixel may score twice: (230,
                // 200, 100) is both gold and text.
                if (Light(c) || (c.R > 220 && c.G > 190)) text++;
                if (Brightness(c) < 200) dark++;
            }
        Assert.True(gold > 400, $"{gold} pixels of the gold rim");
        Assert.True(text > 300, $"{text} pixels of text");
        Assert.True(dark > r.Width * r.Height * 0.5f, $"{dark} dark pixels of the pill");
    }

    [SkippableFact]
    public void The_dig_stage_shows_its_line_the_numbered_checkpoints_and_dims_the_areas_it_keeps_from_digging()
    {
        using var shot = Run("tutorial-dig", """{ "steps": [ { "at": 0.2, "click": "Play" } ] }""", 90);
        var stage = TutorialManager.Instance.ActiveStage!;
        Assert.Equal(TutorialTemplate.Dig, stage.Kind);
        AssertLineShows(shot, "TutorialLine");
        foreach (var checkpoint in stage.GameObject.GetComponentsInChildren<TutorialChekcPoint>())
        {
            var c = checkpoint.Transform.Position;
            // Half a ring width in from the outer radius is the middle of the band, away from its
            // blended edges.
            float rim = checkpoint.Radius - TutorialLook.RingWidth * 0.5f;
            // The gold rim on either side, a light face beside the number.
            Assert.True(Gold(shot.At(c + new Vector3(-rim, 0, 0))) && Gold(shot.At(c + new Vector3(rim, 0, 0))), $"checkpoint {checkpoint.ID}'s rim");
            Assert.True(Light(shot.At(c + new Vector3(0, checkpoint.Radius * 0.75f, 0))), $"checkpoint {checkpoint.ID}'s face: {shot.At(c + new Vector3(0, checkpoint.Radius * 0.75f, 0))}");
        }
        // A dimmed area is darker than the open sand beside it at the same height.
        var mask = stage.GameObject.GetComponentsInChildren<TutorialLayerMask>().First();
        var m = mask.Transform.Position;
        // The open point lies 0.3 beyond the mask's edge on the side towards x = 0. A mask at x =
        // 2 that is 1 wide gives 2 - 0.5 - 0.3 = 1.2. Both samples are taken half a unit below the
        // mask's centre.
        var open = new Vector3(m.X > 0 ? m.X - mask.Size.X * 0.5f - 0.3f : m.X + mask.Size.X * 0.5f + 0.3f, m.Y - 0.5f, 0);
        Assert.True(Brightness(shot.At(m with { Y = m.Y - 0.5f })) < Brightness(shot.At(open)) - 60,
            $"masked {shot.At(m with { Y = m.Y - 0.5f })}, open {shot.At(open)}");
    }

    [SkippableFact]
    public void The_watch_stage_points_at_the_pin_and_its_late_tip_takes_the_line_s_place()
    {
        // The pin on the channel's line carried aside first: the channel misses it and the stage waits, long enough for its tip.
        var level = TutorialScript.Level1();
        var (digFrom, digTo) = TutorialScript.DigStroke(level);
        // Assert.Single returns the one pin and fails if the level has none or several on the
        // line, since moving one aside would then not make the channel miss.
        var pinFrom = Assert.Single(TutorialScript.PinsOnTheDigLine(level));
        var aside = new Vector3(digFrom.X - 2f, (digFrom.Y + digTo.Y) * 0.5f - 1f, pinFrom.Z);
        // Invariant formatting keeps the decimal point on every machine; a decimal comma would
        // split one JSON coordinate into two. The pin's drag ends at 1.1 s, before the dig starts
        // at 1.5 s.
        string script = FormattableString.Invariant($$"""
            { "steps": [ { "at": 0.2, "click": "Play" },
              { "at": 0.6, "drag": { "from": { "world": [{{pinFrom.X}}, {{pinFrom.Y}}, {{pinFrom.Z}}] }, "to": { "world": [{{aside.X}}, {{aside.Y}}, {{aside.Z}}] }, "seconds": 0.5 } },
              { "at": 1.5, "drag": { "from": { "world": [{{digFrom.X}}, {{digFrom.Y}}] }, "to": { "world": [{{digTo.X}}, {{digTo.Y}}] }, "seconds": 0.6 } } ] }
            """);
        var waitTime = level.tutorialStages[TutorialTemplate.PinStageIndex].waitTime;
        // The dig ends at 2.1 s, so 2.5 leaves a little slack before the wait is counted, and 0.8
        // s more lets the tip appear fully. A waitTime of 5 gives about 498 frames.
        using var shot = Run("tutorial-watch", script, (int)((2.5 + waitTime + 0.8) * 60));
        var stage = TutorialManager.Instance.ActiveStage!;
        Assert.Equal(TutorialTemplate.Watch, stage.Kind);
        AssertLineShows(shot, "TutorialTip");
        var hand = stage.GameObject.GetComponentInChildren<TutorialHand>()!.Image!;
        var pin = shot.ToScreen(shot.World.FindObjectOfType<Game.Playfield.Pin>()!.Transform.Position);
        var r = hand.ScreenRect;
        // The pivot is a fraction of the hand's rectangle: 0.25 of a width of 80 lies 20 pixels
        // from its left edge. That point, not the rectangle's centre, must be within 16 pixels of
        // the pin.
        Assert.True(Vector2.Distance(pin, new Vector2(r.X + r.Width * hand.Pivot.X, r.Y + r.Height * hand.Pivot.Y)) < 16f, "the hand taps the pin");
        int white = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (Light(shot.At(new Vector2(x, y)))) white++;
        Assert.True(white > 200, $"{white} pixels of the hand");
    }

    [SkippableFact]
    public void The_drag_stage_marks_its_point_with_a_gold_ring()
    {
        var level = TutorialScript.Level1();
        // Stopping one short of DragAt leaves the drag stage open, with its ring still showing,
        // when the 240 frames (4 s) are over.
        using var shot = Run("tutorial-drag", TutorialScript.FollowingTheStages(level, stopAt: TutorialScript.DragAt - 1), 240);
        var stage = TutorialManager.Instance.ActiveStage!;
        Assert.Equal(TutorialTemplate.Drag, stage.Kind);
        AssertLineShows(shot, "TutorialLine");
        var c = stage.distPoint!.Position;
        int gold = 0;
        // Sixteen directions lie 22.5 degrees apart. The break counts each at most once, however
        // many samples across the band are gold.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            // The ring breathes up to a tenth and more wider: look across its band.
            for (float k = 0.9f; k <= 1.12f; k += 0.02f)
                if (Gold(shot.At(c + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * TutorialStage.TargetReach * k))) { gold++; break; }
        }
        // Two directions may miss, for instance where something is drawn over the ring.
        Assert.True(gold >= 14, $"the ring is gold in {gold} of 16 directions");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_line_never_covers_the_board_in_a_portrait_or_a_landscape_window(int width, int height)
    {
        using var shot = Run($"tutorial-line-{width}x{height}", """{ "steps": [ { "at": 0.2, "click": "Play" } ] }""", 60, width, height);
        AssertLineShows(shot, "TutorialLine");
        var framing = shot.World.MainCamera!.GetComponent<Game.UI.BoardFraming>()!;
        var half = framing.BoardSize * 0.5f;
        // World y grows upwards and screen y downwards, so the top left corner takes minus half
        // the width and plus half the height: (-3, 5) for a 6 by 10 board centred on the origin.
        var topLeft = shot.ToScreen(new Vector3(framing.BoardCenter + new Vector2(-half.X, half.Y), 0));
        var bottomRight = shot.ToScreen(new Vector3(framing.BoardCenter + new Vector2(half.X, -half.Y), 0));
        var line = TutorialManager.Instance.ActiveStage!.GameObject.GetComponentsInChildren<Panel>().First(p => p.GameObject.Name == "TutorialLine").ScreenRect;
        // Rectangles overlap only if they do so on both axes. The comparisons are strict, so a
        // line ending at y = 80 over a board starting at 80 merely touches it and passes.
        bool overlaps = line.X < bottomRight.X && line.X + line.Width > topLeft.X && line.Y < bottomRight.Y && line.Y + line.Height > topLeft.Y;
        Assert.False(overlaps, $"the line {line} covers the board {topLeft}-{bottomRight}");
    }
}
