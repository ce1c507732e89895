/*
 * Checks the declared keys of the settings store: how text is stored under a key, how a stored
 * value is read back, and that the declarations agree with themselves. Writing is lenient and
 * reading is strict, so a value can be stored with a warning and then be refused or replaced by
 * the default when it is read.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Tests.Core;

public class StoreKeyTests
{
    [Theory]
    // key, text, stored?, stored kind, warning part
    [InlineData("SceneSaved", "3", true, SettingKind.Int, "")]
    [InlineData("SceneSaved", "0", true, SettingKind.Int, "from 1 to")]          // kept, so a run can start from it on purpose
    [InlineData("SceneSaved", "three", false, null, "takes a whole number")]
    [InlineData("first", "2", true, SettingKind.Int, "from 0 to 1")]
    [InlineData("coin", "1234", true, SettingKind.String, "")]
    [InlineData("coin", "-5", true, SettingKind.String, "")]
    [InlineData("coin", "1e400", true, SettingKind.String, "takes a whole number")]
    [InlineData("coin", " 12", true, SettingKind.String, "takes a whole number")]
    [InlineData("nickname", "Ada", true, SettingKind.String, "")]                // unknown keys are text
    public void Set_from_text_keeps_each_key_in_its_kind_and_says_when_the_game_could_not_use_it(
        string key, string text, bool stored, SettingKind? kind, string warning)
    {
        var store = new SettingsStore(null);
        // Refusal and warning are separate results. "three" cannot become an Int, so nothing is
        // stored and the kind stays null. "1e400" for coin is stored, since that key holds text,
        // but the warning says the game could not use it.
        Assert.Equal(stored, StoreKeys.TrySet(store, key, text, out var said));
        Assert.Equal(kind, store.KindOf(key));
        if (warning == "") Assert.Equal("", said);
        else Assert.Contains(warning, said);
    }

    [Theory]
    [InlineData(null, 1L, false)]       // absent: the default
    [InlineData(4, 4L, false)]
    [InlineData(0, 1L, true)]           // below the range: the default, and said
    public void Reading_gives_the_stored_value_or_the_default_and_tells_an_unusable_one(int? stored, long expected, bool bad)
    {
        var store = new SettingsStore(null);
        // Null leaves the key absent, which must give the default 1 without a complaint. A stored
        // 0 gives the same 1 but is flagged as bad.
        if (stored is { } v) store.SetInt("SceneSaved", v);
        Assert.Equal(expected, StoreKeys.SceneSaved.Read(store, out var wasBad));
        Assert.Equal(bad, wasBad);
    }

    [Theory]
    [InlineData("818", 818L)]
    [InlineData("NaN", null)]
    [InlineData("", null)]
    [InlineData("12abc", null)]
    [InlineData("١٢", null)]            // digits of another script
    [InlineData("100000000000000000000000", null)]
    public void Amounts_are_read_only_in_the_form_the_game_writes_them(string text, long? expected)
    {
        var store = new SettingsStore(null);
        store.SetString("coin", text);
        // TryRead answers null for unusable text and does not fall back to a default, so the
        // caller can tell a bad amount from a real one.
        Assert.Equal(expected, StoreKeys.Coin.TryRead(store));
    }

    [Fact]
    public void Every_key_is_declared_once_with_a_default_inside_its_range()
    {
        // A name declared twice would make the distinct count smaller than the total.
        Assert.Equal(StoreKeys.All.Count, StoreKeys.All.Select(k => k.Name).Distinct().Count());
        Assert.All(StoreKeys.All, k => Assert.True(k.InRange(k.Default), k.Name));
        Assert.Equal(RemoteKeys.All.Count, RemoteKeys.All.Select(k => k.Name).Distinct().Count());
    }
}
