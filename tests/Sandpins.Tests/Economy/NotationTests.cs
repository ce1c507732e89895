/*
 * Checks how money is written in the short, full and scientific notations and how the player's
 * choice reaches the screen. The first tests call CashFormat directly, with and without a buffer.
 * The next sets the notation through the command-line store key, and the last taps through the
 * settings of a running game and reads several money texts after each change.
 */
using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Comforts;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Economy;

/// <summary>The money notations the player can pick, and that every money text follows the pick.</summary>
public class NotationTests
{
    /// <summary>
    /// Both ends of the long range are covered. The magnitude of long.MinValue is one more than
    /// long.MaxValue, so negating it as a long would overflow.
    /// </summary>
    [Theory]
    [InlineData(0L, "0", "0")]
    [InlineData(999L, "999", "999")]
    [InlineData(-999L, "-999", "-999")]
    [InlineData(1_000L, "1,000", "1.00e3")]
    [InlineData(1_235L, "1,235", "1.24e3")] // half away from zero, worked out exactly
    [InlineData(-1_500L, "-1,500", "-1.50e3")]
    [InlineData(9_995L, "9,995", "1.00e4")] // the mantissa rounds up into the next power
    [InlineData(1_234_567L, "1,234,567", "1.23e6")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807", "9.22e18")]
    [InlineData(long.MinValue, "-9,223,372,036,854,775,808", "-9.22e18")]
    public void Full_and_scientific_texts(long value, string full, string scientific)
    {
        var inv = CultureInfo.InvariantCulture;
        Assert.Equal(full, CashFormat.Format(value, MoneyNotation.Full, inv));
        Assert.Equal(scientific, CashFormat.Format(value, MoneyNotation.Scientific, inv));
        // The buffer form the counters compare with writes the same, and says when it does not fit.
        Span<char> buffer = stackalloc char[64];
        Assert.True(CashFormat.TryFormat(value, buffer, out int n, MoneyNotation.Scientific, inv));
        Assert.Equal(scientific, buffer[..n].ToString());
        // One character short of the full text must be refused; for "0" that means an empty
        // buffer.
        Assert.False(CashFormat.TryFormat(value, buffer[..(full.Length - 1)], out _, MoneyNotation.Full, inv));
    }

    [Fact]
    public void Scientific_text_follows_the_culture_decimal_mark()
    {
        Assert.Equal("1,23e6", CashFormat.Format(1_234_567, MoneyNotation.Scientific, CultureInfo.GetCultureInfo("de-DE")));
    }

    /// <summary>
    /// A notation is stored as its number: 0 short, 1 full, 2 scientific. Names match in any letter
    /// case and the number itself is accepted. An unknown name is refused with a warning.
    /// </summary>
    [Theory]
    [InlineData("full", 1L, "")]
    [InlineData("Scientific", 2L, "")]
    [InlineData("0", 0L, "")]
    [InlineData("dots", null, "notation takes one of short, full, scientific; ignored")]
    public void The_command_line_takes_a_notation_by_name(string given, long? stored, string warning)
    {
        var store = new SettingsStore(null, new Log(null, echoToConsole: false));
        Assert.Equal(stored != null, StoreKeys.TrySet(store, "notation", given, out var said));
        Assert.Equal(warning, said);
        if (stored != null) Assert.Equal(stored, StoreKeys.Notation.Read(store, out _));
    }

    [Fact]
    public void Every_money_text_follows_the_chosen_notation_at_once()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30);
        // Adds the difference, so the balance is exactly 1,234,567 whatever the start of the game
        // left in it.
        DataManager.Instance.AddCoin(1_234_567 - DataManager.Instance.Coin);
        var ui = UIManager.Instance!;
        var taps = new ScreenTaps(world);
        // The notation control is reached by Escape and then Settings.
        taps.Key(Key.Escape);
        taps.TapAll(ScreenControls.Settings);
        // A local function, so the three texts are read afresh at every comparison. The merge
        // price stays "$50" throughout because amounts under 1,000 look the same in all three
        // notations.
        string Texts() => string.Join(" | ", ui.CoinText!.Text, MoneyLabel.Of(1_500), MergeManager.Instance.PriceText);

        Assert.Equal("1.23M | $1500 | $50", Texts());
        taps.TapAll(ScreenControls.Notation);
        Assert.Equal(MoneyNotation.Full, Preferences.Instance.Notation);
        Assert.Equal("1,234,567 | $1,500 | $50", Texts());
        taps.TapAll(ScreenControls.Notation);
        Assert.Equal("1.23e6 | $1.50e3 | $50", Texts());
        Assert.StartsWith("$", ui.RemainingMoneyText!.Text);
        // The remaining money must have dropped the short form's thousands suffix as well.
        Assert.DoesNotContain("K", ui.RemainingMoneyText.Text);
        // The third tap wraps from scientific back to short, so the texts match those from before
        // the first tap.
        taps.TapAll(ScreenControls.Notation);
        Assert.Equal("1.23M | $1500 | $50", Texts());
    }
}
