/*
 * Keeps the documentation in step with the program by searching its text for names listed here,
 * held in constants or found in a real run. RepoFolder finds the checkout on disk, and Readme
 * joins README.md with the pages in docs/ into one string. One test checks the README alone for
 * length, commands and links. The other searches the joined text for options, script steps,
 * controls, setting keys and the fields of a report that a short headless run writes.
 */
using System.Text.Json;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>The README is where script authors look: it must name every step, control and report field.</summary>
public class ReadmeTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the nearest ancestor that holds both README.md and
    /// Sandpins.slnx; asking for both keeps a README in a folder further down from ending the
    /// search early.
    /// </summary>
    private static string RepoFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "README.md")) && File.Exists(Path.Combine(dir.FullName, "Sandpins.slnx"))) return dir.FullName;
        throw new FileNotFoundException("README.md above the test folder");
    }

    /// <summary>The README and the reference pages it links to in docs/, as one text.</summary>
    private static string Readme()
    {
        var repo = RepoFolder();
        // GetFiles looks in docs/ itself and not in folders below it; the ordinal sort gives the
        // joined text the same order on every machine.
        var pages = Directory.GetFiles(Path.Combine(repo, "docs"), "*.md").Order(StringComparer.Ordinal);
        return string.Join("\n", new[] { Path.Combine(repo, "README.md") }.Concat(pages).Select(File.ReadAllText));
    }

    [Fact]
    public void The_readme_is_short_for_players_and_links_every_reference_page()
    {
        var repo = RepoFolder();
        var readme = File.ReadAllLines(Path.Combine(repo, "README.md"));
        Assert.InRange(readme.Length, 1, 200);
        var text = string.Join("\n", readme);
        Assert.Contains("dotnet run --project src/Sandpins", text);
        Assert.Contains("dotnet test", text);
        Assert.Contains("](docs/screenshot.png)", text);
        Assert.True(File.Exists(Path.Combine(repo, "docs", "screenshot.png")));
        foreach (var page in Directory.GetFiles(Path.Combine(repo, "docs"), "*.md"))
            Assert.Contains($"](docs/{Path.GetFileName(page)})", text);
        // Every link between the pages leads to a file that is there.
        foreach (var page in Directory.GetFiles(Path.Combine(repo, "docs"), "*.md").Append(Path.Combine(repo, "README.md")))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(page), @"\]\(([^)#:]+)(#[^)]*)?\)"))
                Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(page)!, m.Groups[1].Value)), $"{Path.GetFileName(page)} links {m.Groups[1].Value}");
    }

    [Fact]
    public void The_readme_names_every_script_step_control_and_report_field()
    {
        var readme = Readme();
        foreach (var option in new[] { "--ads", "--ad-seconds", "--ad-revenue", "--review" })
        {
            // The backtick is left open so that an option documented with its value inside the
            // same code span still matches.
            Assert.Contains($"`{option}", readme);
            Assert.Contains(option, Sandpins.CommandLine.Usage);
        }
        foreach (var step in new[] { "click", "tap", "press", "move", "release", "drag", "key", "focus", "snapshot", "button", "ctrl", "shift", "alt" })
            Assert.Contains($"\"{step}\"", readme);
        string[] growth = [GrowthControlsBuilder.NewBallControl, ItemKinds.Pin.Control, ItemKinds.Booster.Control, GrowthControlsBuilder.MergeControl];
        // The four growth names go in twice, bare and with AdSuffix, so eight names come from
        // them. With a backtick on both sides of the search text, a mention of the suffixed name
        // does not count for the bare one.
        foreach (var control in new[]
                 {
                     HudBuilder.PlayControl, HudBuilder.NextLevelControl, HudBuilder.ResetSandControl,
                     Sandpins.Game.UI.Offers.SidePopUpButtonBehaviour.ExtraBallsControl, Sandpins.Game.UI.Offers.SidePopUpButtonBehaviour.DoubleIncomeControl,
                     Sandpins.Game.UI.Offers.PopUpManager.WatchControl, Sandpins.Game.UI.Offers.PopUpManager.NoThanksControl,
                     Sandpins.Game.Services.Ads.Local.AdOverlayView.SkipControl, Sandpins.Game.Services.Ads.Local.AdOverlayView.CloseControl,
                     Sandpins.Game.Services.Review.SimulatedReviewPrompt.RateControl, Sandpins.Game.Services.Review.SimulatedReviewPrompt.LaterControl,
                 }.Concat(ScreenControls.All).Concat(growth).Concat(growth.Select(g => g + GrowthControlsBuilder.AdSuffix)))
            Assert.Contains($"`{control}`", readme);
        foreach (var key in Sandpins.Game.Core.StoreKeys.All) Assert.Contains($"`{key.Name}`", readme);
        foreach (var key in Sandpins.Game.Core.RemoteKeys.All) Assert.Contains($"`{key.Name}`", readme);

        using var folder = new TempFolder();
        var report = folder.File("r.json");
        var (code, output) = ProgramProcess.Run(["--headless", "--quiet", "--frames", "5", "--data-dir", folder.Path, "--report", report]);
        Assert.True(code == 0, output);
        // Field names come from an actual report, so a new top-level field fails here until the
        // pages name it; fields nested inside others are not looked at.
        foreach (var field in JsonDocument.Parse(File.ReadAllText(report)).RootElement.EnumerateObject())
            Assert.Contains($"`{field.Name}`", readme);
    }
}
