using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;

namespace Sandpins.Game.UI;

/// <summary>
/// The passive view of the game screen: it switches the menu, game, win and lose panels and writes the HUD
/// texts other managers push to it. It decides nothing itself.
/// </summary>
public sealed class UIManager : Manager<UIManager>
{
    public const string LoseCloseAnimation = "outOfFuelPanelClose";

    public GameObject? GamePanel;
    public GameObject? MenuPanel;
    public GameObject? WinPanel;
    public GameObject? LosePanel;
    public PanelAnimator? LoseAnimator;
    public GameObject? x2RemainingPanel;
    public UiLabel? LevelText;
    public UiLabel? CoinText;
    public UiLabel? GemText;
    public UiLabel? x2EarningTime;
    public UiLabel? x2Title;
    public UiLabel? EarningSecText;
    public UiLabel? RemainingMoneyText;
    public UiImage? Tap;
    public Texture2DAsset[] Taps = [];
    public GameObject? CoinImage;
    public UiImage? LevelBar;
    /// <summary>The small "Cannot save" notice, shown while the disk refuses the game's writes.</summary>
    public GameObject? SaveWarning;

    /// <summary>The HUD's section of the run report, in this order and by these names, which the report keeps
    /// whatever the fields are called. A new text, panel or bar the report should show gets an entry here.</summary>
    public static readonly IReadOnlyList<HudReportEntry> ReportEntries =
    [
        HudReportEntry.Panel("GamePanel", ui => ui.GamePanel),
        HudReportEntry.Panel("MenuPanel", ui => ui.MenuPanel),
        HudReportEntry.Panel("WinPanel", ui => ui.WinPanel),
        HudReportEntry.Panel("LosePanel", ui => ui.LosePanel),
        HudReportEntry.Panel("x2RemainingPanel", ui => ui.x2RemainingPanel),
        HudReportEntry.Label("LevelText", ui => ui.LevelText),
        HudReportEntry.Label("CoinText", ui => ui.CoinText),
        HudReportEntry.Label("GemText", ui => ui.GemText),
        HudReportEntry.Label("x2EarningTime", ui => ui.x2EarningTime),
        HudReportEntry.Label("x2Title", ui => ui.x2Title),
        HudReportEntry.Label("EarningSecText", ui => ui.EarningSecText),
        HudReportEntry.Label("RemainingMoneyText", ui => ui.RemainingMoneyText),
        HudReportEntry.Bar("Tap", ui => ui.Tap),
        HudReportEntry.Panel("CoinImage", ui => ui.CoinImage),
        HudReportEntry.Bar("LevelBar", ui => ui.LevelBar),
        HudReportEntry.Panel("SaveWarning", ui => ui.SaveWarning),
    ];

    /// <summary>The HUD's section of the run report: every entry of <see cref="ReportEntries"/> the HUD has, by name.</summary>
    public Dictionary<string, object?> ReportSection()
    {
        var section = new Dictionary<string, object?>();
        foreach (var entry in ReportEntries)
            if (entry.ValueOf(this) is { } value) section[entry.Name] = value;
        return section;
    }

    public override void OnCreated()
    {
        base.OnCreated();
        World.Disk.CannotSaveChanged += ShowSaveWarning;
    }

    public override void OnStarted() => ShowSaveWarning();

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        World.Disk.CannotSaveChanged -= ShowSaveWarning;
    }

    private void ShowSaveWarning() => SaveWarning?.SetActive(World.Disk.CannotSave);

    public void MenuActivate(bool activate) => MenuPanel?.SetActive(activate);
    public void GameActivate(bool activate) => GamePanel?.SetActive(activate);
    public void WinActivate(bool activate) => WinPanel?.SetActive(activate);

    public void LoseActivate(bool activate)
    {
        if (LosePanel == null) return;
        LosePanel.SetActive(true);
        if (activate) return;
        LoseAnimator?.Play(LoseCloseAnimation);
        GameActivate(false);
        WinActivate(false);
        Invoke(Lose, 1f);
    }

    public void Lose() => LosePanel!.SetActive(false);

    public void UpdateLevelText(int level)
    {
        if (LevelText != null) LevelText.Text = "LEVEL  " + level.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCoinText(long value)
    {
        if (CoinText == null) return;
        // Every pin hit lands here; past a thousand the short text changes far less often than the amount.
        Span<char> text = stackalloc char[64];
        if (CashFormat.TryFormat(value, text, out int n, DataManager.Notation) && text[..n].SequenceEqual(CoinText.Text)) return;
        CoinText.Text = DataManager.FormatCash(value);
    }

    public void UpdateGemText(int value)
    {
        if (GemText != null) GemText.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    // The level's price is rewritten with every pin hit but changes only with the level: format it once.
    private long shownTotal = -1;
    private CultureInfo? shownTotalCulture;
    private MoneyNotation shownTotalNotation;
    private string shownTotalText = "";

    public void UpdateRemainingText(long current, long total)
    {
        var culture = CultureInfo.CurrentCulture;
        var notation = DataManager.Notation;
        if (total != shownTotal || !ReferenceEquals(culture, shownTotalCulture) || notation != shownTotalNotation)
        {
            shownTotalText = DataManager.FormatCash(total);
            shownTotal = total;
            shownTotalCulture = culture;
            shownTotalNotation = notation;
        }
        Span<char> text = stackalloc char[128];
        if (CashFormat.TryFormat(current, text[1..], out int n, notation) && 1 + n + 2 + shownTotalText.Length <= text.Length)
        {
            text[0] = '$';
            text[n + 1] = '/';
            text[n + 2] = '$';
            shownTotalText.AsSpan().CopyTo(text[(n + 3)..]);
            if (text[..(n + 3 + shownTotalText.Length)].SequenceEqual(RemainingMoneyText!.Text)) return;
        }
        RemainingMoneyText!.Text = "$" + DataManager.FormatCash(current) + "/$" + shownTotalText;
    }

    // Shown once a second, most often the same figure as the second before.
    public void UpdateEarningSecText(long value)
    {
        Span<char> text = stackalloc char[64];
        text[0] = '$';
        if (CashFormat.TryFormat(value, text[1..], out int n, DataManager.Notation) && n + 5 <= text.Length)
        {
            "/sec".AsSpan().CopyTo(text[(n + 1)..]);
            if (text[..(n + 5)].SequenceEqual(EarningSecText!.Text)) return;
        }
        EarningSecText!.Text = "$" + DataManager.FormatCash(value) + "/sec";
    }

    public void UpdateLevelBar(double value) => LevelBar!.FillAmount = (float)value;

    public void Update2xEarnedRemainigTime(string time, string x)
    {
        if (time != "")
        {
            x2EarningTime!.Text = time;
            x2Title!.Text = "x" + x;
            x2RemainingPanel!.SetActive(true);
        }
        else x2RemainingPanel!.SetActive(false);
    }

    public void Play() => GameManager.Instance.Play();
}
