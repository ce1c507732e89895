/*
 * Checks which stage a tutorial comes back to after a restart, and what lets the drag stage
 * finish. Restarts are played either by flushing one TutorialGame's store and booting a second on
 * the same folder, or by seeding the "tutStage" key before a first boot. The saved number alone
 * does not decide the outcome: with undug sand the dig stage comes first again. The drag tests
 * instead place or carry the first-start pin within a single game.
 */
using System.Numerics;
using Sandpins.Game.Playfield;
using Sandpins.Game.Tutorial;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Tutorial;

/// <summary>A tutorial left in the middle picks up where it was, and the drag stage ends as soon as the pin rests on
/// its marked point.</summary>
public class TutorialResumeTests
{
    [Fact]
    public void A_quit_in_the_drag_stage_with_the_pin_moved_off_the_channel_resumes_at_the_drag_stage_which_then_ends()
    {
        using var game = new TutorialGame();
        var world = game.World;
        game.Dig(game.CheckpointAt(1), game.CheckpointAt(2) + new Vector3(0, -0.1f, 0));
        // Up to 20 simulated seconds for the ball to pay; the assert after the loop tells a
        // payment from a timeout.
        for (int i = 0; i < 60 * 20 && game.Manager.tutIndex < 3; i++) world.Step(1 / 60.0);
        Assert.Equal(3, game.Manager.tutIndex);
        world.Frames(40);
        // The pin goes beside the channel, away from the marked point, and the game is quit.
        var aside = game.CheckpointAt(2) + new Vector3(1.3f, 2.5f, 0);
        game.Mouse.Carry(game.GiftPin.Transform.Position, aside);
        game.Mouse.Release();
        world.Frames(5);
        Assert.False(TutorialManager.IsTutorialCompleted(world));
        // The first game is disposed only when the method ends, so what it saved has to be on disk
        // before the second one boots from the same folder.
        world.Store.Flush();

        using var again = new TutorialGame(folder: game.Folder);
        Assert.Equal(3, again.Manager.tutIndex);
        var drag = again.Stage!;
        Assert.Equal(TutorialTemplate.Drag, drag.Kind);
        Assert.True(Vector2.Distance(new(aside.X, aside.Y), new(again.GiftPin.Transform.Position.X, again.GiftPin.Transform.Position.Y)) < 0.05f);
        again.World.Frames(40);
        again.Mouse.Carry(again.GiftPin.Transform.Position, drag.distPoint!.Position);
        again.Mouse.Release();
        Assert.True(TutorialManager.IsTutorialCompleted(again.World));
        Assert.False(again.World.Store.HasKey("tutStage"));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("99")]
    public void A_restart_with_the_sand_whole_again_starts_from_the_dig_stage_whatever_stage_was_reached(string reached)
    {
        // The folder is fresh, so only the stage number is seeded and no channel exists. "99"
        // covers a number beyond the three stages.
        using var game = new TutorialGame([new("tutStage", reached)]);
        Assert.Equal(1, game.Manager.tutIndex);
        Assert.Equal(TutorialTemplate.Dig, game.Stage!.Kind);
    }

    [Fact]
    public void A_restart_in_the_watching_stage_with_the_channel_dug_resumes_there_and_the_ball_ends_it()
    {
        using var game = new TutorialGame();
        // From above the sand, so the replayed channel is open at the top too.
        game.Dig(game.CheckpointAt(1) + new Vector3(0, 0.9f, 0), game.CheckpointAt(2) + new Vector3(0, -0.1f, 0), steps: 45);
        game.World.Frames(2);
        Assert.True(game.Manager.tutIndex >= 2);
        // A quick ball may already have paid and moved the tutorial on, so the stored stage is set
        // back to 2 to make the restart land in the watching stage either way.
        game.World.Store.SetInt("tutStage", 2); // quit before the ball came round
        game.World.Store.Flush();

        using var again = new TutorialGame(folder: game.Folder);
        // The loop leaves on any change of tutIndex, including a fall back to the dig stage at 1,
        // so the assert on 3 is what proves the ball paid.
        for (int i = 0; i < 60 * 15 && again.Manager.tutIndex == 2; i++) again.World.Step(1 / 60.0);
        Assert.Equal(3, again.Manager.tutIndex);
    }

    [Fact]
    public void A_pin_already_resting_on_the_marked_point_ends_the_drag_stage_without_a_release()
    {
        using var game = new TutorialGame();
        // StageObject takes a zero-based index while ShowUpTo counts the stages shown, so 2 here
        // and 3 below mean the same drag stage.
        var target = game.StageObject(2).distPoint!.Position;
        game.GiftPin.Transform.Position = target with { Z = MoveableObject.FrontOfBoard };
        game.ShowUpTo(3);
        game.World.Frames(40); // the stage looks for its pin after half a second
        Assert.True(TutorialManager.IsTutorialCompleted(game.World));
    }

    [Fact]
    public void A_pin_held_over_the_marked_point_ends_the_drag_stage_only_when_it_is_let_go_there()
    {
        using var game = new TutorialGame();
        game.ShowUpTo(3);
        var stage = game.Stage!;
        game.World.Frames(40);
        game.Mouse.Carry(game.GiftPin.Transform.Position, stage.distPoint!.Position);
        // The pointer stays pressed on the target for thirty more moves, so resting there while
        // held is shown not to be enough.
        for (int i = 0; i < 30; i++) game.Mouse.Move(stage.distPoint.Position);
        Assert.False(TutorialManager.IsTutorialCompleted(game.World));
        game.Mouse.Release();
        Assert.True(TutorialManager.IsTutorialCompleted(game.World));
    }
}
