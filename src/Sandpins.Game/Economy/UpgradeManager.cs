using Sandpins.Engine;
using Sandpins.Game.Audio;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Tutorial;
using Sandpins.Game.UI;

namespace Sandpins.Game.Economy;

/// <summary>What a try to buy one step of a feature came to.</summary>
public enum PurchaseResult
{
    Sold,
    /// <summary>The tutorial is not done yet: nothing is sold.</summary>
    TutorialNotDone,
    /// <summary>The level is won: nothing more is sold on this board.</summary>
    LevelWon,
    /// <summary>Nothing delivers the steps yet (the listeners are added a moment after start).</summary>
    NotReady,
    AtMax,
    /// <summary>No price can be asked (a damaged level or multiplier, or one past a 64-bit amount).</summary>
    NoPrice,
    /// <summary>The step could not be delivered now (see <see cref="UpgradableFeature.Refusal"/>).</summary>
    Refused,
    NotAffordable,
}

/// <summary>
/// The purchases: the list of features (card i shows feature i) and the sale of one step. A sale is one commit of
/// the store and the save files: the coins, the new level and whatever the feature's action made and saved reach
/// the disk together or not at all, so a crash never leaves an item unpaid nor charges for one not saved.
/// </summary>
public sealed class UpgradeManager : Manager<UpgradeManager>
{
    public const string NewBallName = "New Ball";

    /// <summary>
    /// The ball's cap per level (the levels go back to 0 at every win): the board's capacity stops them long before,
    /// so the cap only bounds a price that grows by 50 a ball; 40 balls in one level cost 41,000 coins, about the
    /// price of level 10. The placeable items' caps are in <see cref="ItemKinds"/>.
    /// </summary>
    public const int MaxBalls = 40;

    public UpgradableFeature[] Features = [];

    /// <summary>The purchases, before the remote prices are applied: the ball's, then one per placeable kind.</summary>
    public static UpgradableFeature[] PurchaseFeatures() =>
    [
        new() { Name = NewBallName, MaxLevel = MaxBalls, Hotkey = Keys.KeyAction.BuyBall, Icon = GrowthIcons.Ball },
        .. ItemKinds.All.Select(kind => new UpgradableFeature
        {
            Name = kind.Feature.Name, MaxLevel = kind.MaxLevel, Hotkey = kind.BuyAction, Icon = GrowthIcons.Of(kind),
        }),
    ];

    public override void OnCreated()
    {
        base.OnCreated();
        if (Features.Length == 0) Features = PurchaseFeatures();
        if (SaveManager.InstanceOrNull is { } save) save.AllDataReset += ResetAllData;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (SaveManager.InstanceOrNull is { } save) save.AllDataReset -= ResetAllData;
    }

    public override void OnStarted() => Initialize();

    /// <summary>The remote base prices for the purchases, the start levels, then the cards.</summary>
    public void Initialize()
    {
        var remote = RemoteManager.instance;
        foreach (var f in Features)
        {
            f.Store = World.Store;
            if (remote != null)
            {
                if (f.Name == NewBallName) f.PriceMultiplier = remote.baseBallPrice;
                else if (ItemKinds.SoldAs(f.Name) is { } kind) f.PriceMultiplier = remote.PriceOf(kind.PriceKey);
            }
            f.Init();
        }
        UpgradeSystemUIManager.InstanceOrNull?.UpdatePanels(Features);
    }

    /// <summary>The first feature named <paramref name="name"/> (exactly); a blank record of no list when none is.</summary>
    public UpgradableFeature GetFeature(string name)
    {
        foreach (var f in Features)
            if (f.Name == name) return f;
        return new UpgradableFeature();
    }

    /// <summary>
    /// Sells one step of <paramref name="uF"/> when everything allows it, checked before anything is charged: the
    /// tutorial done, the level not won, something to deliver it, below the cap, a price that is a real amount, the
    /// delivery possible now, and the money. Then, in one commit: the price spent, the level raised, the action fired.
    /// </summary>
    public PurchaseResult UpgradeFeature(UpgradableFeature uF)
    {
        var result = Sell(uF, out long price);
        if (result == PurchaseResult.Sold)
        {
            SoundBoard.Instance?.Play(SoundEffect.Purchase);
            GameEvents.Of(World).RaisePurchased(uF, price);
        }
        else if (result is PurchaseResult.NotAffordable or PurchaseResult.Refused or PurchaseResult.AtMax)
            SoundBoard.Instance?.Play(SoundEffect.PurchaseRefused);
        return result;
    }

    private PurchaseResult Sell(UpgradableFeature uF, out long price)
    {
        price = 0;
        if (!TutorialManager.IsTutorialCompleted(World)) return PurchaseResult.TutorialNotDone;
        if (GrowthRules.BoardIsWon) return PurchaseResult.LevelWon;
        if (!uF.HasAction) return PurchaseResult.NotReady;
        int level = uF.CurrentLevel;
        if (level >= uF.MaxLevel) return PurchaseResult.AtMax;
        if (FeaturePrice(uF) is not { } p) return PurchaseResult.NoPrice;
        price = p;
        if (uF.Refusal != null) return PurchaseResult.Refused;
        var wallet = DataManager.Instance;
        if (wallet == null || !wallet.MoneyIsEnough(uF.MoneyType, price)) return PurchaseResult.NotAffordable;
        using var commit = SaveManager.InstanceOrNull?.BeginCommit();
        if (!wallet.CheckAndSpendMoney(uF.MoneyType, price)) return PurchaseResult.NotAffordable;
        uF.CurrentLevel = level + 1;
        uF.Fire();
        commit?.Complete();
        return PurchaseResult.Sold;
    }

    /// <summary>The price of the next step; null (with one log line per feature) when it is no real amount.</summary>
    private long? FeaturePrice(UpgradableFeature uF)
    {
        var price = uF.CurrentPrice;
        if (price == null && warnedNoPrice.Add(uF.Name))
            World.Log.Warning($"{uF.Name}: no price for level {uF.CurrentLevel} at {uF.PriceMultiplier} a step; nothing is sold");
        return price;
    }

    private readonly HashSet<string> warnedNoPrice = new(StringComparer.Ordinal);

    /// <summary>Every feature back to level 0 (a won level clears the board).</summary>
    public void ResetAllData()
    {
        foreach (var f in Features) f.ResetMe();
    }

    /// <summary>An upgrade action for wiring: logs the level of the feature "Sword".</summary>
    public void UpgradeSword() => World.Log.Info("Upgraded Sword | Level: " + GetFeature("Sword").CurrentLevel);

    /// <summary>An upgrade action for wiring: logs the level of the feature "Gun".</summary>
    public void UpgradeGun() => World.Log.Info("Upgraded Gun | Level: " + GetFeature("Gun").CurrentLevel);
}
