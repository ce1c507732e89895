using System.Globalization;
using Sandpins.Game.Economy;
using Sandpins.Game.Services.Ads;

namespace Sandpins.Game.UI.Offers;

/// <summary>What the offer pop-up says: a title (its letters bounce), a detail line and a second detail line.</summary>
public readonly record struct OfferText(string Title, string Detail, string ExtraDetail);

/// <summary>
/// The offer texts in plain English: "Get 7 balls!", "Get 1 ball!", "Get 2X Income for 5 minutes!". The doubled
/// income names the whole seconds it really grants; a whole number of minutes is said in minutes, anything else in
/// seconds ("150 seconds", not "2 minutes").
/// </summary>
public static class OfferTexts
{
    public const string BounceTag = "<bounce>";

    /// <summary>The texts of an offer; null for a purpose that is never offered.</summary>
    public static OfferText? For(RewardType type, int offeredBallCount, int doubleIncomeAmount, float doubleIncomeActiveTime) => type switch
    {
        RewardType.extraBalls => new OfferText(BounceTag + "Get Extra Balls!", "Get " + Count(offeredBallCount, "ball") + "!", ""),
        RewardType.doubleIncome => new OfferText(
            BounceTag + "Get " + Number(doubleIncomeAmount) + "X Income for " + Duration(GrantedSeconds(doubleIncomeActiveTime)) + "!", "", ""),
        _ => null,
    };

    /// <summary>The whole seconds the doubled income lasts, as it is granted.</summary>
    public static int GrantedSeconds(float activeTime) => LevelLoop.DoubledIncomeSeconds(activeTime);

    public static string Duration(int seconds) =>
        seconds >= 60 && seconds % 60 == 0 ? Count(seconds / 60, "minute") : Count(seconds, "second");

    private static string Count(int n, string noun) => Number(n) + " " + noun + (n == 1 ? "" : "s");

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
