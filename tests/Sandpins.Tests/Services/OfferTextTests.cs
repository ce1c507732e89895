/*
 * Checks the offer wording in two ways: by calling the text function directly with chosen numbers,
 * and by booting the game with a remote duration to compare the pop-up's title with the multiplier
 * time really granted. The second way guards against the title and the grant rounding the same
 * seconds differently.
 */
using Sandpins.Game.Economy;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.UI.Offers;

namespace Sandpins.Tests.Services;

/// <summary>The offer texts read as English and name what the reward really gives.</summary>
public class OfferTextTests
{
    [Theory]
    [InlineData(7, "Get 7 balls!")]
    [InlineData(1, "Get 1 ball!")]
    [InlineData(0, "Get 0 balls!")]
    public void The_extra_balls_offer_counts_its_balls(int balls, string detail)
    {
        // The last two arguments belong to the doubled income; the ball text must come out the
        // same whatever they are.
        var text = OfferTexts.For(RewardType.extraBalls, balls, 2, 300)!.Value;
        Assert.Equal(("<bounce>Get Extra Balls!", detail, ""), (text.Title, text.Detail, text.ExtraDetail));
    }

    /// <summary>
    /// Minutes are used only when the whole seconds divide evenly by 60: 300 reads as 5 minutes,
    /// but 150 stays 150 seconds.
    /// </summary>
    [Theory]
    [InlineData(2, 300f, "<bounce>Get 2X Income for 5 minutes!")]
    [InlineData(2, 60f, "<bounce>Get 2X Income for 1 minute!")]
    [InlineData(3, 150f, "<bounce>Get 3X Income for 150 seconds!")]
    [InlineData(2, 59f, "<bounce>Get 2X Income for 59 seconds!")]
    // The doubled income counts whole seconds: 59.9 grants 59, and 120.5 grants 2 whole minutes.
    [InlineData(2, 59.9f, "<bounce>Get 2X Income for 59 seconds!")]
    [InlineData(2, 120.5f, "<bounce>Get 2X Income for 2 minutes!")]
    [InlineData(2, 1f, "<bounce>Get 2X Income for 1 second!")]
    // Under a second still gives, and says, one whole second: never "0 seconds".
    [InlineData(2, 0.5f, "<bounce>Get 2X Income for 1 second!")]
    [InlineData(2, 0f, "<bounce>Get 2X Income for 1 second!")]
    public void The_doubled_income_offer_says_how_long_in_minutes_or_seconds(int amount, float seconds, string title)
    {
        var text = OfferTexts.For(RewardType.doubleIncome, 7, amount, seconds)!.Value;
        Assert.Equal((title, "", ""), (text.Title, text.Detail, text.ExtraDetail));
    }

    [Theory]
    [InlineData("0.5", 1)]
    [InlineData("59.9", 59)]
    [InlineData("300", 300)]
    public void The_doubled_income_granted_lasts_the_seconds_its_title_names(string remoteSeconds, int seconds)
    {
        // The value goes into the JSON unquoted, as a number, so fractions such as 59.9 reach the
        // game as they are.
        using var game = new ServiceGame($$"""{ "DoubleIncomeActiveTime": {{remoteSeconds}} }""");
        game.Offers.ShowPopUp(RewardType.doubleIncome);
        Assert.Contains($"for {OfferTexts.Duration(seconds)}!", game.Offers.offeredItemText!.Text);
        RewardGrants.Grant(game.World, RewardType.doubleIncome);
        // Read right after the grant with no frame in between, so the countdown has not yet taken
        // anything off the time.
        Assert.Equal((2, seconds), (LevelLoop.Instance.EarnedMultiplier, LevelLoop.Instance.MultiplierRemainingTime));
    }

    /// <summary>
    /// A null result means there is no offer for the purpose, so callers must check it before
    /// reading a title.
    /// </summary>
    [Fact]
    public void Purposes_that_are_never_offered_have_no_text() =>
        Assert.Null(OfferTexts.For(RewardType.incrementalNewPin, 7, 2, 300));
}
