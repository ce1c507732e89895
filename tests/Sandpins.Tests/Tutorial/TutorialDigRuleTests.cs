using System.Numerics;
using Sandpins.Game.Playfield;
using Sandpins.Game.Tutorial;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Tutorial;

/// <summary>
/// The dig stage counts a checkpoint only where the stroke really dug, and the watching stage that follows cannot
/// wait for ever: with no pin paid for a while it sends the player back to dig.
/// </summary>
public class TutorialDigRuleTests
{
    /// <summary>A stroke at 60 frames a second from checkpoint 1 to a little past 2, in so many frames.</summary>
    private static void Stroke(TutorialGame game, int frames, Vector3? startAt = null)
    {
        var from = game.CheckpointAt(1);
        var to = game.CheckpointAt(2) + new Vector3(0, -0.1f, 0);
        if (startAt is { } start)
        {
            // From there across to 1 in small steps, then on down.
            game.Mouse.Press(start);
            for (int i = 1; i <= 12; i++) game.Mouse.Move(Vector3.Lerp(start, from, i / 12f));
        }
        else game.Mouse.Press(from);
        for (int i = 1; i <= frames; i++) game.Mouse.Move(Vector3.Lerp(from, to, i / (float)frames));
        game.Mouse.Release();
    }

    [Theory]
    [InlineData("a click on 1 and a click on 2", false)]
    [InlineData("a swipe from 1 to 2 in 0.3 s", false)]
    [InlineData("a stroke begun over a dimmed area, through 1 and 2", false)]
    [InlineData("the pin carried from 1 to 2 over the sand", false)]
    [InlineData("a stroke from 1 to 2 in 0.6 s, as the hand shows it", true)]
    [InlineData("a slow stroke from 1 to 2 in 1.5 s", true)]
    public void Only_a_stroke_that_digs_through_1_and_2_ends_the_dig_stage(string way, bool ends)
    {
        using var game = new TutorialGame();
        switch (way)
        {
            case "a click on 1 and a click on 2":
                foreach (int id in new[] { 1, 2 })
                {
                    game.Mouse.Press(game.CheckpointAt(id));
                    game.Mouse.Release();
                }
                break;
            case "a swipe from 1 to 2 in 0.3 s": Stroke(game, 18); break;
            case "a stroke begun over a dimmed area, through 1 and 2":
                var mask = game.Stage!.GameObject.GetComponentsInChildren<TutorialLayerMask>().First();
                Stroke(game, 40, startAt: mask.Transform.Position with { Y = game.CheckpointAt(1).Y });
                break;
            case "the pin carried from 1 to 2 over the sand":
                game.Mouse.Carry(game.GiftPin.Transform.Position, game.CheckpointAt(1));
                for (int i = 1; i <= 20; i++) game.Mouse.Move(Vector3.Lerp(game.CheckpointAt(1), game.CheckpointAt(2), i / 20f));
                game.Mouse.Release();
                break;
            case "a stroke from 1 to 2 in 0.6 s, as the hand shows it": Stroke(game, 36); break;
            case "a slow stroke from 1 to 2 in 1.5 s": Stroke(game, 90); break;
            default: throw new ArgumentException(way);
        }
        game.World.Frames(2);
        // (A quick channel may already have let the ball pay, ending the watching stage too.)
        Assert.Equal(ends, game.Manager.tutIndex >= 2);
        // What counted is what was dug: the sand under both checkpoints is gone exactly when the stage ended.
        Assert.Equal(!ends, game.Checkpoint(1).SandUnderCentre() || game.Checkpoint(2).SandUnderCentre());
    }

    [Fact]
    public void A_watching_stage_with_no_route_to_a_pin_sends_the_player_back_to_dig_with_the_tip_and_the_dig_then_leads_on()
    {
        using var game = new TutorialGame();
        var world = game.World;
        var dig = game.Stage!;
        // The dig stage passed without a channel (as a click through did before): nothing leads the ball to the pin.
        game.ShowUpTo(2);
        var watch = game.Stage!;
        Assert.Equal(TutorialTemplate.Watch, watch.Kind);

        world.Frames((int)(TutorialStage.NoPaySeconds * 60) - 60);
        Assert.Equal(2, game.Manager.tutIndex);
        world.Frames(90);
        Assert.Equal(1, game.Manager.tutIndex);
        Assert.Same(dig, game.Stage);
        Assert.Empty(dig.idList);
        Assert.NotEmpty(dig.activeObject);
        Assert.All(dig.activeObject, o => Assert.True(o.ActiveSelf, "the dig stage's tip shows at once"));
        Assert.Equal(TutorialManager.DigAgainText, Sandpins.Game.UI.ScreenTextManager.instance!.Shown.text);

        // Digging as it asks leads to the watching stage again, and this time the ball pays.
        Stroke(game, 40);
        Assert.Equal(2, game.Manager.tutIndex);
        for (int i = 0; i < 60 * 15 && game.Manager.tutIndex == 2; i++) world.Step(1 / 60.0);
        Assert.Equal(3, game.Manager.tutIndex);
    }

    [Fact]
    public void Time_behind_a_screen_and_digging_do_not_count_as_the_board_left_without_pay()
    {
        using var game = new TutorialGame();
        var world = game.World;
        game.ShowUpTo(2);
        var watch = game.Stage!;
        world.Frames(300);
        Assert.InRange(watch.SecondsWithoutPay, 4.5f, 5.5f);

        world.Input.TapKey(Sandpins.Engine.Key.Escape); // the pause menu
        world.Frames(2);
        float counted = watch.SecondsWithoutPay;
        world.Frames(600);
        Assert.Equal(counted, watch.SecondsWithoutPay);
        world.Input.TapKey(Sandpins.Engine.Key.Escape);
        world.Frames(2);

        // A dug step starts the count again (a fresh channel may bring the ball yet).
        var at = game.CheckpointAt(2) + new Vector3(1.0f, 0.5f, 0);
        game.Dig(at, at + new Vector3(0, -1f, 0), steps: 6);
        Assert.True(watch.SecondsWithoutPay < 0.2f, $"counted {watch.SecondsWithoutPay}");
        Assert.Equal(2, game.Manager.tutIndex);
    }
}
