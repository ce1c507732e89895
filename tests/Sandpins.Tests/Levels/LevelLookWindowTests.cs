using System.Numerics;
using Raylib_cs;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Levels;
using Sandpins.Runs;
using Sandpins.Tests.Support;
using Sandpins.Tests.View;
using Camera = Sandpins.Engine.Camera;
using Color = Sandpins.Engine.Color;
using Image = Raylib_cs.Image;

namespace Sandpins.Tests.Levels;

/// <summary>
/// Each board looks like its own in a real window (Xvfb where the machine has no display): its background above the
/// funnel and its sand show its own colours, a pair no other shipped level shares.
/// </summary>
[Collection(WindowCollection.Name)]
public class LevelLookWindowTests
{
    private static readonly LevelTemplate[] Shipped = Enumerable.Range(1, 16).Select(Template).ToArray();

    private static LevelTemplate Template(int n)
    {
        var json = File.ReadAllText(Path.Combine(ResourceLoader.DefaultAssetsFolder, "LevelData", $"Level{n}.json"));
        Assert.True(LevelTemplateReader.TryParse(json, $"Level{n}.json", out var t, out var error), error);
        return t;
    }

    [SkippableTheory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(16)]
    public void A_board_shows_its_own_background_and_sand(int level)
    {
        var display = XvfbDisplay.Shared;
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var folder = new TempFolder();
        var shot = folder.File("level.png");
        var world = GameBootstrap.CreateWorld(new GameRunOptions
        {
            DataFolder = folder.Path, Headless = false, Level = level, RandomSeed = 7, StoreValues = [new("tutComplete", "1"), new("first", "1")],
        });
        new ScriptPlayer(RunScript.Parse("""{ "steps": [{ "at": 0.1, "click": "Play" }] }""")).Attach(world);
        GameBootstrap.Boot(world);
        Camera? camera = null;
        world.Loop.AfterInputPoll += w => camera = w.MainCamera;
        new WindowHost(new WindowOptions { Width = 540, Height = 960, MaxFrames = 40, ScreenshotPath = shot, Antialias = false, FixedDeltaTime = 1 / 60.0, Resizable = false }).Run(world);
        Assert.True(File.Exists(shot), "no screenshot");

        var t = Shipped[level - 1];
        var image = Raylib.LoadImage(shot);
        try
        {
            Vector2 Screen(float x, float y) { var s = camera!.WorldToScreenPoint(new Vector3(x, y, 0)); return new Vector2(s.X, s.Y); }
            Color At(Vector2 p) { var c = Raylib.GetImageColor(image, (int)p.X, (int)p.Y); return new Color(c.R, c.G, c.B); }
            // Above the left funnel wall, below the lid: nothing but the background there; and just inside the sand's
            // top left corner, clear of every pocket.
            var background = At(Screen(-2.5f, 5.25f));
            var corner = t.terrain!.position;
            var sand = At(Screen(corner[0] + 0.3f, corner[1] + t.terrain.blockSize * t.terrain.resolutionY - 0.3f));
            // The pair names this level and no other.
            var matching = Enumerable.Range(1, Shipped.Length).Where(n =>
                Shows(background, Color.FromHex(Shipped[n - 1].board.backgroundTop)) && Shows(sand, Color.FromHex(Shipped[n - 1].terrain!.color))).ToList();
            Assert.True(matching.SequenceEqual([level]),
                $"background ({background.R}, {background.G}, {background.B}) and sand ({sand.R}, {sand.G}, {sand.B}) match levels {string.Join(", ", matching)}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Whether a pixel shows <paramref name="colour"/> as the board draws it: the top light and the sheen
    /// brighten it a little, by 10 to 20 on each channel.</summary>
    private static bool Shows(Color seen, Color colour) =>
        Within(seen.R - colour.R) && Within(seen.G - colour.G) && Within(seen.B - colour.B);

    private static bool Within(int lift) => lift is >= MinLift and <= MaxLift;

    /// <summary>How much brighter than its template colour a drawn pixel may be, per channel.</summary>
    private const int MinLift = 0, MaxLift = 30;

}
