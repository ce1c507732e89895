using System.Globalization;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence.Archives;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// A list of board archives with a button on each (Restore, Import): a fixed number of rows, shown as far as there
/// are archives, each saying when it was made and what board it holds.
/// </summary>
internal sealed class ArchiveRows
{
    private readonly List<(Panel row, UiLabel label, UiButton button)> rows = new();
    private readonly UiLabel empty;
    private IReadOnlyList<ShelvedArchive> shown = [];

    public ArchiveRows(World world, Func<string, float, Panel> addRow, int count, string buttonPrefix, string buttonText,
        string emptyText, Action<ShelvedArchive> onPick)
    {
        var emptyRow = addRow("NoArchives", 40);
        empty = ScreenKit.RowLabel(world, emptyRow.Transform, emptyText, 1f);
        empty.Color = ScreenKit.Soft;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var row = addRow(buttonPrefix + (i + 1).ToString(CultureInfo.InvariantCulture) + "Row", 56);
            var back = ScreenKit.Add<Panel>(world, "Back", row.Transform, p => { p.Stretch(); p.Color = new Color(22, 28, 60, 150); p.CornerRadius = 14; });
            var label = ScreenKit.Add<UiLabel>(world, "Label", back.Transform, l =>
            {
                l.AnchorMin = Vector2.Zero; l.AnchorMax = new Vector2(1, 1); l.Pivot = new Vector2(0, 0.5f);
                l.Position = new Vector2(12, 0); l.Size = new Vector2(-136, -4);
                l.FontSize = 18; l.Color = ScreenKit.Cream; l.Bold = false; l.Alignment = TextAlignment.Left; l.Wrap = true;
            });
            var button = ScreenKit.Button(world, back.Transform, buttonPrefix + (i + 1).ToString(CultureInfo.InvariantCulture), buttonText,
                ScreenKit.Primary, new Vector2(1, 0.5f), new Vector2(112, 40), () => onPick(shown[index]), 20);
            button.Position = new Vector2(-6, 0);
            rows.Add((row, label, button));
        }
    }

    /// <summary>Shows these archives (the first of them, as many as there are rows).</summary>
    public void Show(IReadOnlyList<ShelvedArchive> archives)
    {
        shown = archives;
        empty.GameObject.ParentActive(archives.Count == 0);
        for (int i = 0; i < rows.Count; i++)
        {
            var (row, label, _) = rows[i];
            row.GameObject.SetActive(i < archives.Count);
            if (i < archives.Count) label.Text = Describe(archives[i]);
        }
    }

    /// <summary>"12 May 14:32 · level won" over "Level 3 · $1.2K · 14 items", or the file's name when its manifest
    /// cannot be read.</summary>
    public static string Describe(ShelvedArchive archive)
    {
        if (archive.Summary is not { } s || s.CreatedUtc == DateTime.MinValue) return archive.FileName + "\n(it cannot be read)";
        var c = CultureInfo.InvariantCulture;
        var when = s.CreatedUtc.ToLocalTime().ToString("d MMM HH:mm", c) + (s.Reason.Length > 0 ? " · " + s.Reason : "");
        return $"{when}\nLevel {s.Level.ToString(c)} · ${DataManager.FormatCash(s.Coins)} · {s.Items.ToString(c)} items";
    }

    /// <summary>The same on one line, for a question.</summary>
    public static string DescribeInline(ShelvedArchive archive) => Describe(archive).Replace("\n", ", ");
}

internal static class GameObjectRows
{
    /// <summary>Shows or hides the row a control sits in (the control's parent).</summary>
    public static void ParentActive(this GameObject obj, bool active) => obj.Transform.Parent!.GameObject.SetActive(active);
}
