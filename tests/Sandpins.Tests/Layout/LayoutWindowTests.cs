using System.Text.Json;
using Raylib_cs;
using Sandpins.Tests.Program;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Layout;

/// <summary>
/// The real program in a window, in the shapes that went wrong: a landscape window at 200 % text and an 800 × 600 one,
/// with both side offers up, a bought ball and a board short of coins (the video controls show), then the settings. On the screenshot every side offer shows its own colour (nothing is drawn over it), the merge card shows
/// its green video control, the Back button shows above the banner, and the window's own layout check, measured with
/// the font it draws, finds nothing.
/// </summary>
public class LayoutWindowTests
{
    private const string Session = """
        { "steps": [
          { "at": 0.1, "click": "Play" },
          { "at": 0.5, "key": "B" },
          { "at": 0.7, "key": "B" },
          { "at": 2.0, "snapshot": "hud" },
          { "at": 2.8, "key": "Escape" },
          { "at": 3.0, "click": "PauseSettings" }
        ] }
        """;

    [SkippableTheory]
    [InlineData(1280, 720, 200)]
    [InlineData(800, 600, 100)]
    public void The_side_offers_the_video_controls_and_the_settings_show_whole_and_clear_of_each_other(int width, int height, int text)
    {
        var wrapper = WindowRunTests.Wrapper(out var skip);
        Skip.If(skip != null, skip);
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("play.json"), Session);
        File.WriteAllText(folder.File("rc.json"), """{ "OfferFrequency": 0.5 }""");
        var hudShot = folder.File("hud.png");
        var settingsShot = folder.File("settings.png");
        var report = folder.File("report.json");
        string[] common = ["--window", $"{width}x{height}", "--quiet", "--script", folder.File("play.json"), "--remote-config", folder.File("rc.json"),
            "--set", "tutComplete=1", "--set", $"uiScale={text}", "--set", "coin=250", "--set", "mergeCount=19"];
        var (code, output) = ProgramProcess.Run([.. common, "--frames", "150", "--screenshot", hudShot, "--data-dir", folder.File("a"),
            "--report", report], wrapper: wrapper);
        Assert.True(code == 0, output);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var hud = r.GetProperty("snapshots").GetProperty("hud");
        AssertNoProblems(hud, "the HUD");
        var controls = r.GetProperty("controls");

        var image = Raylib.LoadImage(hudShot);
        try
        {
            foreach (var (name, like) in new (string, Func<Color, bool>)[]
            {
                ("SideExtraBalls", c => c.B > 180 && c.R < 90 && c.G is > 110 and < 190),
                // Its pink face and the gold coin on it.
                ("SideDoubleIncome", c => (c.R > 180 && c.G < 100 && c.B is > 90 and < 150) || (c.R > 200 && c.G > 140 && c.B < 110)),
                ("MergeAd", c => c.G > 160 && c.R < 110 && c.B < 130),
            })
            {
                Assert.True(controls.GetProperty(name).GetProperty("visible").GetBoolean(), $"{name} is hidden");
                double share = Share(image, Rect(controls, name), like);
                Assert.True(share > 0.25, $"{name} shows its colour on only {share:P0} of it");
            }
        }
        finally { Raylib.UnloadImage(image); }

        (code, output) = ProgramProcess.Run([.. common, "--frames", "240", "--screenshot", settingsShot, "--data-dir", folder.File("b"),
            "--report", report], wrapper: wrapper);
        Assert.True(code == 0, output);
        r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        AssertNoProblems(r, "the settings");
        var back = Rect(r.GetProperty("controls"), "SettingsBack");
        image = Raylib.LoadImage(settingsShot);
        try
        {
            // The Back button's blue face, whole: the banner, drawn over everything, covers none of it.
            var lowerHalf = (back.x, back.y + back.h / 2, back.w, back.h / 2);
            double share = Share(image, lowerHalf, c => c.B > 140 && c.R is > 60 and < 150 && c.G is > 80 and < 170);
            Assert.True(share > 0.4, $"Back at {back} shows its colour on only {share:P0} of its lower half");
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static void AssertNoProblems(JsonElement report, string what)
    {
        var layout = report.GetProperty("layout");
        Assert.True(layout.GetProperty("textsMeasured").GetBoolean(), "the window did not measure its texts");
        Assert.True(layout.GetProperty("problems").GetArrayLength() == 0, $"{what}: {layout.GetProperty("problems")}");
    }

    private static (float x, float y, float w, float h) Rect(JsonElement controls, string name)
    {
        var r = controls.GetProperty(name).GetProperty("rect").EnumerateArray().Select(v => (float)v.GetDouble()).ToArray();
        return (r[0], r[1], r[2], r[3]);
    }

    private static double Share(Image image, (float x, float y, float w, float h) r, Func<Color, bool> like)
    {
        int n = 0, hit = 0;
        for (int y = (int)(r.y + r.h * 0.15f); y < r.y + r.h * 0.85f; y += 2)
            for (int x = (int)(r.x + r.w * 0.1f); x < r.x + r.w * 0.9f; x += 2)
            {
                n++;
                if (like(Raylib.GetImageColor(image, x, y))) hit++;
            }
        return n == 0 ? 0 : hit / (double)n;
    }
}
