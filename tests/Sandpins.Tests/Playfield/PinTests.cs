/*
 * Covers what a pin does when a ball enters it: the pay, the money text, the turn of its visual,
 * and the conditions under which none of that happens. Balls are placed on or above the pins and
 * frames are run, so hits come through the physics step. Coins and earnings are read before the
 * ball is made and compared as differences, which keeps the tests independent of the starting
 * balance.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;

namespace Sandpins.Tests.Playfield;

public sealed class PinTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    public void A_level_2_ball_pays_its_price_times_the_multiplier_and_progresses_by_its_price(int multiplier, long expected)
    {
        var rig = PlayfieldRig.Create(gravity: false);
        rig.Loop.EarnedMultiplier = multiplier;
        var pin = rig.Pin(new Vector3(0, 0, 0));
        rig.Frames(1);
        long coins = rig.Data.Coin, earned = rig.Data.EarnedInThisLevel, income = rig.Loop.oneSecondIncome;

        rig.Ball(new Vector3(-0.1f, 0, 0), level: 2);
        rig.Frames(3);

        // Price 3 at multiplier 2 adds 6 to coins and income, while level progress below still
        // grows by 3.
        Assert.Equal(coins + expected, rig.Data.Coin);
        Assert.Equal(income + expected, rig.Loop.oneSecondIncome);
        Assert.Equal(earned + 3, rig.Data.EarnedInThisLevel);
        Assert.Equal(["$" + expected], rig.ShownMoneyTexts());
        var text = PoolManager.Instance!.PoolDictionary[GameTags.MoneyText3D].First(c => c.ActiveSelf).Transform.Position;
        Assert.InRange(text.X - pin.Transform.Position.X, -0.1f, 0.1f);
        Assert.InRange(text.Y - pin.Transform.Position.Y, -0.1f, 0.1f);
        // The text floats one unit off the pin's plane along negative Z.
        Assert.Equal(-1f, text.Z - pin.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(-0.1f, 90f)]
    [InlineData(0.1f, 270f)]
    [InlineData(0f, 270f)] // dead centre counts as the right: a quarter turn clockwise
    public void A_hit_flips_the_visual_a_quarter_turn_away_from_the_side_of_the_ball(float ballDx, float expectedAngle)
    {
        var rig = PlayfieldRig.Create(gravity: false);
        var pin = rig.Pin(new Vector3(1, 1, 0));
        rig.Frames(1);
        rig.Ball(new Vector3(1 + ballDx, 1, 0));
        // Thirty frames let the turn finish, so the angle read is the final one. A ball on the
        // left turns the visual by +90; one on the right by -90, which reads as 270.
        rig.Seconds(0.5f);
        Assert.Equal(expectedAngle, pin.child!.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_second_hit_during_a_flip_stops_it_where_it_is_and_turns_on_a_quarter_from_there()
    {
        var rig = PlayfieldRig.Create(gravity: false);
        var pin = rig.Pin(Vector3.Zero);
        rig.Frames(1);
        var first = rig.Ball(new Vector3(-0.1f, 0, 0));
        // Long enough for the first hit to start a turn, too short for it to end.
        rig.Frames(5);
        // The first ball has to be gone, or it could hit again and add a second angle to the list.
        rig.World.Destroy(first.GameObject);
        rig.Frames(1);
        var found = new List<float>(); // the angle each hit finds, once the turn before it was stopped
        Action<Pin, Ball, long> atHit = (p, _, _) => found.Add(p.child!.EulerAngles.Z);
        GameEvents.Of(rig.World).PinPaid += atHit;
        rig.Ball(new Vector3(-0.1f, 0, 0));
        rig.Seconds(0.6f);
        GameEvents.Of(rig.World).PinPaid -= atHit;

        float before = Assert.Single(found);
        // Strictly between 0 and 90 proves that the second hit landed in mid-turn.
        Assert.InRange(before, 1f, 89f);
        float total = pin.child!.EulerAngles.Z;
        // Caught at 30 degrees, say, the visual ends at 120; had the first turn been completed as
        // well, it would end at 180.
        Assert.Equal(before + 90f, total, 1);
        Assert.True(total < 180f, $"turned {total} degrees in all");
    }

    [Theory]
    [InlineData(GameStatus.Null)]
    [InlineData(GameStatus.Win)]
    [InlineData(GameStatus.Pause)]
    [InlineData(GameStatus.Finish)]
    [InlineData(GameStatus.GameOver)]
    public void No_pin_pays_unless_playing(GameStatus state)
    {
        var rig = PlayfieldRig.Create(gravity: false);
        // Create has already called Play, so the state is overwritten before the pin and ball
        // exist.
        rig.Game.GameStatus = state;
        var pin = rig.Pin(Vector3.Zero);
        rig.Frames(1);
        long coins = rig.Data.Coin, earned = rig.Data.EarnedInThisLevel;
        rig.Ball(new Vector3(0.05f, 0, 0), level: 3);
        rig.Seconds(0.5f);

        Assert.Equal(coins, rig.Data.Coin);
        Assert.Equal(earned, rig.Data.EarnedInThisLevel);
        Assert.Equal(0, rig.Loop.oneSecondIncome);
        Assert.Empty(rig.ShownMoneyTexts());
        Assert.Equal(0f, pin.child!.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_disabled_pin_pays_nothing_and_a_ball_that_falls_through_a_pin_pays_once()
    {
        var rig = PlayfieldRig.Create();
        var off = rig.Pin(new Vector3(-1, 0, 0));
        var on = rig.Pin(new Vector3(1, 0, 0));
        off.Enabled = false;
        rig.Frames(1);
        long coins = rig.Data.Coin;
        rig.Ball(new Vector3(-1, 1, 0));
        rig.Ball(new Vector3(1, 1, 0));
        rig.Seconds(1f);
        // Both balls are level 1, worth 1 coin a hit. A total of exactly 1 therefore shows that
        // the disabled pin paid nothing and the enabled one did not pay again while the ball
        // passed through.
        Assert.Equal(coins + 1, rig.Data.Coin);
    }
}
