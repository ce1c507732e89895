/*
 * Plays saved boards through keys, clicks and direct manager calls, then reads feature levels,
 * coins, card texts and rectangles on screen. Most tests begin with Board, which writes a save and
 * returns once the saved items are back and purchases are ready. Changes to keys, coins or window
 * size are followed by Frames before they are checked, while direct calls such as
 * SpawnRewardedPair can be checked at once. The managers and GameObjectLayout resolve to the world
 * started last, so a test that starts a second one must be done with the first.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Tutorial;
using Sandpins.Game.UI;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Growth;

/// <summary>The cards and the merge control on screen: their keys, their place beside or under the board, the rewards,
/// the tutorial gate and the count of balls waiting.</summary>
public class GrowthControlsTests
{
    /// <summary>
    /// Unless told otherwise a board has 5000 coins, enough for the purchases made here, three
    /// level-1 balls and one pin away from the spawn spot. Tests of unaffordable steps pass 10
    /// coins instead.
    /// </summary>
    private static World Board(TempFolder folder, long coins = 5000, int[]? balls = null)
    {
        GrowthBoards.Write(folder.Path, coins, balls ?? [1, 1, 1], [GrowthBoards.PinLeft]);
        return GrowthBoards.Start(folder.Path);
    }

    [Fact]
    public void The_keys_B_P_O_and_M_buy_and_merge_and_are_consumed_while_modified_keys_and_covered_screens_do_nothing()
    {
        using var folder = new TempFolder();
        var world = Board(folder);
        // The probe looks at the same keys in its own frame hook, so a press shows up in Seen only
        // if nothing consumed it first.
        var probe = world.CreateObject("probe").AddComponent<KeyProbe>();
        void Tap(Key key, KeyModifiers mods = KeyModifiers.None) { world.Input.TapKey(key, mods); world.Frames(2); }

        Tap(Key.M, KeyModifiers.Ctrl); // the mute key, not the merge
        // Only the modifier differs from the M that merges below, so a merge here would mean that
        // Ctrl was ignored.
        Assert.Equal(0, MergeManager.Instance.mergeCount);
        Tap(Key.B);
        Tap(Key.M);
        Tap(Key.P);
        Assert.Equal(1, GrowthBoards.Feature(UpgradeManager.NewBallName).CurrentLevel);
        Assert.Equal(1, MergeManager.Instance.mergeCount);
        Assert.Equal(1, GrowthBoards.Feature(ItemKinds.Pin.Title).CurrentLevel);
        Assert.Empty(probe.Seen); // what bought or merged was consumed
        // Three seconds at 60 frames a second. The pin bought with P is still on the spawn spot
        // afterwards, which is what refuses the booster.
        world.Frames(180);
        Tap(Key.O); // the new pin still stands on the spawn spot: no booster, and the press goes on
        Assert.Equal(0, GrowthBoards.Feature(ItemKinds.Booster.Title).CurrentLevel);
        // A refused purchase leaves the press unconsumed, so O is the single key the probe has
        // seen.
        Assert.Equal(["O"], probe.Seen);

        GameManager.Instance.Win(); // the win panel covers the game
        Tap(Key.B);
        // Still at the level the first B brought it to.
        Assert.Equal(1, GrowthBoards.Feature(UpgradeManager.NewBallName).CurrentLevel); // nothing bought under the panel
    }

    private sealed class KeyProbe : Behaviour
    {
        public List<string> Seen = new();
        public override void OnFrame()
        {
            foreach (var k in new[] { Key.B, Key.P, Key.O, Key.M })
                if (World.Input.GetKeyDown(k)) Seen.Add(k.ToString());
        }
    }

    [Fact]
    public void Every_card_shows_its_key_and_the_merge_card_M()
    {
        using var folder = new TempFolder();
        Board(folder);
        Assert.Equal(["B", "P", "O"], UpgradeSystemUIManager.Instance.Panels!.Select(p => p.HotkeyText!.Text));
        var layout = GameObjectLayout();
        // The merge card has no upgrade panel, so it is missing from Panels above; the layout
        // keeps it last among its cards.
        Assert.Equal("M", layout.Cards[^1].KeyText!.Text);
    }

    /// <summary>
    /// Searches the current world, so a board must have been started before this is called.
    /// </summary>
    private static GrowthLayout GameObjectLayout() => World.Current!.FindObjectOfType<GrowthLayout>()!;

    [Theory]
    [InlineData(540, 960, CardShape.Short)]   // two rows of two beside the sand reset control
    [InlineData(432, 768, CardShape.Short)]
    [InlineData(1080, 1920, CardShape.Short)]
    [InlineData(400, 960, CardShape.Tall)]    // too narrow for the rows: a strip of tall cards above the bottom controls
    [InlineData(1280, 720, CardShape.Wide)]   // a column beside the board
    [InlineData(1920, 1080, CardShape.Wide)]
    [InlineData(800, 800, CardShape.Wide)]
    public void The_cards_stand_beside_or_under_the_board_never_on_it_and_inside_the_window(int width, int height, CardShape shape)
    {
        using var folder = new TempFolder();
        var world = Board(folder);
        // The window changes size after the game has started, so the cards must be laid out anew;
        // the two frames below give the layout time to follow.
        world.Input.ScreenSize = new Vector2(width, height);
        world.Frames(2);
        var layout = GameObjectLayout();
        Assert.Equal(shape, layout.Shape);
        bool column = shape == CardShape.Wide;

        var board = BoardOnScreen(world);
        var screen = new UiRect(0, 0, width, height);
        // The board keeps more than half the window's short side: its width in a portrait window, its height in a
        // landscape one.
        Assert.True(column ? board.Height > height * 0.6f : board.Width > width * 0.55f, $"the board is only {board}");
        // The sand reset control is not a card but shares the same space, so it goes through the
        // same checks.
        var controls = layout.Cards.Select(c => c.Card!.ScreenRect)
            .Append(((UiButton)world.Ui.FindControl("ResetSand")!).ScreenRect).ToList();
        foreach (var r in controls)
        {
            // Half a pixel of slack at the right and bottom edges absorbs rounding: in a 540-pixel
            // window a control may end at 540.5. The left and top edges get none.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f, $"{r} runs off {screen}");
            Assert.False(Overlap(r, board), $"{r} covers the board at {board}");
        }
        // Starting k after i compares each pair once and no control with itself: five controls
        // make ten comparisons.
        for (int i = 0; i < controls.Count; i++)
            for (int k = i + 1; k < controls.Count; k++)
                Assert.False(Overlap(controls[i], controls[k]), $"{controls[i]} and {controls[k]} overlap");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at X =
    /// 10 and one starting at X = 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The board's frame on screen, from its template's corners through the camera.</summary>
    private static UiRect BoardOnScreen(World world)
    {
        // World Y grows upward and screen Y downward, so the upper left corner on screen comes
        // from the centre plus half the height. Swapping the signs would give a rectangle of
        // negative height, and Overlap would no longer work.
        var t = SceneManagement.Instance.Template!.board;
        var camera = world.MainCamera!;
        var a = camera.WorldToScreenPoint(new Vector3(t.center[0] - t.width / 2, t.center[1] + t.height / 2, 0));
        var b = camera.WorldToScreenPoint(new Vector3(t.center[0] + t.width / 2, t.center[1] - t.height / 2, 0));
        return new UiRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    [Fact]
    public void A_rewarded_pin_pair_lands_a_quarter_unit_each_side_of_the_spot_whatever_stands_there_and_boosters_buzz_twice()
    {
        using var folder = new TempFolder();
        var world = Board(folder);
        var incremental = IncrementalManager.Instance;
        var spot = incremental.defaultSpawnPoint!.Position;
        Assert.True(incremental.SpawnRewardedPair(ItemKinds.Pin));
        Assert.True(incremental.SpawnRewardedPair(ItemKinds.Pin)); // over the first pair: rewards are placed all the same
        // Keeping only pins level with the spot leaves out the saved one, which stands at Y = -1.
        var pins = world.FindObjectsOfType<Pin>().Select(p => p.Transform.Position).Where(p => MathF.Abs(p.Y - spot.Y) < 1e-4f).ToList();
        Assert.Equal(4, pins.Count);
        // Two calls put two pins on each side, in the same places: the second pair is not shifted
        // to avoid the first.
        Assert.Equal(2, pins.Count(p => MathF.Abs(p.X - (spot.X + 0.25f)) < 1e-4f));
        Assert.Equal(2, pins.Count(p => MathF.Abs(p.X - (spot.X - 0.25f)) < 1e-4f));
        int haptics = Game.Services.Haptics.Haptic.Of(world).Impulses;
        Assert.True(incremental.SpawnRewardedPair(ItemKinds.Booster));
        // Measured against a count taken just before, so that impulses from the pins do not
        // matter: one for each booster of the pair.
        Assert.Equal(haptics + 2, Game.Services.Haptics.Haptic.Of(world).Impulses);
        Assert.Equal(0, GrowthBoards.Feature(ItemKinds.Pin.Title).CurrentLevel); // a reward never raises a price
        Assert.Equal(5000, GrowthBoards.Coins);
        world.Store.Flush();
        var again = GrowthBoards.Start(folder.Path);
        // One saved pin and the four rewarded ones, so the rewards were saved like bought items.
        Assert.Equal(5, again.FindObjectsOfType<Pin>().Count);
        Assert.Equal(2, again.FindObjectsOfType<Booster>().Count);
    }

    [Fact]
    public void The_extra_balls_reward_gives_seven_balls_a_tenth_of_a_second_apart_the_first_at_once()
    {
        using var folder = new TempFolder();
        var world = Board(folder, balls: [1]);
        var incremental = IncrementalManager.Instance;
        var times = new List<double>();
        // Subscribed before the routine starts, because the first ball comes at once and its event
        // would otherwise be missed.
        world.FindObjectOfType<ItemManager>()!.NonCloneBallCreated += _ => times.Add(world.Time.Time);
        double start = world.Time.Time;
        incremental.StartRoutine(incremental.SpawnMultipleBallReward());
        world.Frames(60);
        Assert.Equal(7, times.Count);
        Assert.Equal(0, times[0] - start, 3);
        // Seven balls have six gaps of 0.1 s, so the last is due at 0.6 s; the upper bound leaves
        // room for a few late frames. The test runs a full second, long enough for an unwanted
        // eighth ball to be counted.
        Assert.InRange(times[^1] - start, 0.59, 0.66);
        // The saved ball and the seven rewarded ones, all of level 1.
        Assert.Equal(string.Join(",", Enumerable.Repeat(1, 8)), GrowthBoards.Balls(world));
    }

    [Fact]
    public void The_ad_controls_ask_the_ad_flow_for_their_reward_and_show_only_when_the_step_cannot_be_bought()
    {
        using var folder = new TempFolder();
        var world = Board(folder, coins: 10);
        var ads = Game.Services.Ads.ADManager.instance!;
        var ball = UpgradeSystemUIManager.Instance.PanelOf(GrowthBoards.Feature(UpgradeManager.NewBallName))!;
        Assert.True(ball.WatchAdsButton!.IsVisible);
        var asked = new List<Game.Services.Ads.RewardType>();
        foreach (var control in new[] { "NewBallAd", "NewBoosterAd", "MergeAd" })
        {
            Assert.True(world.Ui.Click(control), control);
            // Holds just the latest request, so it is read after each click and not once at the
            // end.
            asked.Add(ads.currentRewardType);
        }
        Assert.Equal([Game.Services.Ads.RewardType.incrementalNewBall, Game.Services.Ads.RewardType.incrementalNewBoost,
            Game.Services.Ads.RewardType.incrementalMergeBall], asked);
        Assert.Equal(3, ads.RewardedRequests);
        // With the 10 from the save this makes 1010 coins, enough for both steps, and the ad
        // controls have to give way within one frame.
        DataManager.Instance.AddCoin(1000);
        world.Frames(1);
        Assert.False(ball.WatchAdsButton.IsVisible);
        Assert.False(MergeManager.Instance.WatchAdsButton!.IsVisible);
    }

    [Fact]
    public void An_empty_tutorial_completes_at_once_and_stores_it_and_while_it_is_not_done_nothing_is_sold_and_no_ad_shows()
    {
        // A level without tutorial stages (the test board 101).
        var world = GameWorlds.Boot(level: 101);
        world.Frames(3);
        // The tutorial may be gone or merely switched off; both count as finished.
        Assert.True(TutorialManager.Instance == null || !TutorialManager.Instance.IsActiveAndEnabled);
        Assert.Equal(1, world.Store.GetInt("tutComplete"));

        using var folder = new TempFolder();
        var board = Board(folder, coins: 10);
        // The save was written with the tutorial done, so it is set back here. With 10 coins the
        // ad control would show otherwise, as the test above proves, so its absence is due to the
        // tutorial alone.
        board.Store.SetInt("tutComplete", 0);
        board.Frames(1);
        var ball = UpgradeSystemUIManager.Instance.PanelOf(GrowthBoards.Feature(UpgradeManager.NewBallName))!;
        Assert.False(ball.WatchAdsButton!.IsVisible);
        Assert.False(MergeManager.Instance.WatchAdsButton!.IsVisible);
    }

    [Fact]
    public void The_statistics_count_the_balls_bought_and_the_merges_but_not_a_free_ball()
    {
        using var folder = new TempFolder();
        var world = Board(folder, balls: [1, 1, 1, 1, 1, 1]);
        Assert.Equal(PurchaseResult.Sold, UpgradeManager.Instance.UpgradeFeature(GrowthBoards.Feature(UpgradeManager.NewBallName)));
        Assert.True(IncrementalManager.Instance.SpawnRewardedBall());
        Assert.True(MergeManager.Instance.MergeBalls());
        // Keeps the two merges 2.5 seconds apart, so that the second does not start on top of the
        // first.
        world.Frames(150);
        Assert.True(IncrementalManager.Instance.MergeBallsRewarded());
        var figures = Game.Statistics.PlayStatistics.Instance.Figures;
        // One ball bought although two were added, and two merges, since a merge earned as a
        // reward counts like any other.
        Assert.Equal((1L, 2L), (figures.BallsBought, figures.Merges));
    }

    [Fact]
    public void The_spawn_point_shows_how_many_balls_wait_there()
    {
        using var folder = new TempFolder();
        // Level 16 holds 75 balls: on its undug sand they fill the funnel and the strip above it, and the rest wait.
        GrowthBoards.Write(folder.Path, 5000, Enumerable.Repeat(16, 75).ToArray(), [], level: 16);
        var world = GrowthBoards.Start(folder.Path);
        world.Frames(120);
        var label = world.FindObjectOfType<SpawnQueueBadge>()!.Label!;
        int waiting = LevelLoop.Instance.Queue!.Waiting;
        Assert.True(waiting > 0, "an undug board full of balls keeps some waiting");
        // Queue and label are read with no frame between them, so they must agree: 12 waiting
        // balls would read "+12".
        Assert.Equal("+" + waiting, label.Text);
    }

    [Theory]
    [InlineData(70, true)]
    [InlineData(3, false)]
    public void The_ball_card_says_a_new_ball_would_wait_while_the_balls_in_play_keep_the_top_of_the_board_taken(int balls, bool waits)
    {
        using var folder = new TempFolder();
        // Level 16 holds 75: 70 balls on its undug sand fill the funnel and the strip above it for good.
        GrowthBoards.Write(folder.Path, 5000, Enumerable.Repeat(16, balls).ToArray(), [], level: 16);
        var world = GrowthBoards.Start(folder.Path);
        world.Frames(150);
        var card = UpgradeSystemUIManager.Instance.PanelOf(GrowthBoards.Feature(UpgradeManager.NewBallName))!;
        Assert.Equal(waits, LevelLoop.Instance.Queue!.Crowded);
        // The note about waiting takes the place of the level count, which otherwise reads as two
        // numbers, such as 0/25.
        if (waits) Assert.Equal(IncrementalManager.Waits, card.LevelLine);
        else Assert.Matches("^[0-9]+/[0-9]+$", card.LevelLine);
        // Either way the ball is sold before the player pays for it: a note, not a refusal.
        Assert.True(card.CanBuy);
        // The price stays on the card even while it carries the note.
        Assert.StartsWith("$", card.PriceLine);
    }
}
