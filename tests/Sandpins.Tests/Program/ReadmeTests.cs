using System.Text.Json;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>The README is where script authors look: it must name every step, control and report field.</summary>
public class ReadmeTests
{
    private static string Readme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Sandpins.slnx"))) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("README.md above the test folder");
    }

    [Fact]
    public void The_readme_names_every_script_step_control_and_report_field()
    {
        var readme = Readme();
        foreach (var option in new[] { "--ads", "--ad-seconds", "--ad-revenue", "--review" })
        {
            Assert.Contains($"`{option}", readme);
            Assert.Contains(option, Sandpins.CommandLine.Usage);
        }
        foreach (var step in new[] { "click", "tap", "press", "move", "release", "drag", "key", "focus", "snapshot", "button", "ctrl", "shift", "alt" })
            Assert.Contains($"\"{step}\"", readme);
        string[] growth = [GrowthControlsBuilder.NewBallControl, GrowthControlsBuilder.NewPinControl, GrowthControlsBuilder.NewBoosterControl, GrowthControlsBuilder.MergeControl];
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
        foreach (var field in JsonDocument.Parse(File.ReadAllText(report)).RootElement.EnumerateObject())
            Assert.Contains($"`{field.Name}`", readme);
    }
}
