using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Tutorial;

namespace Sandpins.Game.UI;

/// <summary>
/// The card of one purchase: title, picture, level and bar, price (or "MAX", or "FULL"), its key, the buy control
/// (the card itself) and the ad control that offers the step for a video when it cannot be bought. A card sells
/// nothing until its feature has something to deliver the step. While the tutorial runs nothing is sold: the card is
/// dimmed and its price line says why.
/// </summary>
public sealed class UpgradePanel : Behaviour
{
    public UiLabel? TitleText;
    public UiLabel? LevelText;
    public UiLabel? PriceText;
    public UiImage? LevelBar;
    public UiImage? Icon;
    public UiImage? MoneyIcon;
    public UiButton? UpgradeButton;
    public UiButton? WatchAdsButton;
    /// <summary>The key that buys a step, shown in a corner of the card.</summary>
    public UiLabel? HotkeyText;
    /// <summary>Shown where the card stands while the card is hidden (the spawn spot is taken).</summary>
    public GameObject? Placeholder;
    public UpgradableFeature? myFeature;

    /// <summary>Colours of the price: a price, the cap, a full board.</summary>
    public static readonly Color PriceColor = Color.White, MaxColor = new(255, 214, 90), FullColor = new(255, 170, 160);

    /// <summary>What the level line shows: the level over the cap, or the feature's note.</summary>
    public string LevelLine => LevelText?.Text ?? "";

    /// <summary>Alpha of a price that cannot be paid now.</summary>
    public const float DimmedPrice = 0.6f;
    /// <summary>Alpha of the whole card while the tutorial holds purchases back.</summary>
    public const float TutorialAlpha = 0.5f;
    /// <summary>What the price line says while the tutorial holds purchases back.</summary>
    public const string TutorialText = "After tutorial";

    private bool hooked, levelHiddenForTutorial;
    /// <summary>The level line's own colour, kept while a note shows in it.</summary>
    private Color? levelColor;
    // What the texts show, so they are rebuilt only when it changes (coins change with every pin hit).
    private (int level, long? price, string state, MoneyNotation notation, string? note) shown = (-1, null, "", MoneyNotation.Short, null);

    /// <summary>Pairs the card with its feature and fills it in.</summary>
    public void Initialize(UpgradableFeature feature)
    {
        myFeature = feature;
        if (!hooked)
        {
            hooked = true;
            if (UpgradeButton != null) UpgradeButton.OnClick += () => Upgrade();
            if (WatchAdsButton != null) WatchAdsButton.OnClick += WatchAd;
        }
        if (HotkeyText != null) HotkeyText.Text = feature.Hotkey is { } action ? Keys.KeyTable.LabelOf(action) : "";
        if (LevelText != null) levelColor ??= LevelText.Color;
        if (Icon != null) Icon.Texture = feature.Icon;
        if (MoneyIcon != null) MoneyIcon.Texture = DataManager.InstanceOrNull?.GetMoneyIcon(feature.MoneyType);
        shown = (-1, null, "", MoneyNotation.Short, null);
        UpdateTexts();
    }

    /// <summary>What the price line says instead of a price: "After tutorial" while the tutorial runs, "MAX" at the
    /// cap, "FULL" when the board holds all it can.</summary>
    public string State => StateFor(myFeature?.Refusal);

    private string StateFor(string? refusal) => myFeature == null ? "" : !TutorialManager.IsTutorialCompleted(World) ? TutorialText
        : myFeature.IsMax ? MaxText : refusal == IncrementalManager.Full ? IncrementalManager.Full : "";

    public const string MaxText = "MAX";

    /// <summary>The price line as shown: "$" and the short money text, or the state.</summary>
    public string PriceLine => PriceText?.Text ?? "";

    /// <summary>Brings the texts and the controls up to date (the feature's refusal is asked once).</summary>
    public void UpdateTexts()
    {
        var f = myFeature;
        if (f == null) return;
        var refusal = f.Refusal;
        int level = f.CurrentLevel;
        var price = f.CurrentPrice;
        var state = StateFor(refusal);
        var notation = DataManager.Notation;
        // A full board says so in the price line already; the note is for a step that sells but waits.
        var note = state == "" ? f.Note : null;
        if (shown != (level, price, state, notation, note))
        {
            shown = (level, price, state, notation, note);
            if (TitleText != null) TitleText.Text = f.Name;
            if (LevelText != null)
            {
                LevelText.Text = note ?? level.ToString(CultureInfo.InvariantCulture) + "/" + f.MaxLevel.ToString(CultureInfo.InvariantCulture);
                LevelText.Color = note != null ? FullColor : levelColor ?? LevelText.Color;
            }
            if (LevelBar != null) LevelBar.FillAmount = f.MaxLevel > 0 ? (float)level / f.MaxLevel : 0f;
            if (PriceText != null)
            {
                PriceText.Text = state != "" ? state : price is { } p ? "$" + DataManager.FormatCash(p) : "—";
                PriceText.Color = state == MaxText ? MaxColor : state != "" ? FullColor : PriceColor;
            }
        }
        UpdateButtonEnabled(refusal, state);
    }

    /// <summary>Whether a press of the card would sell a step now.</summary>
    public bool CanBuy => CanBuyWith(myFeature?.Refusal);

    private bool CanBuyWith(string? refusal)
    {
        var f = myFeature;
        if (f == null || !f.HasAction || f.IsMax || GrowthRules.BoardIsWon || !TutorialManager.IsTutorialCompleted(World)) return false;
        if (f.CurrentPrice is not { } price || DataManager.InstanceOrNull?.MoneyIsEnough(f.MoneyType, price) != true) return false;
        return refusal == null;
    }

    /// <summary>The card is pressable exactly when a step would sell; after the tutorial the ad control shows exactly
    /// when it is not (at the cap too), unless the reward could not be given either (a full board takes no ball).</summary>
    public void UpdateButtonEnabled()
    {
        var refusal = myFeature?.Refusal;
        UpdateButtonEnabled(refusal, StateFor(refusal));
    }

    private void UpdateButtonEnabled(string? refusal, string state)
    {
        var f = myFeature;
        if (f == null || UpgradeButton == null) return;
        bool buy = CanBuyWith(refusal);
        UpgradeButton.Interactable = buy;
        UpgradeButton.Alpha = state == TutorialText ? TutorialAlpha : 1f;
        if (PriceText != null) PriceText.Alpha = buy || state != "" ? 1f : DimmedPrice;
        if (Placeholder != null) Placeholder.SetActive(!UpgradeButton.GameObject.ActiveSelf);
        if (WatchAdsButton == null) return;
        bool offer = !buy && f.HasAction && TutorialManager.IsTutorialCompleted(World) && !GrowthRules.BoardIsWon
            && refusal != IncrementalManager.Full;
        WatchAdsButton.GameObject.SetActive(offer);
        bool tutorial = state == TutorialText;
        if (levelHiddenForTutorial && !tutorial && LevelText != null) LevelText.GameObject.SetActive(true);
        levelHiddenForTutorial = tutorial;
        CardLayout.PlacePrice(this, offer);
        // The reason takes the whole price line; the purchase level means nothing before the first purchase.
        if (tutorial) LevelText?.GameObject.SetActive(false);
    }

    /// <summary>The buy control: one step, then the texts. Whether it sold.</summary>
    public bool Upgrade()
    {
        if (myFeature == null) return false;
        bool sold = UpgradeManager.InstanceOrNull?.UpgradeFeature(myFeature) == PurchaseResult.Sold;
        UpdateTexts();
        return sold;
    }

    /// <summary>The ad control: the rewarded spawn of this card's feature is asked of the ad flow.</summary>
    public void WatchAd()
    {
        var incremental = IncrementalManager.InstanceOrNull;
        if (incremental == null || myFeature == null) return;
        if (myFeature.Name == UpgradeManager.NewBallName) incremental.WatchAdsForBall();
        else if (ItemKinds.SoldAs(myFeature.Name) is { } kind) incremental.WatchAdsFor(kind);
    }
}
