using Sandpins.Engine;
using Sandpins.Game.Persistence.Archives;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// The rolling backups of the board, newest first, each restorable: the board it holds takes the place of the one
/// there is (after a question, and after a backup of that one). A backup can also be taken at once.
/// </summary>
public sealed class BackupsScreen : GameScreen
{
    private ArchiveRows list = null!;
    private StatusLine status = null!;

    protected override void Build()
    {
        SetTitle("Backups");
        SetSubtitle($"Taken every 10 minutes of play and at every level won; the last {ArchiveShelf.BackupsKept} are kept.", 50);
        list = new ArchiveRows(World, (name, h) => AddRow(name, h), ArchiveShelf.BackupsKept, ScreenControls.RestorePrefix, "Restore",
            "No backups yet.", AskRestore);
        var nowRow = AddRow(ScreenControls.BackupNow + "Row", 50);
        ScreenKit.RowButton(World, nowRow.Transform, ScreenControls.BackupNow, "Back up now", ScreenKit.Secondary, BackUpNow);
        var line = ScreenKit.RowLabel(World, AddRow("BackupStatus", 40).Transform, "", 1f);
        line.Wrap = true;
        status = new StatusLine(line);
        BackFooter(ScreenControls.BackupsBack);
    }

    public override void Opened()
    {
        status.Say("");
        Reload();
    }

    private void Reload()
    {
        list.Show(ArchiveShelf.Backups(World)?.List() ?? []);
        Layout.Refresh();
    }

    private void BackUpNow()
    {
        var path = BackupSchedule.InstanceOrNull?.Take("taken by hand");
        status.Say(path != null ? "Backed up: " + Path.GetFileName(path) : "The backup could not be written (see log.txt).", path == null);
        Reload();
    }

    private void AskRestore(ShelvedArchive backup) => BoardSwap.Ask(Screens, backup, "Restore", "before restoring a backup",
        "Backup restored. The board you had is the newest backup.", status);
}
