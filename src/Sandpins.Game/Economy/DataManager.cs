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
    /// <summary>Where the pin of a freshly won level is laid out: in front of the board, as a dropped item stands.</summary>
    public static readonly System.Numerics.Vector3 NewLevelPinPosition = new(0, -2.38f, MoveableObject.FrontOfBoard);

    public Texture2DAsset? CoinIcon;
    public Texture2DAsset? GemIcon;
    /// <summary>Raised after a coin gain.</summary>
    public event Action? OnEarnedCoin;
    /// <summary>Raised after a coin spend.</summary>
    public event Action? OnSpentCoin;

    private SettingsStore Store => World.Store;

    public long Coin { get => ReadAmount(CoinKey); set => WriteAmount(CoinKey, value); }

    public long Gem { get => ReadAmount(GemKey); set => WriteAmount(GemKey, value); }

    public long EarnedInThisLevel { get => ReadAmount(EarnedKey); set => WriteAmount(EarnedKey, value); }

    // Amounts are kept as decimal text so a 64-bit balance survives the store's 32-bit integers.
    private long ReadAmount(string key) => StoredAmount.Read(World, key);

    private void WriteAmount(string key, long value) => Store.SetString(key, StoredAmount.Format(value));

    /// <summary>The coin gift at first start and after each won level: 1+2+3+4 booster prices.</summary>
    public static long StartingGift => 10L * RemoteManager.instance.PriceOf(ItemKinds.Booster.PriceKey);

    /// <summary>The current level's price: factor × (4342 × L − 3524) in single precision, truncated.</summary>
    public long CurrentLevelsTotalPrice => LevelPrice(SceneManagement.loadLastIndex(), RemoteManager.instance.economyOptions!.levelLenghtPrice!);

    /// <summary>
    /// The price of level <paramref name="level"/> (read as 1 when lower). The base is computed in 64 bits, so no
    /// level index overflows it; the price is at least 1 and at most long.MaxValue, never negative or free.
    /// </summary>
    public static long LevelPrice(int level, float[] factors)
    {
        level = Math.Max(1, level);
        float factor = level <= factors.Length ? factors[level - 1] : factors[^1];
        float basePrice = checked(4342L * ((long)level + 1) - 7866);
        float price = factor * basePrice;
        if (!(price >= 1f)) return 1;
        return price >= long.MaxValue ? long.MaxValue : (long)price;
    }

    /// <summary>The money notation the player chose, from the running world's settings (short where none runs).</summary>
    #pragma warning disable RS0030 // money is formatted from static helpers, for the running game's setting
    public static MoneyNotation Notation =>
        World.Current is { } world ? (MoneyNotation)StoreKeys.Notation.Read(world.Store, out _) : MoneyNotation.Short;
    #pragma warning restore RS0030

    public static string FormatCash(long value) => CashFormat.Format(value, Notation);

    /// <summary>Adds to the balance, which stops at the 64-bit limits rather than wrapping round.</summary>
    public void AddCoin(long amount)
    {
        Coin = Saturating.Add(Coin, amount);
        UIManager.Instance?.UpdateCoinText(Coin);
        if (amount >= 1) OnEarnedCoin?.Invoke();
        else if (amount < 0) OnSpentCoin?.Invoke();
    }

    public void AddGem(long amount) => Gem = Saturating.Add(Gem, amount);

    public bool MoneyIsEnough(MoneyType moneyType, long price) => moneyType switch
    {
        MoneyType.Coin => Coin >= price,
        MoneyType.Gem => Gem >= price,
        _ => false,
    };

    /// <summary>Spends <paramref name="price"/> when the balance covers it. A negative price is refused: spending it
    /// would pay the player instead.</summary>
    public bool CheckAndSpendMoney(MoneyType moneyType, long price)
    {
        if (price < 0 || !MoneyIsEnough(moneyType, price)) return false;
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

    /// <summary>
    /// The start of a level, in this order: the counters; a win the stored earnings already make (the old board is
    /// then not brought back); the first-start gift; and once the saved board is back, a ball and a pin if it has none.
    /// </summary>
    private IEnumerator<object?> StartUp()
    {
        AddCoin(0);
        Gem = Gem;
        // Shows the bar, and wins at once when the stored earnings already reach the price.
        AddProgressToCurrentLevelPrice(0);
        if (GameManager.InstanceOrNull?.GameStatus == GameStatus.Win) yield break;
        var gm = GameManager.Instance;
        if (gm != null && gm.IsFirstLogin)
        {
            yield return new WaitForSeconds(FirstGiftDelay);
            StartingBoard.GiveFirstStartGift(this, gm);
        }
        var save = SaveManager.InstanceOrNull;
        while (save != null && !save.IsDestroyed && !save.ReplayFinished) yield return null;
        StartingBoard.EnsureBallAndPin(World);
    }

    /// <summary>Adds to the level's earnings (the display shows them as they were before), and wins the level
    /// when they reach the price. The payment that wins is shown at once: the win panel shows the bar full and the
    /// price reached, never the figure of the payment before.</summary>
    public void AddProgressToCurrentLevelPrice(long value)
    {
        if (AddProgress(value)) WinLevel();
    }

    /// <summary>Adds to the level's earnings as <see cref="AddProgressToCurrentLevelPrice"/> does, but leaves the win
    /// to the caller: returns whether the earnings reached the price, so <see cref="WinLevel"/> is due.</summary>
    public bool AddProgress(long value)
    {
        long earned = EarnedInThisLevel;
        long price = CurrentLevelsTotalPrice;
        EarnedInThisLevel = Saturating.Add(earned, value);
        bool won = EarnedInThisLevel >= price;
        ShowProgress(won ? price : earned, price);
        return won;
    }

    private static void ShowProgress(long earned, long price)
    {
        UIManager.Instance?.UpdateRemainingText(earned, price);
        UIManager.Instance?.UpdateLevelBar((double)earned / price);
    }

    /// <summary>
    /// The win, as one commit: the win's report, the cleared board, the wallet's gift and the new level's ball and pin
    /// reach the disk together or not at all, so a crash can neither lock the player out nor win the level twice.
    /// </summary>
    public void WinLevel()
    {
        var save = SaveManager.Instance;
        // The old board is not brought back any further: the new one replaces it.
        save.CancelReplay();
        using var commit = save.BeginCommit();
        GameManager.Instance.Win();
        save.ResetAllData();
        Coin = 0;
        AddCoin(StartingGift);
        IncrementalManager.Instance.GiveBallForNewLevel();
        var pin = ItemManager.Instance.Create(ItemKinds.Pin, NewLevelPinPosition);
        pin.Initialize(save.GetTimeStamp(), ItemKinds.Pin.Type);
        save.SaveItem(pin.SaveableObject!);
        // The next board's own pins and boosters come when it is built, whatever records the win left.
        Store.SetInt(StoreKeys.LevelItemsDue.Name, 1);
        // Won for good: a game that ends on the win panel starts on the next level.
        WonLevel.Record(Store);
        EarnedInThisLevel = 0;
        commit.Complete();
    }
}
