using Sandpins.Engine;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Review;
using Sandpins.Game.UI.Offers;

namespace Sandpins.Game.UI;

/// <summary>
/// One card over the game at a time. What covers the board and waits for the player (an ad, the offer pop-up, the
/// rating card, a screen of the pause menu, a question, the time-away card) takes its turn when it opens:
/// <list type="bullet">
/// <item>What the game opens by itself, an interstitial or the rating card, waits while any other shows (the
/// rating card's flow, once asked for, holds interstitials back until it has shown and gone).</item>
/// <item>What the player opens (a rewarded ad, the offer pop-up, a screen) is never refused; the rating card, the
/// one thing that is only a request, gives way to it and closes.</item>
/// </list>
/// The start menu and the win panel are the board's own pages, not cards over it: an interstitial may come over them.
/// </summary>
public static class ModalTurns
{
    /// <summary>What shows now ("ad", "offer", "rating", "screen"), or null when nothing does.</summary>
    public static string? Showing(World world)
    {
        if (VTAdvertisementManager.Instance.IsShowingAd) return "ad";
        if (PopUpManager.instance?.IsOpen == true) return "offer";
        if (ReviewServices.Current?.IsPromptOpen == true) return "rating";
        if (world.Instances.Get<IOpenScreens>()?.AnyOpen == true) return "screen";
        return null;
    }

    /// <summary>The player is opening something: the rating card, if it shows, makes way.</summary>
    public static void PlayerOpens(World world)
    {
        if (ReviewServices.Current is { IsPromptOpen: true } review) review.DismissPrompt();
    }
}
