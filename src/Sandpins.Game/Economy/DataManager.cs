using System.Globalization;
using Sandpins.Engine;
using Action = Sandpins.Game.Callbacks.Action;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;

namespace Sandpins.Game.Economy;

/// <summary>
/// The wallet (coins and gems, kept as decimal text in the settings store and read on every access) and the
/// level's price progress, whose win clears the board for the next level.
/// </summary>
public sealed class DataManager : Manager<DataManager>
{
    public static readonly string CoinKey = StoreKeys.Coin.Name;
    public static readonly string GemKey = StoreKeys.Gem.Name;
    public static readonly string EarnedKey = StoreKeys.EarnedInThisLevel.Name;
    /// <summary>Seconds the first-start gift waits after start-up.</summary>
    public const float FirstGiftDelay = 0.1f;
    /// <summary>Where the pin of a freshly won level is laid out.</summary>
    public static readonly System.Numerics.Vector3 NewLevelPinPosition = new(0, -2.38f, 0.2f);

    public Texture2DAsset? CoinIcon;
    public Texture2DAsset? GemIcon;
    public Action? OnEarnedCoin;
    public Action? OnSpentCoin;

    private SettingsStore Store => World.Store;

    public long Coin { get => ReadAmount(CoinKey); set => WriteAmount(CoinKey, value); }

    public long Gem { get => ReadAmount(GemKey); set => WriteAmount(GemKey, value); }

    public long EarnedInThisLevel { get => ReadAmount(EarnedKey); set => WriteAmount(EarnedKey, value); }

    // Amounts are kept as decimal text so a 64-bit balance survives the store's 32-bit integers.
    private long ReadAmount(string key) =>
        long.Parse(Store.GetString(key, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private void WriteAmount(string key, long value) => Store.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The coin gift at first start and after each won level: 1+2+3+4 booster prices.</summary>
    public static long StartingGift => 10L * RemoteManager.instance.baseBoosterPrice;

    /// <summary>The current level's price: factor × (4342 × L − 3524) in single precision, truncated.</summary>
    public long CurrentLevelsTotalPrice => LevelPrice(SceneManagement.loadLastIndex(), RemoteManager.instance.economyOptions!.levelLenghtPrice!);

    public static long LevelPrice(int level, float[] factors)
    {
        float factor = level <= factors.Length ? factors[level - 1] : factors[^1];
        float basePrice = 4342L * (level + 1) - 7866;
        return (long)(factor * basePrice);
    }

    public static string FormatCash(long value) => CashFormat.Format(value);

    public void AddCoin(long amount)
    {
        Coin += amount;
        UIManager.Instance?.UpdateCoinText(Coin);
        if (amount >= 1) OnEarnedCoin?.Invoke();
        else if (amount < 0) OnSpentCoin?.Invoke();
    }

    public void AddGem(long amount) => Gem += amount;

    public bool MoneyIsEnough(MoneyType moneyType, long price) => moneyType switch
    {
        MoneyType.Coin => Coin >= price,
        MoneyType.Gem => Gem >= price,
        _ => false,
    };

    public bool CheckAndSpendMoney(MoneyType moneyType, long price)
    {
        if (!MoneyIsEnough(moneyType, price)) return false;
        if (moneyType == MoneyType.Gem) Gem -= price;
        else AddCoin(-price);
        return true;
    }

    public Texture2DAsset? GetMoneyIcon(MoneyType type) => type switch
    {
        MoneyType.Gem => GemIcon,
        MoneyType.Coin => CoinIcon,
        _ => null,
    };

    public override void OnStarted() => StartRoutine(StartUp());

    private IEnumerator<object?> StartUp()
    {
        AddCoin(0);
        Gem = Gem;
        AddProgressToCurrentLevelPrice(0);
        var gm = GameManager.Instance;
        if (gm != null && gm.IsFirstLogin)
        {
            yield return new WaitForSeconds(FirstGiftDelay);
            AddCoin(StartingGift);
            IncrementalManager.Instance.NewBall();
            IncrementalManager.Instance.NewPin();
            gm.IsFirstLogin = false;
            World.Store.Flush(); // the gift is on the board: it must not be given again after a crash
        }
    }

    /// <summary>Adds to the level's earnings (the display shows them as they were before), and wins the level
    /// when they reach the price.</summary>
    public void AddProgressToCurrentLevelPrice(long value)
    {
        long earned = EarnedInThisLevel;
        long price = CurrentLevelsTotalPrice;
        UIManager.Instance?.UpdateRemainingText(earned, price);
        UIManager.Instance?.UpdateLevelBar((double)earned / price);
        EarnedInThisLevel = earned + value;
        if (EarnedInThisLevel >= CurrentLevelsTotalPrice) WinLevel();
    }

    private void WinLevel()
    {
        GameManager.Instance.Win();
        SaveManager.Instance.ResetAllData();
        Coin = 0;
        AddCoin(StartingGift);
        IncrementalManager.Instance.GiveBallForNewLevel();
        var pin = ItemManager.Instance.CreatePin(NewLevelPinPosition);
        pin.Initialize(SaveManager.Instance.GetTimeStamp(), ItemType.Pin);
        SaveManager.Instance.SaveItem(pin.SaveableObject!);
        EarnedInThisLevel = 0;
        World.Store.Flush(); // the fresh board is saved: so is the wallet that goes with it
    }
}
