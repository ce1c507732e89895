using Raylib_cs;
using Sandpins.Tests.Support;
using Sandpins.Tests.View;

namespace Sandpins.Tests.Program;

/// <summary>
/// The real program in a real window (Xvfb where the machine has no display): press Play, dig a channel, let the
/// first ball run, and check the screenshot shows what a player would see.
/// </summary>
public class WindowRunTests
{
    private const string Dig = """
        { "steps": [
          { "at": 0.1, "click": "Play" },
          { "at": 0.5, "drag": { "from": { "world": [0, 4.3] }, "to": { "world": [0, -4.3] }, "seconds": 1.5 } }
        ] }
        """;

    /// <summary>Null when the program can use the tests' shared display (it inherits DISPLAY); xvfb-run where that
    /// display could not be had; a skip reason when neither exists.</summary>
    internal static string? Wrapper(out string? skip)
    {
        skip = null;
        var display = XvfbDisplay.Shared;
        if (display.SkipReason == null) return null;
        if (File.Exists("/usr/bin/xvfb-run")) return "/usr/bin/xvfb-run";
        skip = display.SkipReason;
        return null;
    }

    [SkippableFact]
    public void A_played_level_shows_the_hud_the_framed_board_and_dug_sand()
    {
        var wrapper = Wrapper(out var skip);
        Skip.If(skip != null, skip);
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("dig.json"), Dig);
        var shot = folder.File("shot.png");
        var args = new List<string> { "--frames", "240", "--screenshot", shot, "--quiet", "--data-dir", folder.Path, "--script", folder.File("dig.json"),
            "--set", "tutComplete=1" };
        var (code, output) = ProgramProcess.Run(args, wrapper: wrapper);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot: " + output);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
            bool Gold(Color c) => c.R > 200 && c.G is > 140 and < 220 && c.B < 120;
            bool Sand(Color c) => c.R > 190 && c.G is > 140 and < 215 && c.B is > 70 and < 170 && c.R > c.G && c.G > c.B;

            // Not blank: plenty of distinct colours.
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < 960; y += 8) for (int x = 0; x < 540; x += 8) { var c = At(x, y); colours.Add((c.R, c.G, c.B)); }
            Assert.True(colours.Count > 200, $"only {colours.Count} colours on screen");

            // The board's golden frame on both sides of the middle row, the left one left of centre.
            int mid = 520;
            int leftFrame = Enumerable.Range(0, 200).FirstOrDefault(x => Gold(At(x, mid)), -1);
            int rightFrame = Enumerable.Range(340, 200).LastOrDefault(x => Gold(At(x, mid)), -1);
            Assert.True(leftFrame is > 10 and < 120, $"left frame at {leftFrame}");
            Assert.True(rightFrame is > 420 and < 530, $"right frame at {rightFrame}");

            // Sand on both sides of the dug channel, and the channel itself free of sand in the middle.
            Assert.True(Enumerable.Range(leftFrame + 20, 60).Count(x => Sand(At(x, mid))) > 40, "no sand left of the channel");
            Assert.True(Enumerable.Range(rightFrame - 80, 60).Count(x => Sand(At(x, mid))) > 40, "no sand right of the channel");
            Assert.Equal(0, Enumerable.Range(262, 16).Count(x => Sand(At(x, mid))));

            // The HUD: the golden coin at the top left, above the board.
            Assert.True(Enumerable.Range(20, 60).Any(x => Gold(At(x, 42))), "no coin icon in the top bar");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
