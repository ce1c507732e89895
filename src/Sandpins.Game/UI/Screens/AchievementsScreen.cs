/*
 * Shows the achievement list through a fixed set of rows that are built once and refilled, so
 * turning a page creates no new controls. Build lays out the rows and the footer, whose arrows
 * call Turn; Turn changes the page index and calls Refresh. Refresh also runs on opening and on
 * each frame, reading the list and the tracker afresh and writing the results into the same labels
 * and medals. Build must have run before Refresh, which uses the subtitle and rows it stores.
 */
using System.Globalization;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Achievements;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// The achievements, a page of them at a time: each with its medal (greyed until earned), its name, what it asks and
/// how far along it is; the footer turns the pages and goes back.
/// </summary>
public sealed class AchievementsScreen : GameScreen
{
    public const int PerPage = 7;

    /// <summary>
    /// Row i shows the achievement at page * PerPage + i, so the order in which Build adds the rows
    /// is their order on screen.
    /// </summary>
    private readonly List<(UiImage medal, UiLabel name, UiLabel text, UiLabel progress)> rows = new();
    private UiLabel subtitle = null!;
    /// <summary>
    /// Zero-based, while the subtitle shows it plus one. Opened does not reset it, so the screen
    /// reopens on the page last shown.
    /// </summary>
    private int page;

    public int Page => page;
    /// <summary>
    /// Rounds up, so a part-filled last page counts: 15 achievements give (15 + 6) / 7 = 3 pages.
    /// </summary>
    public static int PageCount => (AchievementList.All.Count + PerPage - 1) / PerPage;

    protected override void Build()
    {
        SetTitle("Achievements");
        subtitle = SetSubtitle("");
        for (int i = 0; i < PerPage; i++) rows.Add(NewRow(i));
        SetFooter(
            (ScreenControls.AchievementsPrevious, "←", ScreenKit.Secondary, () => Turn(-1)),
            (ScreenControls.AchievementsBack, "Back", ScreenKit.Secondary, () => Screens.Back()),
            (ScreenControls.AchievementsNext, "→", ScreenKit.Secondary, () => Turn(1)));
    }

    private (UiImage, UiLabel, UiLabel, UiLabel) NewRow(int i)
    {
        var row = AddRow("AchievementRow" + i.ToString(CultureInfo.InvariantCulture), 58);
        var medal = ScreenKit.Add<UiImage>(World, "Medal", row.Transform, m =>
            m.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(52, 52), new Vector2(0, 0.5f)));
        var name = ScreenKit.Add<UiLabel>(World, "Name", row.Transform, l =>
        {
            // The name takes the upper 55% of the row and the text the rest. Moving the left edge
            // by 62 clears the 52-wide medal, and the matching -62 in width keeps the right edge
            // at 74%, where the progress column begins.
            l.AnchorMin = new Vector2(0, 0); l.AnchorMax = new Vector2(0.74f, 0.55f); l.Pivot = new Vector2(0, 0.5f);
            l.Position = new Vector2(62, 0); l.Size = new Vector2(-62, 0);
            l.FontSize = 21; l.Color = ScreenKit.Cream; l.Alignment = TextAlignment.Left; l.Wrap = false;
        });
        var text = ScreenKit.Add<UiLabel>(World, "Text", row.Transform, l =>
        {
            l.AnchorMin = new Vector2(0, 0.55f); l.AnchorMax = new Vector2(0.74f, 1); l.Pivot = new Vector2(0, 0.5f);
            l.Position = new Vector2(62, 0); l.Size = new Vector2(-62, 0);
            l.FontSize = 16; l.Color = ScreenKit.Soft; l.Bold = false; l.Alignment = TextAlignment.Left; l.Wrap = false;
        });
        var progress = ScreenKit.Add<UiLabel>(World, "Progress", row.Transform, l =>
        {
            l.AnchorMin = new Vector2(0.74f, 0); l.AnchorMax = new Vector2(1, 1); l.Pivot = new Vector2(1, 0.5f);
            l.FontSize = 18; l.Color = ScreenKit.Gold; l.Alignment = TextAlignment.Right; l.Wrap = false;
        });
        return (medal, name, text, progress);
    }

    private void Turn(int by)
    {
        // Adding PageCount first keeps the dividend from going negative, as % would keep the minus
        // sign: from page 0 of 3, a step of -1 gives (0 - 1 + 3) % 3 = 2, the last page.
        page = (page + by + PageCount) % PageCount;
        Refresh();
    }

    public override void Opened() => Refresh();

    /// <summary>
    /// Refilling here lets progress made while the screen is open show without turning a page.
    /// </summary>
    public override void OnFrame() => Refresh();

    private void Refresh()
    {
        var tracker = AchievementTracker.InstanceOrNull;
        var all = AchievementList.All;
        int earned = tracker == null ? 0 : all.Count(tracker.IsEarned);
        subtitle.Text = $"{earned} of {all.Count} earned · page {page + 1} of {PageCount}";
        for (int i = 0; i < rows.Count; i++)
        {
            var (medal, name, text, progress) = rows[i];
            int index = page * PerPage + i;
            bool used = index < all.Count;
            // Hides the whole row through the medal's parent, so the medal must stay a direct
            // child of the row. With 15 achievements, the third page shows index 14 and hides its
            // other six rows.
            medal.GameObject.Transform.Parent!.GameObject.SetActive(used);
            if (!used) continue;
            var a = all[index];
            // Without a tracker this is false, so the row shows as unearned with a progress of 0.
            bool done = tracker?.IsEarned(a) == true;
            medal.Texture = AchievementIcons.For(a);
            // Not earned yet: the medal in grey, and the figure so far.
            medal.Color = done ? Color.White : new Color(90, 94, 120, 200);
            name.Text = a.Name;
            name.Color = done ? ScreenKit.Gold : ScreenKit.Cream;
            text.Text = a.Text;
            progress.Text = done ? "Earned" : ProgressText(a, tracker?.Progress(a) ?? 0);
            progress.Color = done ? ScreenKit.Good : ScreenKit.Soft;
        }
    }

    /// <summary>"120/500", with the money sign where the goal is coins.</summary>
    public static string ProgressText(Achievement a, long progress)
    {
        var c = CultureInfo.InvariantCulture;
        bool money = a.Measure is AchievementMeasure.BestIncome or AchievementMeasure.CoinsEarned or AchievementMeasure.AwayCoins;
        // Whole minutes, rounded down on both sides: 119 seconds played towards a goal of 600
        // reads "1 / 10 min".
        if (a.Measure == AchievementMeasure.SecondsPlayed) return $"{progress / 60} / {a.Goal / 60} min";
        string Of(long v) => money ? "$" + Economy.DataManager.FormatCash(v) : v.ToString("#,0", c);
        return $"{Of(progress)} / {Of(a.Goal)}";
    }
}
