/*
 * Checks the arithmetic and the texts of money: the short cash format, the price of a level, and
 * the parsing of stored amounts. The three parts are static functions tested by tables, with no
 * world and no stored state. Cultures are passed in explicitly, so the results do not depend on
 * the machine's settings.
 */
using System.Globalization;
using Sandpins.Game.Economy;

namespace Sandpins.Tests.Economy;

public class MoneyTests
{
    /// <summary>
    /// The band is chosen before rounding, so 999,999 becomes "1000K" and not "1M". Thousands keep
    /// one decimal; millions keep two below 100M and one from there; billions keep two below 10B
    /// and one above. Trailing zeros are dropped, and negative amounts are grouped but not
    /// shortened.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(-2L, "-2")]
    [InlineData(-1500L, "-1,500")]
    [InlineData(1_000L, "1K")]
    [InlineData(1_234L, "1.2K")]
    [InlineData(123_456L, "123.5K")]
    [InlineData(999_999L, "1000K")]
    [InlineData(1_000_000L, "1M")]
    [InlineData(12_345_678L, "12.35M")]
    [InlineData(99_999_999L, "100M")]
    [InlineData(100_000_000L, "100M")]
    [InlineData(123_456_789L, "123.5M")]
    [InlineData(1_234_567_890L, "1.23B")]
    [InlineData(9_999_999_999L, "10B")]
    [InlineData(10_000_000_000L, "10B")]
    [InlineData(12_345_678_901L, "12.3B")]
    [InlineData(1_000_000_000_000L, "1BB")]
    [InlineData(1_234_567_890_123L, "1.23BB")]
    [InlineData(10_000_000_000_000L, "10BB")]
    [InlineData(123_456_789_012_345L, "123.5BB")]
    [InlineData(1_000_000_000_000_000L, "1AA")]
    [InlineData(1_234_567_890_123_456L, "1.23AA")]
    [InlineData(10_000_000_000_000_000L, "10AA")]
    [InlineData(12_345_678_901_234_567L, "12.3AA")]
    public void FormatCash_bands(long value, string expected)
    {
        Assert.Equal(expected, CashFormat.Format(value, CultureInfo.InvariantCulture));
        // The HUD compares its text with the one written into a buffer before it makes a new one.
        Span<char> buffer = stackalloc char[64];
        // Only the first n characters belong to the result, so the buffer is cut to that length
        // before comparing. The text and buffer versions must agree in both cultures, or the
        // comparison in the HUD would go wrong.
        Assert.True(CashFormat.TryFormat(value, buffer, out int n, CultureInfo.InvariantCulture));
        Assert.Equal(expected, buffer[..n].ToString());
        Assert.True(CashFormat.TryFormat(value, buffer, out n, CultureInfo.GetCultureInfo("de-DE")));
        Assert.Equal(CashFormat.Format(value, CultureInfo.GetCultureInfo("de-DE")), buffer[..n].ToString());
    }

    [Fact]
    public void FormatCash_follows_the_culture_separators()
    {
        var german = CultureInfo.GetCultureInfo("de-DE");
        // The shortened form takes the culture's decimal separator and the full form its group
        // separator, so the two lines test different signs.
        Assert.Equal("1,2K", CashFormat.Format(1_234, german));
        Assert.Equal("-1.500", CashFormat.Format(-1_500, german));
    }

    /// <summary>
    /// With factor 1 the price is 818 + 4342 × (level − 1): level 2 costs 5160 and level 17 costs
    /// 818 + 69472 = 70290.
    /// </summary>
    [Theory]
    [InlineData(1, 818L)]
    [InlineData(2, 5160L)]
    [InlineData(3, 9502L)]
    [InlineData(4, 13844L)]
    [InlineData(5, 18186L)]
    [InlineData(10, 39896L)]
    [InlineData(16, 65948L)]
    [InlineData(17, 70290L)]
    [InlineData(20, 83316L)]
    public void Level_price_with_default_factors(int level, long price) =>
        Assert.Equal(price, DataManager.LevelPrice(level, Enumerable.Repeat(1f, 16).ToArray()));

    /// <summary>
    /// The product is cut down and not rounded: 9502 × 0.8 = 7601.6 gives 7601, and 818 × 1.1 =
    /// 899.8 gives 899.
    /// </summary>
    [Theory]
    [InlineData(2, 1.5f, 7740L)]
    [InlineData(3, 0.8f, 7601L)]
    [InlineData(1, 1.1f, 899L)]
    public void Level_price_with_a_factor(int level, float factor, long price)
    {
        var factors = Enumerable.Repeat(1f, 16).ToArray();
        // Levels count from 1 and the list from 0.
        factors[level - 1] = factor;
        Assert.Equal(price, DataManager.LevelPrice(level, factors));
    }

    [Fact]
    public void Levels_beyond_the_factor_list_use_its_last_factor()
    {
        // Only the sixteenth factor is 2, so a doubled price at level 20 proves that the last
        // entry was used and that the list did not start again.
        var factors = Enumerable.Repeat(1f, 15).Append(2f).ToArray();
        Assert.Equal(2 * 83316L, DataManager.LevelPrice(20, factors));
    }

    // The base is 64-bit: the largest index still has a positive price; no index or factor makes it negative or free.
    [Theory]
    [InlineData(int.MaxValue, 1f, 9_324_373_999_616L)] // 4342 × 2^31 − 7866 in single precision
    [InlineData(0, 1f, 818L)]
    [InlineData(-5, 1f, 818L)]
    [InlineData(int.MinValue, 1f, 818L)]
    [InlineData(1, 1e-9f, 1L)]
    [InlineData(int.MaxValue, 1e30f, long.MaxValue)]
    public void Level_price_never_overflows_and_is_at_least_one(int level, float factor, long price) =>
        Assert.Equal(price, DataManager.LevelPrice(level, [factor]));

    /// <summary>
    /// The limits of a long are accepted and one past the maximum is refused, not wrapped. Spaces,
    /// a plus sign, group separators, exponents and digits of other scripts are refused as well.
    /// </summary>
    [Theory]
    [InlineData("0", true, 0L)]
    [InlineData("-12", true, -12L)]
    [InlineData("9223372036854775807", true, long.MaxValue)]
    [InlineData("-9223372036854775808", true, long.MinValue)]
    [InlineData("9223372036854775808", false, 0L)]
    [InlineData("100000000000000000000000", false, 0L)]
    [InlineData("NaN", false, 0L)]
    [InlineData("", false, 0L)]
    [InlineData(" 12", false, 0L)]
    [InlineData("12 ", false, 0L)]
    [InlineData("+12", false, 0L)]
    [InlineData("12abc", false, 0L)]
    [InlineData("1e400", false, 0L)]
    [InlineData("1,000", false, 0L)]
    [InlineData("-", false, 0L)]
    [InlineData("١٢", false, 0L)]
    [InlineData("１２", false, 0L)]
    public void Stored_amounts_are_plain_ascii_decimal_integers(string text, bool readable, long value)
    {
        Assert.Equal(readable, StoredAmount.TryParse(text, out var parsed));
        // A failed parse must also leave 0 in the out value.
        Assert.Equal(value, parsed);
    }
}
