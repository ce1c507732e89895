/*
 * Checks the purchase path from the price formula to the coins, the board and the cards. The first
 * two tests call the formula and the wallet directly; the others start a world and buy through
 * UpgradeManager, a control or a key, then compare coins, levels, items and card text. Cards and
 * controls are refreshed as frames run, so tests step the world before reading them. Pins and
 * boosters appear at one shared spawn point, which has to be free for a sale, while balls do not
 * depend on it.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Growth;

/// <summary>Buying balls, pins and boosters: what a step costs, when it is sold, and that a refused one costs nothing.</summary>
public class PurchaseTests
{
    /// <summary>
    /// The price is multiplier × (level + 1), where level counts the steps already bought: 100 at
    /// level 19 gives 100 × 20 = 2000. Null means there is no price, so the step cannot be sold.
    /// This covers a product too large for a long, such as long.MaxValue × 2, and any multiplier or
    /// level that would give a free or negative price.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 50L)]
    [InlineData(50, 1, 100L)]
    [InlineData(100, 19, 2000L)]
    [InlineData(int.MaxValue, int.MaxValue, 4611686016279904256L)] // beyond 32 bits, still a price
    [InlineData(long.MaxValue, 1, null)]                            // past a 64-bit amount: no price
    [InlineData(50, -1, null)]                                      // a damaged level
    [InlineData(0, 3, null)]                                        // a free step would be no sale
    [InlineData(-50, 3, null)]                                      // a negative one would pay the buyer
    public void A_step_costs_the_multiplier_times_the_step_number_or_nothing_is_asked(long multiplier, long level, long? price) =>
        Assert.Equal(price, UpgradableFeature.PriceOf(multiplier, level));

    /// <summary>
    /// Checking only that the wallet holds at least the price would let −50 through, and 500 −
    /// (−50) would leave 550. Zero is accepted and changes nothing, while 501 is one coin more than
    /// the wallet holds.
    /// </summary>
    [Theory]
    [InlineData(-50L, false)]
    [InlineData(long.MinValue, false)]
    [InlineData(0L, true)]
    [InlineData(50L, true)]
    [InlineData(501L, false)]
    public void Spending_never_takes_a_negative_price_which_would_pay_instead(long price, bool spent)
    {
        var world = GameWorlds.Boot();
        world.Frames(3);
        var wallet = DataManager.Instance;
        wallet.Coin = 500;
        Assert.Equal(spent, wallet.CheckAndSpendMoney(MoneyType.Coin, price));
        Assert.Equal(spent ? 500 - price : 500, wallet.Coin);
    }

    /// <summary>The conditions under which a step is refused; each must leave the coins and the board as they were.</summary>
    public static TheoryData<string, PurchaseResult> Refusals => new()
    {
        { "tutorial not done", PurchaseResult.TutorialNotDone },
        { "level won", PurchaseResult.LevelWon },
        { "at the cap", PurchaseResult.AtMax },
        { "stored above the cap", PurchaseResult.AtMax },
        { "no price to ask", PurchaseResult.NoPrice },
        { "not enough coins", PurchaseResult.NotAffordable },
        { "spawn spot taken", PurchaseResult.Refused },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_pin_costs_nothing_and_makes_nothing(string condition, PurchaseResult expected)
    {
        using var folder = new TempFolder();
        // The first pin costs 100, so 99 coins are one short. The other conditions get 5000 coins
        // so that lack of money cannot be what refuses them.
        GrowthBoards.Write(folder.Path, coins: condition == "not enough coins" ? 99 : 5000, balls: [1], pins: [GrowthBoards.PinLeft]);
        var world = GrowthBoards.Start(folder.Path);
        var pin = GrowthBoards.Feature(ItemKinds.Pin.Title);
        // The condition is set on the running game, after loading. "not enough coins" has no case
        // because its coins were already written to the save.
        switch (condition)
        {
            case "tutorial not done": world.Store.SetInt("tutComplete", 0); break;
            case "level won": GameManager.Instance.Win(); break;
            case "at the cap": pin.CurrentLevel = pin.MaxLevel; break;
            case "stored above the cap": pin.CurrentLevel = pin.MaxLevel + 5; break;
            case "no price to ask": pin.PriceMultiplier = 0; break;
            // Moves the board's existing pin onto the spawn point, which blocks the sale without
            // adding an item.
            case "spawn spot taken": world.FindObjectsOfType<Pin>()[0].Transform.Position = IncrementalManager.Instance.defaultSpawnPoint!.Position; break;
        }
        // Lets the condition take effect before the values are recorded. A win, for example,
        // resets the purchase levels, and that must not be mistaken for an effect of the refused
        // purchase.
        world.Frames(2);
        long coins = GrowthBoards.Coins;
        int level = pin.CurrentLevel;
        int pins = world.FindObjectsOfType<Pin>().Count;
        int saved = SaveManagerIds();

        // Calls the manager directly instead of pressing the card, so the refusal is proved to
        // hold even when the card is bypassed. The card is checked separately below.
        Assert.Equal(expected, UpgradeManager.Instance.UpgradeFeature(pin));
        world.Frames(2);
        Assert.Equal(coins, GrowthBoards.Coins);
        Assert.Equal(level, pin.CurrentLevel);
        Assert.Equal(pins, world.FindObjectsOfType<Pin>().Count);
        // Comparing the number of saved items shows that a refusal leaves no item behind on disk
        // either, which counting the pins on the board would miss.
        Assert.Equal(saved, SaveManagerIds());
        var card = UpgradeSystemUIManager.Instance.PanelOf(pin)!;
        Assert.False(card.UpgradeButton!.IsVisible && card.UpgradeButton.Interactable, condition + ": the card can still be pressed");
        if (condition.Contains("cap")) Assert.Equal("MAX", card.PriceLine);
        if (condition == "negative stored level") Assert.Equal("—", card.PriceLine);
    }

    private static int SaveManagerIds() => Game.Persistence.SaveManager.Instance.Files.LoadItemIds().Count;

    /// <summary>
    /// Boots the world by hand to stop inside the short gap before the listeners are attached.
    /// Three frames are 0.05 s, so the purchase is refused as NotReady and the coins stay at 5000.
    /// Twelve more frames pass the 0.1 s mark, and the same control then sells a ball for 50.
    /// </summary>
    [Fact]
    public void No_card_sells_before_its_feature_has_something_to_deliver_the_step()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [1], pins: [GrowthBoards.PinLeft]);
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(3); // the scene is up; the purchases get their listeners 0.1 s after it starts
        Assert.True(world.Ui.Click("Play"));
        var ball = GrowthBoards.Feature(UpgradeManager.NewBallName);
        Assert.False(ball.HasAction);
        Assert.Equal(PurchaseResult.NotReady, UpgradeManager.Instance.UpgradeFeature(ball));
        Assert.False(world.Ui.Click(GrowthControlsBuilder.NewBallControl));
        Assert.Equal(5000, GrowthBoards.Coins);
        world.Frames(12);
        Assert.True(world.Ui.Click(GrowthControlsBuilder.NewBallControl));
        Assert.Equal(4950, GrowthBoards.Coins);
    }

    [Fact]
    public void Buying_until_poor_spends_exactly_the_prices_shown_and_each_step_raises_the_next()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [1], pins: [GrowthBoards.PinLeft]);
        var world = GrowthBoards.Start(folder.Path);
        var ball = GrowthBoards.Feature(UpgradeManager.NewBallName);
        var card = UpgradeSystemUIManager.Instance.PanelOf(ball)!;
        long paid = 0;
        var prices = new List<long>();
        // Adds up the prices reported by the Purchased event, so the amount announced can be
        // compared with both the prices shown and the coins actually taken.
        GameEvents.Of(world).Purchased += Count;
        try
        {
            // The loop ends when the card can no longer be pressed; the limit of 40 only keeps a
            // card that never disables from looping forever.
            for (int i = 0; i < 40 && card.UpgradeButton!.Interactable; i++)
            {
                // The price is read from the card before the key press, without the dollar sign
                // and thousands separators, because the card shows the next price afterwards.
                prices.Add(long.Parse(card.PriceLine.TrimStart('$').Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture));
                world.Input.TapKey(Key.B);
                world.Frames(2);
            }
        }
        finally { GameEvents.Of(world).Purchased -= Count; }

        // 50 + 100 + … + 650 = 4550; the 14th ball would cost 700 and 450 are left.
        Assert.Equal(Enumerable.Range(1, 13).Select(k => 50L * k), prices);
        Assert.Equal(prices.Sum(), paid);
        Assert.Equal(5000 - prices.Sum(), GrowthBoards.Coins);
        Assert.Equal(13, ball.CurrentLevel);
        Assert.Equal("$700", card.PriceLine);
        // Fourteen balls are the one loaded from the save plus the 13 bought. The haptic count of
        // 13 shows one impulse for each sale.
        Assert.Equal(string.Join(",", Enumerable.Repeat(1, 14)), GrowthBoards.Balls(world));
        Assert.Equal(13, GameReportHaptics(world));

        void Count(UpgradableFeature f, long price) => paid += price;
    }

    private static int GameReportHaptics(World world) => Game.Services.Haptics.Haptic.Of(world).Impulses;

    [Fact]
    public void A_bought_pin_pops_in_at_the_spawn_spot_which_then_hides_the_pin_and_booster_cards_until_it_is_moved()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [1], pins: [GrowthBoards.PinLeft]);
        var world = GrowthBoards.Start(folder.Path);
        var spot = IncrementalManager.Instance.defaultSpawnPoint!.Position;
        Assert.True(world.Ui.Click(ItemKinds.Pin.Control));
        // Looks for the pin at exactly the spawn position. Single throws if no pin or more than
        // one is there, so this also proves that the purchase made just one.
        var pin = world.FindObjectsOfType<Pin>().Single(p => p.Transform.Position == spot);
        Assert.True(pin.Transform.LocalScale.X < 0.1f, "the pop starts small");
        world.Frames(5);
        var cards = UpgradeSystemUIManager.Instance;
        UiButton Card(string name) => cards.PanelOf(GrowthBoards.Feature(name))!.UpgradeButton!;
        Assert.False(Card(ItemKinds.Pin.Title).IsVisible);
        Assert.False(Card(ItemKinds.Booster.Title).IsVisible);
        Assert.True(Card(UpgradeManager.NewBallName).IsVisible);
        Assert.True(IncrementalManager.Instance.SwipeHand!.ActiveSelf);
        // About 0.6 s after the purchase the pop has finished and the pin is at full size.
        world.Frames(30);
        Assert.Equal(1f, pin.Transform.LocalScale.X, 3);

        // Moving the pin away is what frees the spot; no further purchase or reload is needed for
        // the cards to return and the swipe hand to disappear.
        pin.Transform.Position = new Vector3(1, 0, -0.5f);
        world.Frames(2);
        Assert.True(Card(ItemKinds.Pin.Title).IsVisible);
        Assert.True(Card(ItemKinds.Booster.Title).IsVisible);
        Assert.False(IncrementalManager.Instance.SwipeHand!.ActiveSelf);
        Assert.Equal(4900, GrowthBoards.Coins);
        Assert.Equal("$200", cards.PanelOf(GrowthBoards.Feature(ItemKinds.Pin.Title))!.PriceLine);
    }

    [Fact]
    public void A_pin_still_popping_in_takes_the_spot_so_a_second_press_at_once_is_refused_and_costs_nothing()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [1], pins: [GrowthBoards.PinLeft]);
        var world = GrowthBoards.Start(folder.Path);
        var pin = GrowthBoards.Feature(ItemKinds.Pin.Title);
        Assert.Equal(PurchaseResult.Sold, UpgradeManager.Instance.UpgradeFeature(pin));
        // No frame runs between the two calls, so the spot has to count as taken from the moment
        // the pin is created, whatever its current size. The booster is refused as well because it
        // uses the same spot. Only the first pin is paid for, 5000 − 100 = 4900, and the board
        // holds it and the loaded one.
        Assert.Equal(PurchaseResult.Refused, UpgradeManager.Instance.UpgradeFeature(pin)); // the new pin is still at 1 %
        world.Frames(1);
        Assert.Equal(PurchaseResult.Refused, UpgradeManager.Instance.UpgradeFeature(GrowthBoards.Feature(ItemKinds.Booster.Title)));
        Assert.Equal(4900, GrowthBoards.Coins);
        Assert.Equal(2, world.FindObjectsOfType<Pin>().Count);
    }

    [Fact]
    public void A_win_resets_every_purchase_level_so_prices_start_again_in_the_next_level()
    {
        using var folder = new TempFolder();
        // The level starts with 800 already earned, so the 100 added below is enough to win it.
        // The two balls bought first raise the level to 2, which gives the reset something to
        // clear.
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [1], pins: [GrowthBoards.PinLeft], earned: 800);
        var world = GrowthBoards.Start(folder.Path);
        Assert.True(world.Ui.Click(GrowthControlsBuilder.NewBallControl));
        Assert.True(world.Ui.Click(GrowthControlsBuilder.NewBallControl));
        Assert.Equal(2, GrowthBoards.Feature(UpgradeManager.NewBallName).CurrentLevel);
        DataManager.Instance.AddProgressToCurrentLevelPrice(100);
        Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
        // The level is back to 0 at the win itself, before Next is pressed. The card in the next
        // level then asks 50 × 1 again.
        Assert.Equal(0, GrowthBoards.Feature(UpgradeManager.NewBallName).CurrentLevel);
        Assert.True(world.Ui.Click("Next"));
        world.Frames(30);
        Assert.Equal("$50", UpgradeSystemUIManager.Instance.PanelOf(GrowthBoards.Feature(UpgradeManager.NewBallName))!.PriceLine);
    }
}
