/*
 * Boots the game from a fresh save folder on level 101 and runs 3,600 frames with nobody touching
 * it. A handler on PinPaid keeps its own sum of the pays, which is then compared with the coins
 * and level earnings DataManager holds. The same session also checks that no ball had to be
 * recovered.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;
using Xunit.Abstractions;

namespace Sandpins.Tests.Playfield;

/// <summary>A minute of play on the open-channel board: balls flow by themselves and every coin is accounted for.</summary>
public sealed class Level101SessionTests
{
    /// <summary>
    /// LevelOptions holds JSON as text inside JSON, hence the double escaping; 101 is the sole
    /// entry in both lists.
    /// </summary>
    public const string Remote = "{\"LevelOptions\": \"{\\\"uniqueLevels\\\":[101],\\\"recurringLevels\\\":[101]}\"}";
    private readonly ITestOutputHelper output;

    public Level101SessionTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_minute_of_play_pays_exactly_what_the_pins_paid_and_loses_no_ball()
    {
        using var folder = new TempFolder();
        var world = Support.GameWorlds.Boot(folder.Path, Remote);
        long paid = 0;
        int hits = 0;
        Action<Pin, Ball, long> count = (_, _, p) => { paid += p; hits++; };
        GameEvents.Of(world).PinPaid += count;
        try
        {
            world.Frames(30);
            Assert.Equal(101, SceneManagement.Instance.TemplateNumber);
            GameManager.Instance.Play();
            for (int i = 0; i < 4; i++) IncrementalManager.Instance.NewBall();
            // Read after the four NewBall calls, so whatever they do to the coins stays out of the
            // comparison.
            long coinsBefore = DataManager.Instance.Coin;
            long earnedBefore = DataManager.Instance.EarnedInThisLevel;
            world.Frames(60 * 60);

            var balls = world.FindObjectsOfType<Ball>();
            output.WriteLine($"hits {hits} paid {paid} coins {DataManager.Instance.Coin} balls {balls.Count} clones {balls.Count(b => b.isClone)} lost {LevelLoop.Instance.LostBallsRecovered}");
            foreach (var b in balls.Where(b => !b.isClone)) output.WriteLine($"  {b.GameObject.Name} at {b.Transform.Position} v {b.Body!.Velocity}");
            Assert.True(hits > 100, $"only {hits} pin hits in a minute");
            Assert.Equal(coinsBefore + paid, DataManager.Instance.Coin);
            // Coins and earnings grow alike only at an earned multiplier of 1, since the
            // multiplier raises coins alone.
            Assert.Equal(earnedBefore + paid, DataManager.Instance.EarnedInThisLevel);
            Assert.Equal(0, LevelLoop.Instance.LostBallsRecovered);
            // The four added above plus the one already on the board; clones are left out.
            Assert.Equal(5, balls.Count(b => !b.isClone));
        }
        finally
        {
            GameEvents.Of(world).PinPaid -= count;
        }
    }
}
