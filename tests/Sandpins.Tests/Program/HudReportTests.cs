using System.Reflection;
using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game.Diagnostics;
using Sandpins.Game.UI;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>The report's "hud" section: the names and kinds the README promises, read from what the HUD declares.</summary>
public class HudReportTests
{
    // The section as a played level reports it: names in order, and each value's JSON kind.
    private static readonly (string name, string kind)[] PlayedLevel =
    [
        ("GamePanel", "bool"), ("MenuPanel", "bool"), ("WinPanel", "bool"), ("LosePanel", "bool"), ("x2RemainingPanel", "bool"),
        ("LevelText", "string"), ("CoinText", "string"), ("GemText", "string"), ("x2EarningTime", "string"), ("x2Title", "string"),
        ("EarningSecText", "string"), ("RemainingMoneyText", "string"),
        ("CoinImage", "bool"), ("LevelBar", "number"), ("SaveWarning", "bool"),
    ];

    private static UIManager PlayedHud(TempFolder folder)
    {
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30);
        return UIManager.Instance;
    }

    [Fact]
    public void The_hud_section_keeps_its_names_order_and_value_kinds()
    {
        using var folder = new TempFolder();
        var ui = PlayedHud(folder);
        var json = JsonDocument.Parse(JsonSerializer.Serialize(GameReport.Hud(ui))).RootElement;

        var seen = json.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind switch
        {
            JsonValueKind.True or JsonValueKind.False => "bool",
            JsonValueKind.String => "string",
            JsonValueKind.Number => "number",
            var other => other.ToString(),
        })).ToArray();
        Assert.Equal(PlayedLevel, seen);
        Assert.True(json.GetProperty("GamePanel").GetBoolean());
        Assert.False(json.GetProperty("MenuPanel").GetBoolean());
        Assert.Equal(ui.CoinText!.Text, json.GetProperty("CoinText").GetString());
    }

    [Fact]
    public void Every_text_panel_and_bar_the_hud_holds_is_read_by_a_declared_entry()
    {
        // A HUD element added without an entry would silently be missing from the report: each one the manager
        // holds must be read by some entry (found by the element itself, never by the field's name).
        using var folder = new TempFolder();
        var ui = PlayedHud(folder);
        var read = UIManager.ReportEntries.Select(e => e.ElementOf(ui)).Where(e => e != null).ToHashSet(ReferenceEqualityComparer.Instance);
        var held = typeof(UIManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(UiLabel) || f.FieldType == typeof(GameObject) || f.FieldType == typeof(UiImage))
            .Select(f => (f.Name, element: f.GetValue(ui)))
            .Where(f => f.element != null)
            .ToList();
        Assert.NotEmpty(held);
        Assert.All(held, f => Assert.True(read.Contains(f.element), $"{f.Name} is not in the report"));
        Assert.Equal(UIManager.ReportEntries.Count, UIManager.ReportEntries.Select(e => e.Name).Distinct().Count());
    }
}
