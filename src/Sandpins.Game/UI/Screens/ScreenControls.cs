/*
 * Holds the object names given to the screens' buttons, so the code that builds a button and the
 * script that taps it share one string. Changing a value breaks scripts that use the old one. All
 * is written out by hand, so a new constant has to be added there too.
 */
namespace Sandpins.Game.UI.Screens;

/// <summary>The names scripts tap the screens' controls by (the README lists them).</summary>
public static class ScreenControls
{
    /// <summary>
    /// PauseMenuScreen puts each button in a row named with "Row" added, so "PauseResume" sits
    /// inside "PauseResumeRow" and the two names stay distinct.
    /// </summary>
    public const string Resume = "PauseResume", Settings = "PauseSettings", Statistics = "PauseStatistics",
        Achievements = "PauseAchievements", Controls = "PauseControls",
        Backups = "PauseBackups", Export = "PauseExport", ReportProblem = "PauseReportProblem", StartOver = "PauseStartOver", Quit = "PauseQuit";

    public const string Fullscreen = "SettingFullscreen", FocusLoss = "SettingFocusLoss", MasterDown = "SettingMasterDown",
        MasterUp = "SettingMasterUp", EffectsDown = "SettingEffectsDown", EffectsUp = "SettingEffectsUp", Mute = "SettingMute",
        ReducedMotion = "SettingReducedMotion", UiScaleDown = "SettingUiScaleDown", UiScaleUp = "SettingUiScaleUp",
        Confirmations = "SettingConfirmations", Notation = "SettingNotation", AdsBetweenLevels = "SettingAdsBetweenLevels", SettingsBack = "SettingsBack";

    public const string StatisticsBack = "StatisticsBack", ControlsBack = "ControlsBack";
    public const string AchievementsPrevious = "AchievementsPrevious", AchievementsNext = "AchievementsNext", AchievementsBack = "AchievementsBack";

    /// <summary>
    /// RestorePrefix is not a full name: a number follows it, so the first is "Restore1".
    /// </summary>
    public const string BackupNow = "BackupNow", RestorePrefix = "Restore", BackupsBack = "BackupsBack";
    /// <summary>
    /// ExportScreen hands ImportPrefix to its list of archives, which has room for four; the first
    /// is "Import1".
    /// </summary>
    public const string ExportBoard = "ExportBoard", ImportPrefix = "Import", ExportBack = "ExportBack";

    /// <summary>
    /// QuestionScreen finds its own button by the Yes name after building its footer, so that
    /// button must keep using this constant.
    /// </summary>
    public const string Yes = "QuestionYes", No = "QuestionNo";
    public const string AwayContinue = "AwayContinue";

    /// <summary>Every fixed name, and the numbered ones as their first (the README test checks them all).</summary>
    public static readonly string[] All =
    [
        Resume, Settings, Statistics, Achievements, Controls, Backups, Export, ReportProblem, StartOver, Quit,
        Fullscreen, FocusLoss, MasterDown, MasterUp, EffectsDown, EffectsUp, Mute, ReducedMotion, UiScaleDown, UiScaleUp,
        Confirmations, Notation, AdsBetweenLevels, SettingsBack, StatisticsBack, ControlsBack,
        AchievementsPrevious, AchievementsNext, AchievementsBack, BackupNow, RestorePrefix + "1", BackupsBack, ExportBoard,
        ImportPrefix + "1", ExportBack, Yes, No, AwayContinue,
    ];
}
