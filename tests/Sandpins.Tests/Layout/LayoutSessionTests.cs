/*
 * Runs the game as a separate process with a scripted session and judges it by the JSON report it
 * leaves. The script starts play, presses B, takes a snapshot of the HUD, taps the side offer and
 * takes a second snapshot. The test then reads from those snapshots whether the offer opened,
 * whether a pin was bought and whether the layout check found problems.
 */
using System.Text.Json;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Layout;

/// <summary>Whole headless sessions in landscape windows: the side offers stand where a tap reaches them (not the card
/// beneath), and the report's layout check finds nothing on the HUD or on the offer pop-up.</summary>
public class LayoutSessionTests
{
    [Theory]
    [InlineData("800x600", 100)]
    [InlineData("960x540", 100)]
    [InlineData("1280x720", 100)]
    [InlineData("1920x1080", 100)]
    [InlineData("fullscreen", 100)]
    [InlineData("800x600", 200)]
    [InlineData("1280x720", 200)]
    public void A_tap_on_the_extra_balls_offer_opens_the_offer_and_buys_nothing(string window, int text)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("rc.json"), """{ "OfferFrequency": 1 }""");
        File.WriteAllText(folder.File("play.json"), """
            { "steps": [
              { "at": 0.1, "click": "Play" },
              { "at": 1.5, "key": "B" },
              { "at": 3.0, "snapshot": "hud" },
              { "at": 3.2, "tap": "SideExtraBalls" },
              { "at": 4.0, "snapshot": "offer" }
            ] }
            """);
        string[] size = window == "fullscreen" ? ["--fullscreen"] : ["--window", window];
        // The run must outlast the last scripted step at 4.0 s. The 5000 coins leave money for a
        // pin, so a tap that landed on the card would show up as a purchase.
        var r = ProgramProcess.RunAndReport(folder, [.. size, "--seconds", "4.5", "--script", folder.File("play.json"),
            "--remote-config", folder.File("rc.json"), "--set", "tutComplete=1", "--set", $"uiScale={text}", "--set", "coin=5000"]);
        // A click or tap that found no target would make the later checks meaningless, so it fails
        // here first.
        Assert.Empty(r.GetProperty("missedInputs").EnumerateArray());
        var offer = r.GetProperty("snapshots").GetProperty("offer");
        Assert.True(offer.GetProperty("offers").GetProperty("popUpOpen").GetBoolean(), "the tap did not open the offer");
        var pins = offer.GetProperty("features").EnumerateArray().Single(f => f.GetProperty("name").GetString() == "New Pin");
        Assert.Equal(0, pins.GetProperty("level").GetInt32());
        foreach (var name in new[] { "hud", "offer" })
        {
            var layout = r.GetProperty("snapshots").GetProperty(name).GetProperty("layout");
            // An empty problem list counts only if the texts were really measured.
            Assert.True(layout.GetProperty("textsMeasured").GetBoolean());
            Assert.True(layout.GetProperty("problems").GetArrayLength() == 0, $"{name}: {layout.GetProperty("problems")}");
        }
    }
}
