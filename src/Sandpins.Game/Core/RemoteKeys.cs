using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Services.Publisher;

namespace Sandpins.Game.Core;

/// <summary>
/// One remote tuning key: its name, its built-in default (written here once, the text the remote configuration
/// falls back to), and which values are usable; an unusable value is logged and replaced by the default.
/// </summary>
public abstract class RemoteKey(string name, string meaning)
{
    public string Name { get; } = name;
    public string Meaning { get; } = meaning;
    /// <summary>The default as the remote configuration would carry it.</summary>
    public abstract string DefaultText { get; }
    /// <summary>What a usable value looks like, for messages and the help text.</summary>
    public abstract string Range { get; }

    private protected T Rejected<T>(Log? log, object value, T fallback)
    {
        log?.Warning($"remote value {Name} = {Convert.ToString(value, CultureInfo.InvariantCulture)} is out of range ({Range}); using {Convert.ToString(fallback, CultureInfo.InvariantCulture)}");
        return fallback;
    }
}

/// <summary>A number of seconds or another real quantity: usable when finite and above <see cref="Above"/>.</summary>
public sealed class RemoteFloat(string name, float defaultValue, float above, string meaning) : RemoteKey(name, meaning)
{
    public float Default { get; } = defaultValue;
    public float Above { get; } = above;
    public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);
    public override string Range => $"a number above {Above.ToString(CultureInfo.InvariantCulture)}";
    public bool IsUsable(float value) => float.IsFinite(value) && value > Above;

    public float Read(IRemoteConfig? config, Log? log)
    {
        float value = config?.GetFloat(Name, Default) ?? Default;
        return IsUsable(value) ? value : Rejected(log, value, Default);
    }
}

/// <summary>A whole number: usable from <see cref="AtLeast"/> up.</summary>
public sealed class RemoteInt(string name, int defaultValue, int atLeast, string meaning) : RemoteKey(name, meaning)
{
    public int Default { get; } = defaultValue;
    public int AtLeast { get; } = atLeast;
    public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);
    public override string Range => $"a whole number from {AtLeast.ToString(CultureInfo.InvariantCulture)}";
    public bool IsUsable(int value) => value >= AtLeast;

    public int Read(IRemoteConfig? config, Log? log)
    {
        int value = config?.GetInt(Name, Default) ?? Default;
        return IsUsable(value) ? value : Rejected(log, value, Default);
    }
}

/// <summary>A JSON text mapped onto an options record; fields that are unusable fall back one by one (see
/// <see cref="RemoteManager"/>), a text that is no such record falls back whole.</summary>
public sealed class RemoteJson<T>(string name, string defaultJson, string range, string meaning) : RemoteKey(name, meaning) where T : class
{
    public string Default { get; } = defaultJson;
    public override string DefaultText => Default;
    public override string Range { get; } = range;

    /// <summary>The default, parsed afresh (callers may change the record they get).</summary>
    public T DefaultValue => RemoteJson.Parse<T>(Default)!;

    /// <summary>The remote text parsed; the default when the text is no such record.</summary>
    public T Read(IRemoteConfig? config, Log? log)
    {
        var json = config?.Get(Name, Default) ?? Default;
        return RemoteJson.Parse<T>(json) ?? Rejected(log, json, DefaultValue);
    }
}

/// <summary>The remote tuning keys, in the order they are read, each with its default written once.</summary>
public static class RemoteKeys
{
    public static readonly RemoteFloat FirstInterAppear = new("FirstInterAppear", 120, 0, "seconds of play before the first interstitial");
    public static readonly RemoteFloat InterstitialFrequency = new("InterstitialFrequency", 90, 0, "seconds between later interstitials");
    public static readonly RemoteInt DoubleIncomeAmount = new("DoubleIncomeAmount", 2, 1, "income multiplier of the doubled-income reward");
    public static readonly RemoteFloat DoubleIncomeActiveTime = new("DoubleIncomeActiveTime", 300, 0, "seconds the doubled income lasts");
    public static readonly RemoteInt OfferedBallCount = new("OfferedBallCount", 7, 0, "balls given by the extra-balls reward");
    public static readonly RemoteFloat OfferFrequency = new("OfferFrequency", 30, 0, "seconds between side offers");
    public static readonly RemoteJson<LevelOptions> LevelOptions = new("LevelOptions",
        "{\"uniqueLevels\":[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16],\"recurringLevels\":[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16]}",
        "non-empty lists of template numbers from 1", "level order: templates played once, then repeated");
    public static readonly RemoteJson<EconomyOptions> EconomyOptions = new("EconomyOptions",
        "{\"levelLenghtPrice\":[1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1]}",
        "a non-empty list of numbers above 0", "price factor per level index");
    public static readonly RemoteInt BaseBallPrice = new("BaseBallPrice", 50, 1, "coins per step of New Ball");
    public static readonly RemoteInt BasePinPrice = new("BasePinPrice", 100, 1, "coins per step of New Pin");
    public static readonly RemoteInt BaseBoosterPrice = new("BaseBoosterPrice", 75, 1, "coins per step of New Booster; the starting gift is 10 times this");
    public static readonly RemoteInt BaseMergePrice = new("BaseMergePrice", 50, 1, "coins per merge, times the merges done plus one");

    public static readonly IReadOnlyList<RemoteKey> All =
    [
        FirstInterAppear, InterstitialFrequency, DoubleIncomeAmount, DoubleIncomeActiveTime, OfferedBallCount,
        OfferFrequency, LevelOptions, EconomyOptions, BaseBallPrice, BasePinPrice, BaseBoosterPrice, BaseMergePrice,
    ];

    /// <summary>The keys as lines for the help text: name, built-in value and meaning; a long value (the JSON
    /// records) gets a line of its own below.</summary>
    public static string HelpLines()
    {
        var lines = All.Select(k => k.DefaultText.Length <= 8
            ? $"  {k.Name,-23} {k.DefaultText,-8} {k.Meaning}"
            : $"  {k.Name,-23} {"",-8} {k.Meaning}{Environment.NewLine}  {"",-23} {k.DefaultText}");
        return string.Join(Environment.NewLine, lines);
    }
}
