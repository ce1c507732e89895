/*
 * Drives the offers in the running game: a timer adds side buttons, a tapped button opens the
 * pop-up, and the pop-up ends by a decline, by Escape or by a watched ad. While it is open the
 * side panel is hidden, the offer timer may not count and the pointer is held from the sand. These
 * go back together when it closes, so the tests check them as a set through IsOpen, ActiveSelf,
 * canCount and IsBusy.
 */
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.Terrain;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Offers;

namespace Sandpins.Tests.Services;

/// <summary>The offer timer, the side buttons and their slots, and the offer pop-up, in the running game.</summary>
public class OfferFlowTests
{
    private const string EveryTwoSeconds = """{ "OfferFrequency": 2 }""";

    /// <summary>
    /// Finds a button's slot by matching its position with sideLocs, counted from 1. FindIndex
    /// gives -1 for a button in no slot, which becomes null; destroyed buttons still in the list
    /// are left out.
    /// </summary>
    private static List<(RewardType type, int? slot)> SideButtons(PopUpManager offers) =>
        offers.currentSidePopUps.Where(b => !b.IsDestroyed)
            .Select(b => (b._type, (int?)(offers.sideLocs.FindIndex(s => s.Position == b.Button!.Position) is var i and >= 0 ? i + 1 : null)))
            .ToList();

    [Fact]
    public void No_offer_comes_while_the_tutorial_is_not_done()
    {
        using var game = new ServiceGame(EveryTwoSeconds, tutorialDone: false);
        // Ten offer periods of 2 s pass, and the timer must not have begun to count.
        game.Seconds(20);
        Assert.Empty(game.Offers.currentSidePopUps);
        Assert.Equal(0f, game.Offers.timer);
    }

    [Theory]
    [InlineData(1, new[] { RewardType.extraBalls, RewardType.doubleIncome })]
    // While doubled income runs, extra balls are offered again: their button is laid out anew, none is added.
    [InlineData(2, new[] { RewardType.extraBalls })]
    public void Offers_come_after_their_period_extra_balls_first_then_alternating(int multiplier, RewardType[] after4s)
    {
        // A stored multiplier of 2 with 100 s left keeps doubled income running through the 4 s of
        // the test; with 1 there is none.
        var sets = new List<KeyValuePair<string, string>> { new("earnedMultiplier", multiplier.ToString()), new("multiplierRemainingTime", "100") };
        using var game = new ServiceGame(EveryTwoSeconds, sets: sets);
        // 1.85 s is just short of the first period, 2.05 s just past it, and 4.05 s just past the
        // second.
        game.Seconds(1.85);
        Assert.Empty(game.Offers.currentSidePopUps);
        game.Seconds(0.2);
        Assert.Equal([(RewardType.extraBalls, 1)], SideButtons(game.Offers));
        game.Seconds(2);
        Assert.Equal(after4s.Select((t, i) => (t, (int?)(i + 1))), SideButtons(game.Offers));
        // Names are read from the unfiltered list, so a destroyed button left behind would show
        // here.
        var names = game.Offers.currentSidePopUps.Select(b => b.Button!.Name);
        Assert.Equal(after4s.Select(SidePopUpButtonBehaviour.ControlName), names);
    }

    [Fact]
    public void Tapping_a_side_button_opens_its_offer_and_declining_sends_it_back_to_the_first_free_slot()
    {
        using var game = new ServiceGame(EveryTwoSeconds);
        // After 4.1 s two offers are out: extra balls in slot 1 and double income in slot 2.
        game.Seconds(4.1);
        Assert.True(game.World.Ui.Click(SidePopUpButtonBehaviour.ExtraBallsControl));
        game.Frames(1);
        var offers = game.Offers;
        Assert.True(offers.IsOpen);
        Assert.False(offers.sidePopUpPanel!.ActiveSelf);
        Assert.False(offers.canCount);
        Assert.True(RuntimeCircleClipper.IsBusy, "the open pop-up holds the pointer: nothing is dug beneath it");
        Assert.Equal(("<bounce>Get Extra Balls!", "Get 7 balls!"), (offers.offeredItemText!.Text, offers.offeredItemDetailText!.Text));
        Assert.Equal(OfferArt.ExtraBalls, offers.offeredItemImageHolder!.Art);

        // 2.1 s is just past the 2 s for which No thanks is locked after an opening.
        game.Seconds(2.1);
        Assert.True(game.World.Ui.Click(PopUpManager.NoThanksControl));
        game.Frames(1);
        Assert.False(offers.IsOpen);
        Assert.True(offers.sidePopUpPanel.ActiveSelf);
        Assert.False(RuntimeCircleClipper.IsBusy);
        // The double-income button, left alone, moves up to the first slot; the declined offer comes back after it.
        Assert.Equal([(RewardType.doubleIncome, 1), (RewardType.extraBalls, 2)], SideButtons(offers));
        Assert.True(offers.canCount);
        // The timer starts over at the close, so no more than the frame or so since then has
        // counted; 0.05 s is 3 frames.
        Assert.InRange(offers.timer, 0, 0.05);
    }

    private sealed class EscapeProbe : Behaviour
    {
        public int Seen;
        public override void OnFrame() { if (World.Input.GetKeyDown(Key.Escape)) Seen++; }
    }

    [Fact]
    public void No_thanks_takes_presses_only_two_seconds_after_each_opening_and_Esc_waits_for_it_too()
    {
        using var game = new ServiceGame();
        var offers = game.Offers;
        var probe = game.World.CreateObject("EscapeProbe").AddComponent<EscapeProbe>();
        offers.ShowPopUp(RewardType.extraBalls);
        game.Seconds(1.9);
        Assert.False(game.World.Ui.Click(PopUpManager.NoThanksControl));
        game.World.Input.TapKey(Key.Escape);
        game.Frames(1);
        Assert.True(offers.IsOpen);
        Assert.Equal(0, probe.Seen); // the pop-up took the key, so the pause menu behind it would not open
        game.Seconds(0.15);
        Assert.True(offers.NoThanksUsable);

        // Closed by a watched ad before its delay ran out, then opened again: the delay starts again from nothing.
        offers.ShowPopUp(RewardType.doubleIncome);
        game.Seconds(1.0);
        offers.CloseAfterReward();
        offers.ShowPopUp(RewardType.doubleIncome);
        game.Seconds(1.5);
        // The first opening's delay would end 2 s after it, that is 1 s after the second; at 1.5 s
        // a leftover would already have freed the button.
        Assert.False(offers.NoThanksUsable, "a delay left from the earlier opening freed the button early");
        game.Seconds(0.6);
        Assert.True(offers.NoThanksUsable);
        game.World.Input.TapKey(Key.Escape);
        game.Frames(1);
        Assert.False(offers.IsOpen);
        // Just the offer open at the decline returns as a button; the extra balls pop-up it
        // replaced leaves none.
        Assert.Equal([RewardType.doubleIncome], offers.currentSidePopUps.Select(b => b._type));
    }

    [Fact]
    public void Without_an_ad_the_pop_up_stays_with_its_side_buttons_hidden_and_says_so()
    {
        using var game = new ServiceGame(EveryTwoSeconds);
        game.Seconds(4.1);
        Assert.True(game.World.Ui.Click(SidePopUpButtonBehaviour.DoubleIncomeControl));
        game.Frames(2);
        Assert.True(game.World.Ui.Click(PopUpManager.WatchControl));
        game.Frames(2);
        var offers = game.Offers;
        Assert.Equal(ADManager.AdNotReadyText, ScreenTextManager.instance!.myText!.Text);
        // The purpose stays set after the failed attempt, so it alone is no sign of a reward.
        Assert.Equal(RewardType.doubleIncome, game.Ads.currentRewardType);
        Assert.True(offers.IsOpen);
        Assert.False(offers.sidePopUpPanel!.ActiveSelf, "the side buttons came back over an open pop-up");
        Assert.True(RuntimeCircleClipper.IsBusy);
        Assert.False(offers.canCount);
        Assert.Equal(1, game.Network.Count(AdFormat.Rewarded, AdOutcome.Unavailable));
    }

    [Fact]
    public void A_watched_offer_is_granted_and_the_offers_go_back_to_rest()
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(1, AdOutcome.Finished));
        var offers = game.Offers;
        offers.ShowPopUp(RewardType.doubleIncome);
        game.Frames(2);
        Assert.True(game.World.Ui.Click(PopUpManager.WatchControl));
        game.Frames(1);
        Assert.Equal(AdFormat.Rewarded, game.Network.Showing);
        Assert.False(offers.sidePopUpPanel!.ActiveSelf);
        double gameTime = game.World.Time.Time;
        game.Seconds(0.5);
        Assert.Equal(gameTime, game.World.Time.Time); // game time stands still under the ad
        // 0.5 s of the 1 s ad have gone, so 0.6 s more is enough for it to end.
        game.Until(() => game.Network.Showing == null, 0.6);
        // The full 300 s are still there, since the check comes as soon as the ad has closed.
        Assert.Equal((2, 300), (LevelLoop.Instance.EarnedMultiplier, LevelLoop.Instance.MultiplierRemainingTime));
        Assert.Equal(1, game.EventCount("double_income_rw_claimed"));
        Assert.False(offers.IsOpen);
        Assert.True(offers.sidePopUpPanel.ActiveSelf);
        Assert.True(offers.canCount);
        Assert.False(RuntimeCircleClipper.IsBusy);
        Assert.InRange(game.Ads.interstitialTimer, 0, ServiceGame.Frame + 1e-4); // a watched ad restarts the interstitials' count
    }
}
