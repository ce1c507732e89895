/*
 * Checks the events a world raises during play: a pin paying out, a level being won and an ad
 * reward being delivered. A test boots a world, subscribes through GameEvents.Of(world), steps
 * frames and then compares what its listeners recorded. The static Instance accessors answer for
 * the current world, so a test with two worlds has to call MakeCurrent before it drives either
 * one.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Tests.Playfield;
using Sandpins.Tests.Services;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Core;

public sealed class GameEventsTests
{
    /// <summary>Boots the open-channel board with balls flowing and the level one coin short of its price.</summary>
    private static World OneCoinShort(TempFolder folder)
    {
        var world = GameWorlds.Boot(folder.Path, Level101SessionTests.Remote);
        world.Frames(30);
        GameManager.Instance.Play();
        for (int i = 0; i < 4; i++) IncrementalManager.Instance.NewBall();
        var data = DataManager.Instance;
        // One below the price, so the next payout of 1 or more reaches it and the test can watch
        // that single hit.
        data.EarnedInThisLevel = data.CurrentLevelsTotalPrice - 1;
        return world;
    }

    [Fact]
    public void Every_listener_of_the_hit_that_reaches_the_price_sees_the_board_it_was_made_on_and_the_win_comes_after()
    {
        using var folder = new TempFolder();
        var world = OneCoinShort(folder);
        var events = GameEvents.Of(world);
        var heard = new List<string>();
        // Price and pin count are taken before the run, because the listeners compare against the
        // board as it stood before the win.
        long price = DataManager.Instance.CurrentLevelsTotalPrice;
        int pinsOnBoard = world.FindObjectsOfType<Pin>().Count;
        // Two listeners, so the later one is checked too: each sees the level still playing, the earnings at the
        // price and the won board's pins where they were.
        for (int listener = 0; listener < 2; listener++)
            events.PinPaid += (pin, ball, payout) =>
            {
                var data = DataManager.Instance;
                heard.Add($"paid {GameManager.Instance.GameStatus} earned>=price {data.EarnedInThisLevel >= price} " +
                          $"pin alive {!pin.IsDestroyed} pins {world.FindObjectsOfType<Pin>().Count == pinsOnBoard}");
            };
        events.LevelWon += () => heard.Add($"won {GameManager.Instance.GameStatus}");

        // Gives up after 3600 steps of 1/60 s, one minute of game time. The status assertion below
        // tells a win from a timeout.
        for (int i = 0; i < 60 * 60 && GameManager.Instance.GameStatus != GameStatus.Win; i++) world.Step(1 / 60.0);

        Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
        Assert.Equal(0, DataManager.Instance.EarnedInThisLevel); // the win cleared the board after them
        const string sawTheBoard = "paid Playing earned>=price True pin alive True pins True";
        // The winning hit leaves one line per listener, then the win line. Earlier hits may have
        // left lines before these three, hence TakeLast.
        Assert.Equal([sawTheBoard, sawTheBoard, "won Win"], heard.TakeLast(3));
        // No pin paid once the level was won.
        Assert.Equal("won Win", heard[^1]);
        Assert.Single(heard, h => h.StartsWith("won", StringComparison.Ordinal));
    }

    [Fact]
    public void A_world_hears_only_its_own_pins()
    {
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();
        var a = GameWorlds.Boot(folderA.Path, Level101SessionTests.Remote);
        a.Frames(30);
        GameManager.Instance.Play();
        for (int i = 0; i < 4; i++) IncrementalManager.Instance.NewBall();
        // The second world stands still: booted, never played.
        var b = GameWorlds.Boot(folderB.Path, Level101SessionTests.Remote);
        b.Frames(30);
        int heardInA = 0, heardInB = 0;
        GameEvents.Of(a).PinPaid += (pin, _, _) => { Assert.Same(a, pin.World); heardInA++; };
        GameEvents.Of(b).PinPaid += (_, _, _) => heardInB++;

        // Booting the second world made it current, so the first has to be switched back before
        // its frames run.
        a.MakeCurrent();
        a.Frames(60 * 10);
        b.MakeCurrent();
        b.Frames(10);

        // Without a payout in the played world, a zero count in the other would prove nothing.
        Assert.True(heardInA > 0, "no pin paid in the played world");
        Assert.Equal(0, heardInB);
    }

    [Theory]
    [InlineData(AdOutcome.Finished, true)]
    [InlineData(AdOutcome.Skipped, false)]
    [InlineData(AdOutcome.Unavailable, false)]
    public void A_reward_is_announced_once_when_it_was_given_and_never_otherwise(AdOutcome outcome, bool delivered)
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(0, outcome));
        var heard = new List<RewardType>();
        GameEvents.Of(game.World).RewardDelivered += heard.Add;
        game.Seconds(0.5);
        IncrementalManager.Instance.WatchAdsForBall();
        game.Seconds(1.5);
        // Comparing whole lists catches a second announcement as well as a missing one.
        Assert.Equal(delivered ? [RewardType.incrementalNewBall] : Array.Empty<RewardType>(), heard);
    }
}
