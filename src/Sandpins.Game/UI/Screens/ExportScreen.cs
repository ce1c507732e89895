using Sandpins.Engine;
using Sandpins.Game.Persistence.Archives;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// Export the board to one zip file in the data folder's "exports" folder (its path is shown), and import one of the
/// files there. An import is checked whole first: a damaged or foreign file, or one from a newer version, is refused
/// with the reason and changes nothing.
/// </summary>
public sealed class ExportScreen : GameScreen
{
    /// <summary>Exports listed for import, newest first.</summary>
    public const int ListedExports = 4;

    private ArchiveRows list = null!;
    private StatusLine status = null!;

    protected override void Build()
    {
        SetTitle("Export & import");
        SetSubtitle("Your board, coins, level and statistics in one file, to keep or to move to another computer.", 50);
        var exportRow = AddRow(ScreenControls.ExportBoard + "Row", 50);
        ScreenKit.RowButton(World, exportRow.Transform, ScreenControls.ExportBoard, "Export board", ScreenKit.Primary, Export);
        // Three rows of room: a long path breaks after its slashes.
        var line = ScreenKit.RowLabel(World, AddRow("ExportStatus", 64).Transform, "", 1f);
        line.Wrap = true;
        line.FontSize = 17;
        status = new StatusLine(line);
        var caption = ScreenKit.RowLabel(World, AddRow("ImportCaption", 34).Transform, "Import from the exports folder:", 1f);
        caption.Color = ScreenKit.Gold;
        list = new ArchiveRows(World, (name, h) => AddRow(name, h), ListedExports, ScreenControls.ImportPrefix, "Import",
            "No exports yet.", AskImport);
        BackFooter(ScreenControls.ExportBack);
    }

    public override void Opened()
    {
        var shelf = ArchiveShelf.Exports(World);
        status.Say(shelf == null ? "This run keeps no data folder." : "Exports go to " + shelf.Folder);
        Reload();
    }

    private void Reload()
    {
        list.Show((ArchiveShelf.Exports(World)?.List() ?? []).Take(ListedExports).ToList());
        Layout.Refresh();
    }

    private void Export()
    {
        if (ArchiveShelf.Exports(World) is not { } shelf) return;
        World.Store.Flush();
        var path = shelf.Add("export", out var problem);
        status.Say(path != null ? "Exported to " + path : $"Not exported: {problem}", path == null);
        Reload();
    }

    private void AskImport(ShelvedArchive file) => BoardSwap.Ask(Screens, file, "Import", "before importing",
        "Board imported. The board you had is the newest backup.", status);
}
