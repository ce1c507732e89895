/*
 * Starts the program in a window once per screen, takes a screenshot and a report at the end, and
 * compares the two. The report gives each control's rectangle, and the picture must show the
 * expected colour inside it, so a control drawn away from where it is pressed fails. Each row of
 * Screens gives the steps that lead to a screen, the options and the controls to look for. The
 * pause screens begin with the steps in Open; the time-away card uses saved settings instead.
 */
using System.Text.Json;
using Raylib_cs;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>
/// The pause menu's screens and the time-away card in a real window (Xvfb where there is no display): each is on
/// screen over the dimmed board, and each of its controls is drawn where the report says a press reaches it.
/// </summary>
public class ComfortsWindowTests
{
    /// <summary>
    /// Steps without the enclosing brackets, so a row's own steps can be appended; those must begin
    /// with a comma. The drag ends at 1.5 s, before Escape opens the pause menu at 2.2 s.
    /// </summary>
    private const string Open = """
        { "at": 0.2, "click": "Play" },
        { "at": 0.5, "drag": { "from": { "world": [0, 4.3] }, "to": { "world": [0, -4.3] }, "seconds": 1 } },
        { "at": 2.2, "key": "Escape" }
        """;

    private enum Look { Orange, Blue, Green, Red, Grey }

    /// <summary>
    /// Wide ranges leave room for shading. Grey is the remaining case and compares only red with
    /// blue, so green is not checked there.
    /// </summary>
    private static bool Is(Look look, Color c) => look switch
    {
        Look.Orange => c.R > 200 && c.G is > 110 and < 200 && c.B < 100,
        Look.Blue => c.R is > 60 and < 140 && c.G is > 80 and < 160 && c.B is > 140 and < 230,
        Look.Green => c.R < 150 && c.G > 150 && c.B < 140,
        Look.Red => c.R > 160 && c.G < 120 && c.B < 120,
        _ => Math.Abs(c.R - c.B) < 40 && c.R is > 80 and < 160,
    };

    private static bool Gold(Color c) => c.R > 215 && c.G is > 160 and < 220 && c.B < 120;

    /// <summary>
    /// "away" in the options column is a marker handled by the test, not an argument; other options
    /// are split at spaces and passed on.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Screens => new()
    {
        // name, steps after Open (or the whole script), extra options, controls with their look
        { "pause", "", "", ["PauseResume=Orange", "PauseSettings=Blue", "PauseStartOver=Red", "PauseQuit=Grey"] },
        { "settings", """, { "at": 2.5, "tap": "PauseSettings" }""", "", ["SettingConfirmations=Green", "SettingMute=Grey", "SettingMasterUp=Blue", "SettingsBack=Blue"] },
        { "statistics", """, { "at": 2.5, "tap": "PauseStatistics" }""", "", ["StatisticsBack=Blue"] },
        { "controls", """, { "at": 2.5, "tap": "PauseControls" }""", "", ["ControlsBack=Blue"] },
        { "settings landscape", """, { "at": 2.5, "tap": "PauseSettings" }""", "--window 1280x720", ["SettingConfirmations=Green", "SettingFullscreen=Grey", "SettingsBack=Blue"] },
        { "away", "", "away", ["AwayContinue=Green"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void The_screen_is_on_top_of_the_dimmed_board_with_each_control_where_a_press_reaches_it(string name, string steps, string options, string[] looks)
    {
        var wrapper = WindowRunTests.Wrapper(out var skip);
        Skip.If(skip != null, skip);
        using var folder = new TempFolder();
        var args = new List<string> { "--frames", "200", "--quiet", "--data-dir", folder.Path };
        if (options == "away")
        {
            // Three hours since the game last ran, on a board that made 12.5 coins a second.
            long seen = DateTimeOffset.Now.ToUnixTimeSeconds() - 3 * 3600 - 12 * 60;
            // lastSeen lies 3 × 3600 + 12 × 60 = 11,520 seconds back. The income is given in
            // thousandths: 12500 for 12.5 a second.
            args.AddRange(["--set", $"lastSeen={seen}", "--set", "awayIncome=12500", "--set", "first=1"]);
            // No tap is needed: the card must come up by itself.
            File.WriteAllText(folder.File("s.json"), """{ "steps": [ { "at": 3, "snapshot": "card" } ] }""");
        }
        else
        {
            File.WriteAllText(folder.File("s.json"), "{ \"steps\": [" + Open + steps + "] }");
            if (options.Length > 0) args.AddRange(options.Split(' '));
        }
        var shot = folder.File("shot.png");
        var report = folder.File("report.json");
        args.AddRange(["--script", folder.File("s.json"), "--screenshot", shot, "--report", report]);
        var (code, output) = ProgramProcess.Run(args, wrapper: wrapper);
        Assert.True(code == 0, output);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        // A missed press would leave another screen showing, so this is checked before any colour.
        Assert.Empty(r.GetProperty("missedInputs").EnumerateArray());
        Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens"));
        // The copy outlives the temporary folder and is made before the colour checks, so a
        // failing run leaves its picture too.
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "screens", name.Replace(' ', '-') + ".png"), overwrite: true);

        var image = Raylib.LoadImage(shot);
        try
        {
            Color At(float x, float y) => Raylib.GetImageColor(image, (int)x, (int)y);
            foreach (var entry in looks)
            {
                var (control, look) = (entry.Split('=')[0], Enum.Parse<Look>(entry.Split('=')[1]));
                var c = r.GetProperty("controls").GetProperty(control);
                Assert.True(c.GetProperty("interactable").GetBoolean(), $"{control} cannot be pressed");
                // Order is x, y, width, height. A button 200 wide and 50 high is sampled 24 right
                // and 33 down from its corner; one 40 wide uses the minimum of 9 instead of 4.8.
                var rect = c.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                // Left of the caption and below the gloss: the button's own face.
                var face = At(rect[0] + Math.Max(9, rect[2] * 0.12f), rect[1] + rect[3] * 0.66f);
                Assert.True(Is(look, face), $"{name}: {control} at {string.Join(",", rect)} is ({face.R},{face.G},{face.B}), not {look}");
            }
            // A gold title on the card; the board beside the card dimmed.
            int gold = 0;
            // Every second pixel in both directions is read, a quarter of the picture, so 150 hits
            // stand for about 600 gold pixels.
            for (int y = 0; y < image.Height; y += 2) for (int x = 0; x < image.Width; x += 2) if (Gold(At(x, y))) gold++;
            Assert.True(gold > 150, $"{name}: only {gold} gold pixels");
            var side = At(6, image.Height / 2);
            // The three channels together must stay under 200 of a possible 765.
            Assert.True(side.R + side.G + side.B < 200, $"{name}: the board beside the card is not dimmed ({side.R},{side.G},{side.B})");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
