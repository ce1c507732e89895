using Sandpins.Engine;
using Sandpins.Game.Levels;
using Sandpins.Game.Services.Publisher;

namespace Sandpins.Game.Core;

/// <summary>
/// Holds every remotely tunable value, read once when created, with a built-in default for each. The first one
/// created in a run becomes <see cref="instance"/> and survives scene loads; a later one reads its own copy.
/// A remote value of the wrong type or outside a sane range (NaN, a zero or negative period or price, an empty
/// level or factor list) is logged and replaced by its default, so a bad remote file cannot break the economy.
/// </summary>
public sealed class RemoteManager : Behaviour
{
    public static readonly string DefaultLevelOptions = RemoteKeys.LevelOptions.Default;
    public static readonly string DefaultEconomyOptions = RemoteKeys.EconomyOptions.Default;

    /// <summary>The first remote manager created in this run.</summary>
    public static RemoteManager instance => WorldSlot.OfRunning<RemoteManager>()!;

    /// <summary>Seconds of play before the first interstitial may show.</summary>
    public float firstInterAppear = RemoteKeys.FirstInterAppear.Default;
    /// <summary>Seconds between later interstitials.</summary>
    public float interstitialFrequency = RemoteKeys.InterstitialFrequency.Default;
    /// <summary>Coins per step of "New Ball".</summary>
    public int baseBallPrice = RemoteKeys.BaseBallPrice.Default;
    /// <summary>Coins per step of "New Pin".</summary>
    public int basePinPrice = RemoteKeys.BasePinPrice.Default;
    /// <summary>Coins per step of "New Booster"; the starting gift is 10 times this.</summary>
    public int baseBoosterPrice = RemoteKeys.BaseBoosterPrice.Default;
    /// <summary>Coins per merge, times the merges done plus one.</summary>
    public int baseMergePrice = RemoteKeys.BaseMergePrice.Default;

    /// <summary>The price in effect under one of the purchases' price keys; its built-in value for another key.</summary>
    public int PriceOf(RemoteInt key) =>
        key == RemoteKeys.BaseBallPrice ? baseBallPrice
        : key == RemoteKeys.BasePinPrice ? basePinPrice
        : key == RemoteKeys.BaseBoosterPrice ? baseBoosterPrice
        : key == RemoteKeys.BaseMergePrice ? baseMergePrice
        : key.Default;
    public EconomyOptions? economyOptions;
    public LevelOptions? levelOptions;
    /// <summary>Seconds between side offers.</summary>
    public float offerFrequency = RemoteKeys.OfferFrequency.Default;
    /// <summary>Balls given by the extra-balls reward.</summary>
    public int offeredBallCount = RemoteKeys.OfferedBallCount.Default;
    /// <summary>Income multiplier of the doubled-income reward.</summary>
    public int doubleIncomeAmount = RemoteKeys.DoubleIncomeAmount.Default;
    /// <summary>Seconds the doubled income lasts.</summary>
    public float doubleIncomeActiveTime = RemoteKeys.DoubleIncomeActiveTime.Default;

    public override void OnCreated()
    {
        if (WorldSlot.TryHold(this)) World.DontDestroyOnLoad(GameObject);
        ReadAll();
    }

    public override void OnDestroyed()
    {
        WorldSlot.Release(this);
    }

    private void ReadAll()
    {
        var config = World.Services.Get<IRemoteConfig>();
        var log = World.Log;
        firstInterAppear = RemoteKeys.FirstInterAppear.Read(config, log);
        interstitialFrequency = RemoteKeys.InterstitialFrequency.Read(config, log);
        doubleIncomeAmount = RemoteKeys.DoubleIncomeAmount.Read(config, log);
        doubleIncomeActiveTime = RemoteKeys.DoubleIncomeActiveTime.Read(config, log);
        offeredBallCount = RemoteKeys.OfferedBallCount.Read(config, log);
        offerFrequency = RemoteKeys.OfferFrequency.Read(config, log);
        levelOptions = ReadLevelOptions(RemoteKeys.LevelOptions.Read(config, log));
        economyOptions = ReadEconomyOptions(RemoteKeys.EconomyOptions.Read(config, log));
        baseBallPrice = RemoteKeys.BaseBallPrice.Read(config, log);
        basePinPrice = RemoteKeys.BasePinPrice.Read(config, log);
        baseBoosterPrice = RemoteKeys.BaseBoosterPrice.Read(config, log);
        baseMergePrice = RemoteKeys.BaseMergePrice.Read(config, log);
    }

    private T Rejected<T>(string key, object value, T fallback)
    {
        World.Log.Warning($"remote value {key} = {value} is out of range; using {Shown(fallback)}");
        return fallback;
    }

    private static string? Shown(object? value) => value switch
    {
        int[] list => "[" + string.Join(",", list) + "]",
        float[] list => "[" + string.Join(",", list.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]",
        LevelOptions or EconomyOptions => "the defaults",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The level lists, keeping only templates the game has (shipped, or in a mounted folder of test boards; others
    /// are dropped with a warning). An empty unique list is fine (the game starts in the recurring cycle); with both
    /// lists empty the defaults are used; with no recurring level the default cycle follows the unique levels, so
    /// the game never runs out of boards.
    /// </summary>
    private LevelOptions ReadLevelOptions(LevelOptions parsed)
    {
        var fallback = RemoteKeys.LevelOptions.DefaultValue;
        parsed.uniqueLevels = KnownOnly("LevelOptions.uniqueLevels", parsed.uniqueLevels);
        parsed.recurringLevels = KnownOnly("LevelOptions.recurringLevels", parsed.recurringLevels);
        if (parsed.uniqueLevels.Length == 0 && parsed.recurringLevels.Length == 0) return Rejected("LevelOptions", "no shipped level", fallback);
        if (parsed.recurringLevels.Length == 0) parsed.recurringLevels = Rejected("LevelOptions.recurringLevels", "[]", fallback.recurringLevels);
        return parsed;
    }

    private int[] KnownOnly(string key, int[]? levels)
    {
        if (levels == null) return [];
        var unknown = levels.Where(l => !LevelTemplateFiles.Exists(World, l)).Distinct().ToArray();
        if (unknown.Length == 0) return levels;
        World.Log.Warning($"remote value {key} names templates the game does not ship ({string.Join(", ", unknown)}); they are dropped");
        return levels.Where(l => !unknown.Contains(l)).ToArray();
    }

    /// <summary>A factor list that is missing, empty or holds a factor that is not a number above 0 falls back whole.</summary>
    private EconomyOptions ReadEconomyOptions(EconomyOptions parsed)
    {
        var f = parsed.levelLenghtPrice;
        if (f == null || f.Length == 0 || f.Any(x => !float.IsFinite(x) || x <= 0))
            parsed.levelLenghtPrice = Rejected("EconomyOptions.levelLenghtPrice", f == null ? "none" : string.Join(",", f), RemoteKeys.EconomyOptions.DefaultValue.levelLenghtPrice);
        return parsed;
    }
}
