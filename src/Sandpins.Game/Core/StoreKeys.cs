using Sandpins.Engine;

namespace Sandpins.Game.Core;

/// <summary>The settings-store keys the game keeps, with the kind each is stored as.</summary>
public static class StoreKeys
{
    public static readonly IReadOnlyDictionary<string, SettingKind> Kinds = new Dictionary<string, SettingKind>(StringComparer.Ordinal)
    {
        ["SceneSaved"] = SettingKind.Int,
        ["first"] = SettingKind.Int,
        ["coin"] = SettingKind.String,
        ["gem"] = SettingKind.String,
        ["earnedInThisLevel"] = SettingKind.String,
        ["earnedMultiplier"] = SettingKind.Int,
        ["multiplierRemainingTime"] = SettingKind.Int,
        ["mergeCount"] = SettingKind.Int,
        ["New Ball"] = SettingKind.Int,
        ["New Pin"] = SettingKind.Int,
        ["New Booster"] = SettingKind.Int,
        ["FirstInterShowed"] = SettingKind.Int,
        ["tutComplete"] = SettingKind.Int,
    };

    /// <summary>The kind a key is stored as; text for keys the game does not know.</summary>
    public static SettingKind KindOf(string key) => Kinds.TryGetValue(key, out var k) ? k : SettingKind.String;

    /// <summary>Stores a value given as text with the kind its key is kept as. False when the text does not fit.</summary>
    public static bool TrySet(SettingsStore store, string key, string value)
    {
        switch (KindOf(key))
        {
            case SettingKind.Int:
                if (!int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i)) return false;
                store.SetInt(key, i);
                return true;
            case SettingKind.Float:
                if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)) return false;
                store.SetFloat(key, f);
                return true;
            default:
                store.SetString(key, value);
                return true;
        }
    }
}
