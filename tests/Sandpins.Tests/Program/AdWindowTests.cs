using Raylib_cs;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>
/// The offers and the simulated ads in a real window (Xvfb where the machine has no display): the offer pop-up over
/// the game with the banner in its strip, a rewarded ad and an interstitial, each checked where it should show.
/// </summary>
public class AdWindowTests
{
    private sealed record Shot(string Name, string Script, string[] Args, double Seconds);

    private static readonly Shot[] Shots =
    [
        new("popup", """{ "steps": [ { "at": 0.2, "tap": "Play" }, { "at": 2.4, "tap": "SideDoubleIncome" } ] }""",
            ["--remote-config", "remote.json"], 5.0),
        new("rewarded", """{ "steps": [ { "at": 0.2, "tap": "Play" }, { "at": 1.3, "tap": "SideExtraBalls" }, { "at": 1.8, "tap": "WatchAd" } ] }""",
            ["--remote-config", "remote.json", "--ads", "finished", "--ad-seconds", "6"], 4.0),
        new("interstitial", """{ "steps": [ { "at": 0.2, "tap": "Play" } ] }""",
            ["--remote-config", "inter.json", "--ads", "finished", "--ad-seconds", "6"], 4.0),
    ];

    [SkippableFact]
    public void The_offer_pop_up_the_ads_and_the_banner_show_where_they_belong()
    {
        var wrapper = WindowRunTests.Wrapper(out var skip);
        Skip.If(skip != null, skip);
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("remote.json"), """{ "OfferFrequency": 1 }""");
        File.WriteAllText(folder.File("inter.json"), """{ "FirstInterAppear": 1.5 }""");
        var runs = Shots.Select(shot => Task.Run(() =>
        {
            File.WriteAllText(folder.File(shot.Name + ".json"), shot.Script);
            var data = folder.File("data-" + shot.Name);
            var args = new List<string> { "--seconds", shot.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--quiet",
                "--data-dir", data, "--set", "tutComplete=1", "--script", folder.File(shot.Name + ".json"), "--screenshot", folder.File(shot.Name + ".png"),
                "--report", folder.File(shot.Name + "-report.json") };
            args.AddRange(shot.Args.Select(a => a.EndsWith(".json", StringComparison.Ordinal) ? folder.File(a) : a));
            return ProgramProcess.Run(args, wrapper: wrapper);
        })).ToArray();
        Task.WaitAll(runs);
        foreach (var (code, output) in runs.Select(t => t.Result)) Assert.True(code == 0, output);

        // Where the watch button is, from the run's report: the card's picture sits a fixed way above it.
        var watch = System.Text.Json.JsonDocument.Parse(File.ReadAllText(folder.File("popup-report.json"))).RootElement
            .GetProperty("controls").GetProperty("WatchAd").GetProperty("rect").EnumerateArray().Select(v => (int)v.GetDouble()).ToArray();
        int watchTop = watch[1];
        Check(folder.File("popup.png"), (at, count) =>
        {
            // The banner in its strip at the bottom, the dark strip around it.
            Assert.True(count(911, 120, 300, c => c.G > 150 && c.B > 120 && c.R < 140) > 250, "no banner in the bottom strip");
            Assert.True(at(10, 930) is { R: < 40, G: < 40, B: < 60 }, "the strip is not the banner's own");
            // The card, its gold coin and its green watch button.
            Assert.True(count(watchTop - 228, 120, 300, c => c.R > 200 && c.G is > 130 and < 230 && c.B < 120) > 80, "no coin on the offer card");
            Assert.True(count(watchTop + 68, 150, 240, c => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 60) > 200, "no watch button");
        });
        foreach (var name in new[] { "rewarded", "interstitial" })
            Check(folder.File(name + ".png"), (at, count) =>
            {
                // The amber "simulated" stripe across the top, the ad's card, and its control under the card.
                Assert.True(count(8, 0, 540, c => c.R > 220 && c.G is > 150 and < 215 && c.B < 90) > 500, $"{name}: no simulated stripe");
                bool cardColour(Color c) => name == "rewarded" ? c.B > 180 && c.R < 130 : c.R > 190 && c.G < 130;
                Assert.True(count(605, 100, 340, cardColour) > 300, $"{name}: no ad card");
                // Nothing of the game shows through: the banner strip is covered too.
                Assert.True(count(911, 120, 300, c => c.G > 150 && c.B > 120 && c.R < 140) == 0, $"{name}: the banner shows through");
            });
    }

    private static void Check(string path, Action<Func<int, int, Color>, Func<int, int, int, Func<Color, bool>, int>> check)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
            int Count(int y, int from, int width, Func<Color, bool> match) => Enumerable.Range(from, width).Count(x => match(At(x, y)));
            check(At, Count);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
