using System.Numerics;
using Sandpins.Game.Tutorial;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Tutorial;

/// <summary>
/// Level 1 lays a pin of its own in the middle channel and pops the first-start pin up on the item spot off it: the
/// first ball pays at the level's pin, and the drag stage asks for the first-start pin, which only a real drag brings
/// onto the ring.
/// </summary>
public class TutorialPinsTests
{
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    [Fact]
    public void Level_1_lays_a_pin_on_the_channel_the_tutorial_digs_and_pops_the_first_start_pin_up_off_it()
    {
        var level = TutorialScript.Level1();
        var onTheLine = TutorialScript.PinsOnTheDigLine(level);
        var (giftAt, ring) = TutorialScript.DragStroke(level);
        Assert.NotEmpty(onTheLine);
        Assert.DoesNotContain(giftAt, onTheLine);
        // The ring is nearer the first-start pin than any pin of the level's own, and none of them lies on it.
        foreach (var own in TutorialGame.LevelPins)
        {
            Assert.True(Vector2.Distance(Flat(own), Flat(ring)) > Vector2.Distance(Flat(giftAt), Flat(ring)), $"the level's pin at {own} is nearer the ring");
            Assert.True(Vector2.Distance(Flat(own), Flat(ring)) > TutorialStage.TargetReach * 2, $"the level's pin at {own} lies on the ring");
        }
    }

    [Fact]
    public void The_watch_stage_points_at_the_pin_the_channel_runs_through_and_the_drag_stage_at_the_first_start_pin()
    {
        using var game = new TutorialGame();
        game.Dig(game.CheckpointAt(1), game.CheckpointAt(2) + new Vector3(0, -0.1f, 0));
        Assert.Equal(TutorialTemplate.Watch, game.Stage!.Kind);
        game.World.Frames(5);
        var camera = game.World.MainCamera!;
        Vector2 OnCanvas(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y) / game.World.Ui.ScaleFactor;
        }
        var hand = game.Stage.GameObject.GetComponentInChildren<TutorialHand>()!.Image!;
        Assert.True(Vector2.Distance(hand.Position, OnCanvas(game.LevelPin.Transform.Position)) <= TutorialHand.TapPixels + 1,
            $"the hand taps {hand.Position}, the channel's pin is at {OnCanvas(game.LevelPin.Transform.Position)}");

        // The ball falls down the channel and pays at the level's pin: on to the drag stage, which wants the other one.
        for (int i = 0; i < 60 * 20 && game.Stage?.Kind == TutorialTemplate.Watch; i++) game.World.Step(1 / 60.0);
        var drag = game.Stage!;
        Assert.Equal(TutorialTemplate.Drag, drag.Kind);
        game.World.Frames(40); // the stage looks for its pin after half a second
        Assert.Same(game.GiftPin, drag.pin);
        game.World.Frames(60);
        Assert.False(TutorialManager.IsTutorialCompleted(game.World), "the drag stage ended with no drag");
        game.Mouse.Carry(game.GiftPin.Transform.Position, drag.distPoint!.Position);
        game.Mouse.Release();
        Assert.True(TutorialManager.IsTutorialCompleted(game.World));
    }
}
