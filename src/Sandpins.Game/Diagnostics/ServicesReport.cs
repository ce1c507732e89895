/*
 * Reports ads, the offer pop-up and the floating text into the dictionary supplied by
 * GameReport.Fields. Ads combines two sources: ADManager for requests, rewards and the timer, and
 * the local ad network for outcomes, banner and overlay. Offers reads the pop-up manager and uses
 * SlotOf to turn each side button's position into a slot number.
 */
using Sandpins.Engine;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.Services.Review;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Offers;

namespace Sandpins.Game.Diagnostics;

/// <summary>The report's fields for ads, offers and the floating text.</summary>
public static class ServicesReport
{
    public static void AddTo(Dictionary<string, object?> fields, World world)
    {
        fields["ads"] = Ads(world);
        fields["offers"] = Offers(PopUpManager.instance);
        // Without a manager or a shown text, the pair falls back to an empty string and zero
        // alpha, so screenText keeps the same shape.
        var (text, alpha) = ScreenTextManager.instance?.Shown ?? ("", 0f);
        fields["screenText"] = new { text, alpha = Math.Round(alpha, 3) };
    }

    private static object Ads(World world)
    {
        var ads = ADManager.instance;
        // Null when the registered facade is of another type; the overlay is then null, the banner
        // false and every outcome count zero.
        var network = world.Services.Get<IAdFacade>() as LocalAdNetwork;
        var review = world.Services.Get<IReviewService>();
        // Walks the whole enum, so outcomes that did not occur appear as zero and a new AdOutcome
        // member appears by itself. Names are lower-cased here, unlike the reward names under
        // granted.
        Dictionary<string, int> Results(AdFormat format) => Enum.GetValues<AdOutcome>()
            .ToDictionary(o => o.ToString().ToLowerInvariant(), o => network?.Count(format, o) ?? 0);
        return new
        {
            overlay = network?.Showing is { } f ? LocalAdNetwork.FormatName(f) : null,
            bannerLoaded = network?.BannerLoaded ?? false,
            requests = new { rewarded = ads?.RewardedRequests ?? 0, interstitial = ads?.InterstitialsRequested ?? 0 },
            results = new { rewarded = Results(AdFormat.Rewarded), interstitial = Results(AdFormat.Interstitial) },
            interstitials = new { requested = ads?.InterstitialsRequested ?? 0, shown = ads?.InterstitialsShown ?? 0 },
            interstitialTimer = Math.Round(ads?.interstitialTimer ?? 0, 3),
            granted = Enum.GetValues<RewardType>().ToDictionary(t => t.ToString(), t => ads?.Granted.GetValueOrDefault(t) ?? 0),
            reviewRequests = ads?.ReviewRequests ?? 0,
            reviewPromptOpen = review?.IsPromptOpen ?? false,
        };
    }

    /// <summary>
    /// Null when there is no pop-up manager. Destroyed side buttons are skipped, and absent labels
    /// read as empty text.
    /// </summary>
    private static object? Offers(PopUpManager? offers)
    {
        if (offers == null) return null;
        return new
        {
            timer = Math.Round(offers.timer, 3),
            counting = offers.canCount,
            offer = offers.myCurrentType.ToString(),
            sideButtons = offers.currentSidePopUps.Where(b => !b.IsDestroyed).Select(b => new
            {
                type = b._type.ToString(),
                slot = SlotOf(offers, b),
                visible = b.Button?.IsVisible ?? false,
            }).ToList(),
            popUpOpen = offers.IsOpen,
            title = offers.offeredItemText?.Text ?? "",
            detail = offers.offeredItemDetailText?.Text ?? "",
            extraDetail = offers.offeredItemExtraDetailText?.Text ?? "",
            noThanksUsable = offers.NoThanksUsable,
        };
    }

    /// <summary>The 1-based slot a side button stands in, or null when it found none.</summary>
    private static int? SlotOf(PopUpManager offers, SidePopUpButtonBehaviour button)
    {
        // Slots are matched by exact position, so a button standing anywhere else, or lacking its
        // Button, matches none.
        var at = button.Button?.Position;
        int i = offers.sideLocs.FindIndex(s => s.Position == at);
        // FindIndex returns -1 for no match, which becomes null; index 0 is reported as slot 1.
        return i < 0 ? null : i + 1;
    }
}
