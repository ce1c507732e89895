using System.Globalization;
using Sandpins.Engine;

namespace Sandpins.Game.Core;

/// <summary>How a settings-store value is kept: a 32-bit number, or a signed 64-bit amount written as text.</summary>
public enum StoreValueKind { Int, Amount }

/// <summary>
/// One settings-store key the game keeps: its name, how it is stored, what an absent key reads as, and the values
/// the game can make (inclusive). The managers, the command line's <c>--set</c>, <c>--help</c> and the run report read
/// it from here, so a key is written down once.
/// </summary>
public sealed record StoreKey(string Name, StoreValueKind Kind, long Default, long Min, long Max, string Meaning)
{
    /// <summary>The settings-store kind the value is kept as.</summary>
    public SettingKind StoredAs => Kind == StoreValueKind.Int ? SettingKind.Int : SettingKind.String;

    public bool InRange(long value) => value >= Min && value <= Max;

    /// <summary>Names for the values from 0 up, where the key picks one of a few ways (the command line takes either).</summary>
    public IReadOnlyList<string>? Choices { get; init; }

    /// <summary>The number in effect, as the run report shows it: the stored one when it is in range, else
    /// <see cref="Default"/> (a count stored below 0 is read as 0, not as a price that cannot be asked).</summary>
    public int ReadInt(SettingsStore store) => (int)Read(store, out _);

    public void WriteInt(SettingsStore store, int value) => store.SetInt(Name, value);

    /// <summary>The stored value as a number, read the way the key is kept; null when absent, kept as another kind,
    /// not a number, or outside <see cref="Min"/>..<see cref="Max"/> (whoever reads it decides the fallback).</summary>
    public long? TryRead(SettingsStore store)
    {
        if (!store.HasKey(Name) || store.KindOf(Name) != StoredAs) return null;
        long? value = Kind == StoreValueKind.Int ? store.GetInt(Name) : ParseAmount(store.GetString(Name));
        return value is { } v && InRange(v) ? v : null;
    }

    /// <summary>The value in effect: the stored one when it is readable and in range, else <see cref="Default"/>.
    /// <paramref name="bad"/> says a stored value was there but could not be used.</summary>
    public long Read(SettingsStore store, out bool bad)
    {
        var value = TryRead(store);
        bad = value == null && store.HasKey(Name);
        return value ?? Default;
    }

    /// <summary>Adds <paramref name="amount"/> to the stored figure (an absent or unusable one counts as 0), stopping at
    /// the key's 64-bit limit rather than wrapping: the statistics' and the achievements' counters.</summary>
    public void Add(SettingsStore store, long amount) => Write(store, Economy.Saturating.Add(TryRead(store) ?? 0, amount));

    /// <summary>Stores <paramref name="value"/> the way the key is kept.</summary>
    public void Write(SettingsStore store, long value)
    {
        if (Kind == StoreValueKind.Int) store.SetInt(Name, checked((int)value));
        else store.SetString(Name, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Parses text given for this key (the command line): a whole number within range.</summary>
    public bool TryParse(string text, out long value, out string problem)
    {
        problem = "";
        if (Choices != null && IndexOfChoice(text) is { } choice)
        {
            value = choice;
            return true;
        }
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            problem = Choices != null ? "one of " + string.Join(", ", Choices) : "a whole number";
            return false;
        }
        if (!InRange(value))
        {
            problem = $"a whole number from {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }
        return true;
    }

    private int? IndexOfChoice(string text)
    {
        for (int i = 0; i < Choices!.Count; i++)
            if (string.Equals(Choices[i], text, StringComparison.OrdinalIgnoreCase)) return i;
        return null;
    }

    /// <summary>A signed 64-bit amount as the game writes it: optional minus, ASCII digits, nothing else.</summary>
    public static long? ParseAmount(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;
}

/// <summary>The settings-store keys the game keeps, each written once.</summary>
public static class StoreKeys
{
    public static readonly StoreKey SceneSaved = new("SceneSaved", StoreValueKind.Int, 1, 1, int.MaxValue, "level index, from 1");
    public static readonly StoreKey First = new("first", StoreValueKind.Int, 0, 0, 1, "1 once the first start is done");
    public static readonly StoreKey Coin = new("coin", StoreValueKind.Amount, 0, long.MinValue, long.MaxValue, "coin balance");
    public static readonly StoreKey Gem = new("gem", StoreValueKind.Amount, 0, long.MinValue, long.MaxValue, "gem balance");
    public static readonly StoreKey EarnedInThisLevel = new("earnedInThisLevel", StoreValueKind.Amount, 0, long.MinValue, long.MaxValue, "money earned on the current level");
    public static readonly StoreKey EarnedMultiplier = new("earnedMultiplier", StoreValueKind.Int, 1, 1, int.MaxValue, "income multiplier");
    public static readonly StoreKey MultiplierRemainingTime = new("multiplierRemainingTime", StoreValueKind.Int, 0, 0, int.MaxValue, "seconds of doubled income left");
    public static readonly StoreKey MergeCount = new("mergeCount", StoreValueKind.Int, 0, 0, int.MaxValue, "paid merges so far");
    public static readonly StoreKey NewBall = new("New Ball", StoreValueKind.Int, 0, 0, int.MaxValue, "level of the New Ball feature");
    public static readonly StoreKey NewPin = new("New Pin", StoreValueKind.Int, 0, 0, int.MaxValue, "level of the New Pin feature");
    public static readonly StoreKey NewBooster = new("New Booster", StoreValueKind.Int, 0, 0, int.MaxValue, "level of the New Booster feature");
    public static readonly StoreKey FirstInterShowed = new("FirstInterShowed", StoreValueKind.Int, 0, 0, 1, "1 once the first interstitial was asked for");
    public static readonly StoreKey TutComplete = new("tutComplete", StoreValueKind.Int, 0, 0, 1, "1 once the tutorial is done");
    public static readonly StoreKey TutStage = new("tutStage", StoreValueKind.Int, 0, 0, 100, "tutorial stages shown so far, where a restart resumes (0: from the start)");

    // Desktop comforts: the player's preferences (kept when a board is restored, imported or started over), the
    // time away, the statistics.
    public static readonly StoreKey Fullscreen = new("fullscreen", StoreValueKind.Int, 0, 0, 1, "1: fullscreen (a borderless window over the screen)");
    public static readonly StoreKey WindowWidth = new("windowWidth", StoreValueKind.Int, 540, WindowPlacement.MinSide, 16384, "window width, pixels");
    public static readonly StoreKey WindowHeight = new("windowHeight", StoreValueKind.Int, 960, WindowPlacement.MinSide, 16384, "window height, pixels");
    public static readonly StoreKey WindowX = new("windowX", StoreValueKind.Int, 0, -100_000, 100_000, "window's left edge on the desktop, pixels (absent: centred)");
    public static readonly StoreKey WindowY = new("windowY", StoreValueKind.Int, 0, -100_000, 100_000, "window's top edge on the desktop, pixels (absent: centred)");
    public static readonly StoreKey FocusLoss = new("focusLoss", StoreValueKind.Int, 2, 0, 2, "when the window loses focus: 0 keep running, 1 pause, 2 keep running muted");
    public static readonly StoreKey MasterVolume = new("masterVolume", StoreValueKind.Int, 100, 0, 100, "overall volume, percent");
    public static readonly StoreKey EffectsVolume = new("effectsVolume", StoreValueKind.Int, 80, 0, 100, "effects volume, percent");
    public static readonly StoreKey Muted = new("muted", StoreValueKind.Int, 0, 0, 1, "1: no sound");
    public static readonly StoreKey ReducedMotion = new("reducedMotion", StoreValueKind.Int, 0, 0, 1, "1: no particles, short pops and floats, nothing moves the screen");
    public static readonly StoreKey UiScale = new("uiScale", StoreValueKind.Int, 100, 75, 200, "text and controls, percent");
    public static readonly StoreKey Multisampling = new("multisampling", StoreValueKind.Int, 1, 0, 1, "smoother edges: 1 on, 0 off (absent: on unless the GL renderer is a software one)");
    public static readonly StoreKey SoftwareRenderer = new("softwareRenderer", StoreValueKind.Int, 0, 0, 1, "1: the last window ran on a software GL renderer (absent: not known yet)");
    public static readonly StoreKey Confirmations = new("confirmations", StoreValueKind.Int, 1, 0, 1, "1: ask before Reset sand and R wipe the channels");
    public static readonly StoreKey Notation = new("notation", StoreValueKind.Int, 0, 0, 2, "money text: 0 short (1.23M), 1 full (1,234,567), 2 scientific (1.23e6)")
    {
        Choices = ["short", "full", "scientific"],
    };
    public static readonly StoreKey AdsBetweenLevels = new("adsBetweenLevels", StoreValueKind.Int, 1, 0, 1, "1: a banner and interstitials; 0: neither (rewarded ads stay)");
    public static readonly StoreKey LastSeen = new("lastSeen", StoreValueKind.Amount, 0, 0, long.MaxValue, "wall clock when the game last ran, Unix seconds (0: never)");
    public static readonly StoreKey AwayIncome = new("awayIncome", StoreValueKind.Amount, 0, 0, long.MaxValue, "income per second before the game closed, no doubled income, 1/1000 coins");
    public static readonly StoreKey StatTimePlayed = new("statTimePlayed", StoreValueKind.Amount, 0, 0, long.MaxValue, "seconds played (window open, not paused)");
    public static readonly StoreKey StatCoinsEarned = new("statCoinsEarned", StoreValueKind.Amount, 0, 0, long.MaxValue, "coins earned in all");
    public static readonly StoreKey StatPinHits = new("statPinHits", StoreValueKind.Amount, 0, 0, long.MaxValue, "paying pin hits");
    public static readonly StoreKey StatBallsBought = new("statBallsBought", StoreValueKind.Amount, 0, 0, long.MaxValue, "balls bought");
    public static readonly StoreKey StatMerges = new("statMerges", StoreValueKind.Amount, 0, 0, long.MaxValue, "merges");
    public static readonly StoreKey StatLevelsWon = new("statLevelsWon", StoreValueKind.Amount, 0, 0, long.MaxValue, "levels won");
    public static readonly StoreKey StatBestIncome = new("statBestIncome", StoreValueKind.Amount, 0, 0, long.MaxValue, "best income in one second, coins");
    public static readonly StoreKey StatSandDug = new("statSandDug", StoreValueKind.Amount, 0, 0, long.MaxValue, "dig steps that took sand away");
    public static readonly StoreKey StatBestBallLevel = new("statBestBallLevel", StoreValueKind.Amount, 0, 0, long.MaxValue, "highest ball level owned");
    public static readonly StoreKey StatAwayCoins = new("statAwayCoins", StoreValueKind.Amount, 0, 0, long.MaxValue, "coins collected for time away");
    public static readonly StoreKey StatAdFreeWins = new("statAdFreeWins", StoreValueKind.Amount, 0, 0, long.MaxValue, "levels won with no video ad on them");
    public static readonly StoreKey LevelAdSeen = new("levelAdSeen", StoreValueKind.Int, 0, 0, 1, "1 once a video ad played on the current level");
    public static readonly StoreKey Achievements = new("achievements", StoreValueKind.Amount, 0, 0, long.MaxValue, "achievements earned, one bit each in the list's order");

    // Level boards.
    public static readonly StoreKey LevelItemsDue = new("levelItemsDue", StoreValueKind.Int, 0, 0, 1, "1: the new level's own pins and boosters are still to be laid out");
    public static readonly StoreKey FirstBoardLaidOut = new("firstBoardLaidOut", StoreValueKind.Int, 0, 0, 1, "1: the board on disk is only the first level's own items, laid out before the first-start gift");
    public static readonly StoreKey LevelWon = new("levelWon", StoreValueKind.Int, 0, 0, int.MaxValue, "the level index just won, until Next moves on (0: none)");

    /// <summary>Every key, in the order the help text and the report list them.</summary>
    public static readonly IReadOnlyList<StoreKey> All =
    [
        SceneSaved, First, Coin, Gem, EarnedInThisLevel, EarnedMultiplier, MultiplierRemainingTime, MergeCount,
        NewBall, NewPin, NewBooster, FirstInterShowed, TutComplete, TutStage,
        // Desktop comforts.
        Fullscreen, WindowWidth, WindowHeight, WindowX, WindowY, FocusLoss, MasterVolume, EffectsVolume, Muted,
        ReducedMotion, UiScale, Multisampling, SoftwareRenderer, Confirmations, Notation, AdsBetweenLevels, LastSeen, AwayIncome,
        StatTimePlayed, StatCoinsEarned, StatPinHits, StatBallsBought, StatMerges, StatLevelsWon, StatBestIncome,
        StatSandDug, StatBestBallLevel, StatAwayCoins, StatAdFreeWins, LevelAdSeen, Achievements,
        LevelItemsDue, FirstBoardLaidOut, LevelWon,
    ];

    /// <summary>The player's preferences: how the game looks, sounds and behaves on this machine. A board restored,
    /// imported or started over replaces everything else and keeps these.</summary>
    public static readonly IReadOnlyList<StoreKey> Preferences =
    [
        Fullscreen, WindowWidth, WindowHeight, WindowX, WindowY, FocusLoss, MasterVolume, EffectsVolume, Muted,
        ReducedMotion, UiScale, Multisampling, SoftwareRenderer, Confirmations, Notation, AdsBetweenLevels,
    ];

    private static readonly Dictionary<string, StoreKey> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    public static StoreKey? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The kind a key is stored as; text for keys the game does not know.</summary>
    public static SettingKind KindOf(string key) => Find(key)?.StoredAs ?? SettingKind.String;

    /// <summary>
    /// Stores a value given as text (the command line's <c>--set</c>) with the kind its key is kept as; unknown keys
    /// are kept as text. Text that cannot be kept as the key's kind is refused (false). A value the game itself would
    /// never make (outside the key's range, or an amount that is not a whole number) is stored all the same, so a run
    /// can start from a damaged store on purpose, and <paramref name="warning"/> says so.
    /// </summary>
    public static bool TrySet(SettingsStore store, string key, string value, out string warning)
    {
        warning = "";
        var known = Find(key);
        if (known == null)
        {
            store.SetString(key, value);
            return true;
        }
        bool valid = known.TryParse(value, out long parsed, out var takes);
        if (!CanStore(key, value, out var refused))
        {
            warning = $"{refused}; ignored";
            return false;
        }
        // A choice's name ("full") is stored as its number.
        if (known.Kind == StoreValueKind.Int)
            store.SetInt(key, valid ? (int)parsed : int.Parse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
        else store.SetString(key, value);
        if (!valid) warning = $"{key} takes {takes}; stored as given";
        return true;
    }

    /// <summary>
    /// Whether text given for <paramref name="key"/> can be kept as the key's kind at all: a number key takes only a
    /// whole number that fits 32 bits (one outside the key's range is still kept, see <see cref="TrySet"/>); amounts and
    /// unknown keys take any text. The command line refuses the rest before anything runs.
    /// </summary>
    public static bool CanStore(string key, string value, out string problem)
    {
        problem = "";
        var known = Find(key);
        if (known == null || known.Kind != StoreValueKind.Int
            || int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            || known.Choices != null && known.TryParse(value, out _, out _)) return true;
        known.TryParse(value, out _, out var takes);
        problem = $"{key} takes {takes}";
        return false;
    }

    /// <summary>The keys as lines for the help text.</summary>
    public static string HelpLines()
    {
        var lines = All.Select(k =>
            $"  {k.Name,-25} {(k.Kind == StoreValueKind.Int ? "number" : "amount"),-7} default {k.Default.ToString(CultureInfo.InvariantCulture),-3} {k.Meaning}");
        return string.Join(Environment.NewLine, lines);
    }
}
