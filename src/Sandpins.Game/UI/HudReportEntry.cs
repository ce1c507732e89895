using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>
/// One entry of the HUD's section of the run report: the name the report shows it by and the element it reads (a
/// label, a panel or a bar). The name is written out, not taken from the field, so renaming a field cannot change
/// the report.
/// </summary>
public sealed class HudReportEntry
{
    private readonly Func<UIManager, object?> element;

    private HudReportEntry(string name, Func<UIManager, object?> element)
    {
        Name = name;
        this.element = element;
    }

    public string Name { get; }

    /// <summary>A label, reported by its text.</summary>
    public static HudReportEntry Label(string name, Func<UIManager, UiLabel?> label) => new(name, label);
    /// <summary>A panel or a marker object, reported by whether it shows.</summary>
    public static HudReportEntry Panel(string name, Func<UIManager, GameObject?> panel) => new(name, panel);
    /// <summary>A bar, reported by its fill (0 to 1, rounded to 4 places).</summary>
    public static HudReportEntry Bar(string name, Func<UIManager, UiImage?> bar) => new(name, bar);

    /// <summary>The element this entry reads, or null where the HUD has none.</summary>
    public object? ElementOf(UIManager ui) => element(ui);

    /// <summary>What the report shows, or null (left out) where the HUD has no such element.</summary>
    public object? ValueOf(UIManager ui) => element(ui) switch
    {
        UiLabel label => label.Text,
        GameObject panel => panel.ActiveInHierarchy,
        UiImage bar => Math.Round(bar.FillAmount, 4),
        _ => null,
    };
}
