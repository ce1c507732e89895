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
    public const string DefaultLevelOptions =
        "{\"uniqueLevels\":[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16],\"recurringLevels\":[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16]}";
    public const string DefaultEconomyOptions = "{\"levelLenghtPrice\":[1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1]}";

    [ThreadStatic] private static RemoteManager? current;

    /// <summary>The first remote manager created in this run (per thread).</summary>
    public static RemoteManager instance
    {
        get => current != null && !current.IsDestroyed && current.World == World.Current ? current : null!;
        private set => current = value;
    }

    /// <summary>Seconds of play before the first interstitial may show.</summary>
    public float firstInterAppear = 120;
    /// <summary>Seconds between later interstitials.</summary>
    public float interstitialFrequency = 90;
    /// <summary>Coins per step of "New Ball".</summary>
    public int baseBallPrice = 50;
    /// <summary>Coins per step of "New Pin".</summary>
    public int basePinPrice = 100;
    /// <summary>Coins per step of "New Booster"; the starting gift is 10 times this.</summary>
    public int baseBoosterPrice = 75;
    /// <summary>Coins per merge, times the merges done plus one.</summary>
    public int baseMergePrice = 50;
    public EconomyOptions? economyOptions;
    public LevelOptions? levelOptions;
    /// <summary>Seconds between side offers.</summary>
    public float offerFrequency = 30;
    /// <summary>Balls given by the extra-balls reward.</summary>
    public int offeredBallCount = 7;
    /// <summary>Income multiplier of the doubled-income reward.</summary>
    public int doubleIncomeAmount = 2;
    /// <summary>Seconds the doubled income lasts.</summary>
    public float doubleIncomeActiveTime = 300;

    public override void OnCreated()
    {
        if (instance == null)
        {
            instance = this;
            World.DontDestroyOnLoad(GameObject);
        }
        ReadAll();
    }

    public override void OnDestroyed()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    private void ReadAll()
    {
        firstInterAppear = Period("FirstInterAppear", Marlin.RemoteConfig.GetFloat("FirstInterAppear", 120), 120);
        interstitialFrequency = Period("InterstitialFrequency", Marlin.RemoteConfig.GetFloat("InterstitialFrequency", 90), 90);
        doubleIncomeAmount = AtLeast("DoubleIncomeAmount", Marlin.RemoteConfig.GetInt("DoubleIncomeAmount", 2), 1, 2);
        doubleIncomeActiveTime = Period("DoubleIncomeActiveTime", Marlin.RemoteConfig.GetFloat("DoubleIncomeActiveTime", 300), 300);
        offeredBallCount = AtLeast("OfferedBallCount", Marlin.RemoteConfig.GetInt("OfferedBallCount", 7), 0, 7);
        offerFrequency = Period("OfferFrequency", Marlin.RemoteConfig.GetFloat("OfferFrequency", 30), 30);
        levelOptions = ReadLevelOptions(Marlin.RemoteConfig.Get("LevelOptions", DefaultLevelOptions));
        economyOptions = ReadEconomyOptions(Marlin.RemoteConfig.Get("EconomyOptions", DefaultEconomyOptions));
        baseBallPrice = AtLeast("BaseBallPrice", Marlin.RemoteConfig.GetInt("BaseBallPrice", 50), 1, 50);
        basePinPrice = AtLeast("BasePinPrice", Marlin.RemoteConfig.GetInt("BasePinPrice", 100), 1, 100);
        baseBoosterPrice = AtLeast("BaseBoosterPrice", Marlin.RemoteConfig.GetInt("BaseBoosterPrice", 75), 1, 75);
        baseMergePrice = AtLeast("BaseMergePrice", Marlin.RemoteConfig.GetInt("BaseMergePrice", 50), 1, 50);
    }

    private float Period(string key, float value, float fallback)
    {
        if (float.IsFinite(value) && value > 0) return value;
        return Rejected(key, value, fallback);
    }

    private int AtLeast(string key, int value, int minimum, int fallback) =>
        value >= minimum ? value : Rejected(key, value, fallback);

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
    /// The level lists, keeping only templates the game ships (others are dropped with a warning). An empty unique
    /// list is fine (the game starts in the recurring cycle); with both lists empty the defaults are used; with no
    /// recurring level the default cycle follows the unique levels, so the game never runs out of boards.
    /// </summary>
    private LevelOptions ReadLevelOptions(string json)
    {
        var parsed = RemoteJson.Parse<LevelOptions>(json);
        var fallback = RemoteJson.Parse<LevelOptions>(DefaultLevelOptions)!;
        if (parsed == null) return Rejected("LevelOptions", json, fallback);
        var shipped = ShippedLevels.Numbers(World.Resources);
        parsed.uniqueLevels = ShippedOnly("LevelOptions.uniqueLevels", parsed.uniqueLevels, shipped);
        parsed.recurringLevels = ShippedOnly("LevelOptions.recurringLevels", parsed.recurringLevels, shipped);
        if (parsed.uniqueLevels.Length == 0 && parsed.recurringLevels.Length == 0) return Rejected("LevelOptions", "no shipped level", fallback);
        if (parsed.recurringLevels.Length == 0) parsed.recurringLevels = Rejected("LevelOptions.recurringLevels", "[]", fallback.recurringLevels);
        return parsed;
    }

    private int[] ShippedOnly(string key, int[]? levels, HashSet<int> shipped)
    {
        if (levels == null) return [];
        var unknown = levels.Where(l => !shipped.Contains(l)).Distinct().ToArray();
        if (unknown.Length == 0) return levels;
        World.Log.Warning($"remote value {key} names templates the game does not ship ({string.Join(", ", unknown)}); they are dropped");
        return levels.Where(shipped.Contains).ToArray();
    }

    private EconomyOptions ReadEconomyOptions(string json)
    {
        var parsed = RemoteJson.Parse<EconomyOptions>(json);
        var fallback = RemoteJson.Parse<EconomyOptions>(DefaultEconomyOptions)!;
        if (parsed == null) return Rejected("EconomyOptions", json, fallback);
        var f = parsed.levelLenghtPrice;
        if (f == null || f.Length == 0 || f.Any(x => !float.IsFinite(x) || x <= 0))
            parsed.levelLenghtPrice = Rejected("EconomyOptions.levelLenghtPrice", f == null ? "none" : string.Join(",", f), fallback.levelLenghtPrice);
        return parsed;
    }
}
