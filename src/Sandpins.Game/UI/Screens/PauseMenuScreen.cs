/*
 * Builds the card of buttons once, then only keeps its save readout current.
 * ScreenManager.OpenPauseMenu has the save clock save before it shows this screen. A button opens
 * another screen over this one, which stays hidden until Back returns to it, or acts directly.
 * Starting over goes through the question screen first, and its outcome comes back as a notice.
 */
using Sandpins.Engine;
using Sandpins.Game.Comforts;
using Sandpins.Game.Persistence.Archives;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// The pause menu (Esc): the game's time stands still behind it. Resume, the settings, the statistics, the keys,
/// the backups, export and import, a problem report, start over, quit; and how long ago the game was last saved.
/// </summary>
public sealed class PauseMenuScreen : GameScreen
{
    private UiLabel saved = null!;

    protected override void Build()
    {
        SetTitle("Paused");
        // Left empty because UpdateReadout fills it; the layout reserves its height even while the
        // text is blank.
        saved = SetSubtitle("");
        Button(ScreenControls.Resume, "Resume", ScreenKit.Primary, () => Screens.CloseAll());
        Button(ScreenControls.Settings, "Settings", ScreenKit.Secondary, () => Screens.Show<SettingsScreen>());
        Button(ScreenControls.Statistics, "Statistics", ScreenKit.Secondary, () => Screens.Show<StatisticsScreen>());
        Button(ScreenControls.Achievements, "Achievements", ScreenKit.Secondary, () => Screens.Show<AchievementsScreen>());
        Button(ScreenControls.Controls, "Controls", ScreenKit.Secondary, () => Screens.Show<ControlsScreen>());
        Button(ScreenControls.Backups, "Backups", ScreenKit.Secondary, () => Screens.Show<BackupsScreen>());
        Button(ScreenControls.Export, "Export & import", ScreenKit.Secondary, () => Screens.Show<ExportScreen>());
        Button(ScreenControls.ReportProblem, "Report a problem", ScreenKit.Secondary, ReportProblem);
        Button(ScreenControls.StartOver, "Start over", ScreenKit.Danger, AskStartOver);
        Button(ScreenControls.Quit, "Quit", ScreenKit.Off, () => World.QuitRequested = true);
    }

    private void Button(string name, string text, Color color, Action onClick) =>
        ScreenKit.RowButton(World, AddRow(name + "Row", 54).Transform, name, text, color, onClick);

    public override void Opened() => UpdateReadout();

    public override void OnFrame() => UpdateReadout();

    /// <summary>
    /// Runs every frame, as the readout ages while the menu stays open. Without a save clock the
    /// line is blank, but the colour still follows the disk's state.
    /// </summary>
    private void UpdateReadout()
    {
        var clock = SaveClock.InstanceOrNull;
        saved.Text = clock?.Readout() ?? "";
        saved.Color = World.Disk.CannotSave ? ScreenKit.Problem : ScreenKit.Soft;
    }

    private void ReportProblem()
    {
        // A null result means nothing was written and problem says why; otherwise recording may
        // still be null, when only the log was saved.
        if (Diagnostics.ProblemReport.Write(World, out var problem) is not var (recording, log))
            Screens.Notice("Not saved: " + problem);
        else Screens.Notice(recording != null ? $"Saved {recording} and the log" : $"Saved the log: {log}");
    }

    private void AskStartOver() => Screens.Ask(new Question(
        "Start over?",
        "Your board, coins, level and statistics go, and a fresh game begins. A backup of them is kept; your settings stay.",
        "Start over", ScreenKit.Danger, StartOver));

    /// <summary>
    /// Runs after the question has closed, so this menu is on top again. On success the scene is
    /// about to be replaced, so the world keeps the notice for the next one; on failure this scene
    /// stays and shows it at once.
    /// </summary>
    private void StartOver()
    {
        if (BoardReplacer.StartOver(World, out var problem))
            ScreenManager.NoticeAfterReload(World, "A fresh start. Your old board is kept in Backups.");
        else Screens.Notice("Not started over: " + problem);
    }
}
