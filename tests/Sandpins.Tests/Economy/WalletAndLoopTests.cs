/*
 * Checks the wallet in DataManager, the level loop with its income multiplier, and the HUD texts
 * that UIManager shows for them. Make wires these components into one world and returns them in a
 * Rig, whose Raised list records the coin events in order. Make runs no frame, so a test can set
 * values before the components start and then moves time itself with Step or Frames. Waits are a
 * few frames longer than the second they cover, so that the expected update has surely happened.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.UI;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Economy;

public class WalletAndLoopTests
{
    /// <summary>
    /// Holds the parts of one test's world. Raised receives "earned" and "spent" from the handlers
    /// that Make attaches.
    /// </summary>
    private sealed class Rig
    {
        public required World World;
        public required DataManager Data;
        public required UIManager Ui;
        public required LevelLoop Loop;
        public required GameManager Game;
        public List<string> Raised = new();
    }

    /// <summary>
    /// The HUD is built on the UIManager before the wallet and the loop are added, and the coin
    /// handlers come last, so Raised starts without anything from the setup. The "first" key is set
    /// before any frame has run, in time for the components' start.
    /// </summary>
    private static Rig Make()
    {
        var world = TestWorlds.Create();
        world.CreateObject("remote").AddComponent<RemoteManager>();
        var game = world.CreateObject("gm").AddComponent<GameManager>();
        var ui = world.CreateObject("ui").AddComponent<UIManager>();
        HudBuilder.Build(world, ui);
        var data = world.CreateObject("data").AddComponent<DataManager>();
        var loop = world.CreateObject("loop").AddComponent<LevelLoop>();
        world.Store.SetInt("first", 1); // no first-start gift in these tests
        var rig = new Rig { World = world, Data = data, Ui = ui, Loop = loop, Game = game };
        data.OnEarnedCoin += () => rig.Raised.Add("earned");
        data.OnSpentCoin += () => rig.Raised.Add("spent");
        return rig;
    }

    [Fact]
    public void AddCoin_refreshes_the_counter_and_raises_by_sign()
    {
        var r = Make();
        r.Data.AddCoin(1_234);
        Assert.Equal("1.2K", r.Ui.CoinText!.Text);
        // Zero raises neither event, so the list still holds only the first "earned".
        r.Data.AddCoin(0);
        Assert.Equal(new[] { "earned" }, r.Raised);
        r.Data.Coin = 3;
        // 3 − 5 = −2: AddCoin does not check the balance and lets it go below zero. Setting Coin
        // directly, as above, raises no event.
        r.Data.AddCoin(-5);
        Assert.Equal(-2, r.Data.Coin);
        Assert.Equal("-2", r.Ui.CoinText.Text);
        Assert.Equal(new[] { "earned", "spent" }, r.Raised);
        Assert.Equal("-2", r.World.Store.GetString("coin"));
    }

    [Fact]
    public void Spending_checks_the_balance_and_gems_never_touch_the_counter()
    {
        var r = Make();
        r.Data.Coin = 50;
        // A price of 0 succeeds without raising "spent".
        Assert.True(r.Data.CheckAndSpendMoney(MoneyType.Coin, 0));
        Assert.Empty(r.Raised);
        Assert.False(r.Data.CheckAndSpendMoney(MoneyType.Coin, 51));
        Assert.Equal(50, r.Data.Coin);
        Assert.True(r.Data.CheckAndSpendMoney(MoneyType.Coin, 50));
        Assert.Equal(0, r.Data.Coin);
        Assert.Equal(new[] { "spent" }, r.Raised);
        r.Data.Gem = 10;
        string before = r.Ui.CoinText!.Text;
        Assert.True(r.Data.CheckAndSpendMoney(MoneyType.Gem, 4));
        Assert.Equal(6, r.Data.Gem);
        Assert.Equal(before, r.Ui.CoinText.Text);
        // A value outside the enum is never affordable, not even at price 0.
        Assert.False(r.Data.MoneyIsEnough((MoneyType)7, 0));
    }

    [Fact]
    public void Progress_display_lags_one_addition_behind()
    {
        var r = Make();
        // The text is written with the total from before the addition, so 100 does not show yet;
        // the next call, even with 0, brings it up.
        r.Data.AddProgressToCurrentLevelPrice(100);
        Assert.Equal("$0/$818", r.Ui.RemainingMoneyText!.Text);
        r.Data.AddProgressToCurrentLevelPrice(0);
        Assert.Equal("$100/$818", r.Ui.RemainingMoneyText.Text);
        Assert.Equal(100f / 818f, r.Ui.LevelBar!.FillAmount, 5);
        Assert.Equal(100, r.Data.EarnedInThisLevel);
    }

    [Fact]
    public void The_countdown_shows_each_second_then_hides_and_ends_the_multiplier()
    {
        var r = Make();
        r.Loop.EarnedMultiplier = 2;
        r.Loop.MultiplierRemainingTime = 3;
        var shown = new List<string>();
        r.World.Step(0.02); // start
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            r.World.Step(1 / 60.0);
            var panel = r.Ui.x2RemainingPanel!;
            var text = panel.ActiveSelf ? r.Ui.x2EarningTime!.Text : "hidden";
            // Only changes are kept, so five seconds of frames shrink to the sequence of distinct
            // texts. "00:00" is not among them, because the panel is hidden when the time runs
            // out.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
        }
        Assert.Equal(new[] { "hidden", "00:03", "00:02", "00:01", "hidden" }, shown);
        Assert.Equal(1, r.Loop.EarnedMultiplier);
        Assert.Equal(0, r.Loop.MultiplierRemainingTime);
        Assert.Equal("x2", r.Ui.x2Title!.Text);
    }

    /// <summary>
    /// Minutes are not carried into hours: 6000 s reads "100:00".
    /// </summary>
    [Theory]
    [InlineData(300, "05:00")]
    [InlineData(59, "00:59")]
    [InlineData(6000, "100:00")]
    public void Countdown_text(int seconds, string text) => Assert.Equal(text, LevelLoop.CountdownText(seconds));

    [Fact]
    public void The_J_key_grants_a_fresh_doubled_income_that_replaces_a_running_one()
    {
        var r = Make();
        r.Game.Play(); // the board's keys work on the board, not under the start menu
        r.Loop.MultiplierRemainingTime = 100;
        r.World.Input.TapKey(Key.J);
        r.World.Step(1 / 60.0);
        // The new time replaces the 100 s left and is not added to it, which would give 400.
        Assert.Equal(300, r.Loop.MultiplierRemainingTime);
        Assert.Equal(2, r.Loop.EarnedMultiplier);
    }

    [Fact]
    public void The_income_text_updates_every_second_only_while_playing_from_the_start()
    {
        var r = Make();
        r.World.Step(1 / 60.0);
        r.Game.Play();
        r.Loop.oneSecondIncome = 42;
        // 122 frames are just over two seconds, enough for an update after the income was set.
        r.World.Frames(60 * 2 + 2);
        Assert.Equal("$42/sec", r.Ui.EarningSecText!.Text);
        r.Loop.oneSecondIncome = 7;
        r.World.Frames(62);
        Assert.Equal("$7/sec", r.Ui.EarningSecText.Text);
    }

    [Fact]
    public void Income_shows_once_the_player_presses_play_however_long_the_menu_was_up()
    {
        var r = Make();
        // Five seconds in the menu must not shift or use up the counting, so one second after Play
        // is enough for the text.
        r.World.Frames(60 * 5);
        r.Game.Play();
        r.Loop.oneSecondIncome = 42;
        r.World.Frames(65);
        Assert.Equal("$42/sec", r.Ui.EarningSecText!.Text);
    }

    [Fact]
    public void Income_stops_updating_once_the_level_is_won()
    {
        var r = Make();
        r.World.Step(1 / 60.0);
        r.Game.Play();
        r.World.Frames(130);
        r.Game.Win();
        r.World.Frames(70); // the second that was already being counted is still shown
        // The income changes only after the last pending update has had time to show. 200 more
        // frames are over three seconds, so a loop still running would have written "$9/sec".
        r.Loop.oneSecondIncome = 9;
        r.World.Frames(200);
        Assert.NotEqual("$9/sec", r.Ui.EarningSecText!.Text);
    }

    [Fact]
    public void Lose_panel_shows_and_closes_a_second_later()
    {
        var r = Make();
        r.Ui.LoseActivate(true);
        Assert.True(r.Ui.LosePanel!.ActiveSelf);
        // The panel is hidden by hand to show that closing switches it on again, so that the
        // closing animation can be seen.
        r.Ui.LosePanel.SetActive(false);
        r.Ui.LoseActivate(false);
        Assert.True(r.Ui.LosePanel.ActiveSelf);
        Assert.Equal(UIManager.LoseCloseAnimation, r.Ui.LoseAnimator!.CurrentState);
        // 62 frames pass the one second after which the lose panel is hidden; the game panel must
        // be off by then too.
        r.World.Frames(62);
        Assert.False(r.Ui.LosePanel.ActiveSelf);
        Assert.False(r.Ui.GamePanel!.ActiveSelf);
    }

    [Fact]
    public void Hud_texts_use_their_own_forms()
    {
        var r = Make();
        r.Ui.UpdateRemainingText(0, 818);
        Assert.Equal("$0/$818", r.Ui.RemainingMoneyText!.Text);
        r.Ui.UpdateLevelText(3);
        Assert.Equal("LEVEL  3", r.Ui.LevelText!.Text);
        r.Ui.UpdateEarningSecText(1_500);
        Assert.Equal("$1.5K/sec", r.Ui.EarningSecText!.Text);
        // The caption reads the stored index when it starts, so the key is set before the panel is
        // switched on. It also replaces "LEVEL  3" with its own form, "Level 4".
        r.World.Store.SetInt("SceneSaved", 4);
        r.Ui.GamePanel!.SetActive(true); // the caption starts with its panel
        r.World.Step(0.02);
        Assert.Equal("Level 4", r.Ui.LevelText.Text);
    }
}
