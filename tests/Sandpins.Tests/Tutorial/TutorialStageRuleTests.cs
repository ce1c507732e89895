using System.Numerics;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Terrain;
using Sandpins.Game.Tutorial;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Tutorial;

/// <summary>What ends a stage: checkpoints in rising order, a forced checkpoint, a pin resting on the marked point.</summary>
public class TutorialStageRuleTests
{
    [Theory]
    [InlineData(new[] { 1, 2 }, true, new int[0])]
    [InlineData(new[] { 3, 4 }, true, new int[0])]
    [InlineData(new[] { 1 }, false, new[] { 1 })]
    [InlineData(new[] { 2, 1 }, false, new int[0])]
    [InlineData(new[] { 1, 3 }, false, new int[0])]
    [InlineData(new[] { 1, 1 }, false, new int[0])]
    [InlineData(new[] { 2, 1, 2 }, false, new[] { 2 })]
    [InlineData(new[] { 1, 3, 1, 2 }, true, new int[0])]
    public void Two_checkpoints_one_after_the_other_in_rising_order_end_a_dig_stage_and_any_other_order_starts_it_again(
        int[] passed, bool ends, int[] left)
    {
        using var game = new TutorialGame();
        var stage = game.Stage!;
        foreach (int id in passed) stage.Check(id);
        Assert.Equal(ends ? 2 : 1, game.Manager.tutIndex);
        Assert.Equal(ends, !stage.GameObject.ActiveSelf);
        if (!ends) Assert.Equal(left, stage.idList);
    }

    [Fact]
    public void A_hovering_mouse_or_a_press_passes_no_checkpoint_only_a_stroke_that_digs_through_it_does()
    {
        using var game = new TutorialGame();
        var stage = game.Stage!;
        // Button up: over 1, then over 2, back and forth.
        for (int i = 0; i < 3; i++)
        {
            game.Mouse.Move(game.CheckpointAt(1));
            game.Mouse.Move(game.CheckpointAt(2));
        }
        Assert.Empty(stage.idList);
        Assert.Equal(1, game.Manager.tutIndex);

        // A press on 1 digs nothing, so it does not count; a held step out of it that digs does, and it is lit.
        game.Mouse.Press(game.CheckpointAt(1));
        Assert.Empty(stage.idList);
        game.Mouse.Move(game.CheckpointAt(1) + new Vector3(0, -0.2f, 0));
        Assert.Equal([1], stage.idList);
        Assert.True(game.Checkpoint(1).IsPassed);
        game.Mouse.Release();
        // A press on 2 does not count either; digging there does and ends the stage.
        game.Mouse.Press(game.CheckpointAt(2) + new Vector3(0, 0.3f, 0));
        Assert.Equal(1, game.Manager.tutIndex);
        game.Mouse.Move(game.CheckpointAt(2) + new Vector3(0, 0.1f, 0));
        Assert.Equal(2, game.Manager.tutIndex);
        game.Mouse.Release();
    }

    [Fact]
    public void A_forced_checkpoint_ends_its_stage_when_the_pointer_enters_it_but_an_item_entering_it_only_counts_its_number()
    {
        using var game = new TutorialGame();
        var stage = game.Stage!;
        var forced = game.Checkpoint(2);
        forced.force = true;
        var pin = game.GiftPin;
        // An item counts only where the sand is dug away: clear it under the checkpoint first.
        SandClearing.CreateClipper(game.World, forced.Transform.Position);
        game.World.Frames(2);
        Assert.False(forced.SandUnderCentre());

        // Carried in, the pin passes the checkpoint: its number is counted, the pointer holding it is not.
        game.Mouse.Carry(pin.Transform.Position, forced.Transform.Position);
        Assert.Equal([2], stage.idList);
        Assert.Equal(1, game.Manager.tutIndex);
        game.Mouse.Release();

        // The pointer entering it, with nothing passed before, ends the stage.
        game.Mouse.Press(forced.Transform.Position + new Vector3(0, 0.9f, 0));
        game.Mouse.Move(forced.Transform.Position);
        Assert.Equal(2, game.Manager.tutIndex);
        game.Mouse.Release();
    }

    [Theory]
    [InlineData(0.49f, 0f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0f, -0.49f, true)]
    [InlineData(0.35f, 0.35f, true)]
    [InlineData(0.36f, 0.36f, false)]
    [InlineData(0f, 0f, true)] // the pin floats half a unit in front of the board: depth is not a distance
    public void A_release_with_the_pin_nearer_than_half_a_unit_to_the_marked_point_on_the_board_ends_the_drag_stage(
        float dx, float dy, bool ends)
    {
        using var game = new TutorialGame();
        game.ShowUpTo(3);
        var stage = game.Stage!;
        game.World.Frames(40);
        var pin = game.GiftPin;
        var target = stage.distPoint!.Position;
        Assert.Equal(0f, target.Z);
        pin.Transform.Position = new Vector3(target.X + dx, target.Y + dy, MoveableObject.FrontOfBoard);

        game.ClickAway();
        Assert.Equal(MathF.Sqrt(dx * dx + dy * dy), stage.LastDistance!.Value, 3);
        Assert.Equal(ends, TutorialManager.IsTutorialCompleted(game.World));
    }

    [Fact]
    public void The_drag_stage_watches_the_pin_nearest_its_marked_point_not_the_first_one_made()
    {
        using var game = new TutorialGame();
        game.ShowUpTo(3);
        var stage = game.Stage!;
        game.World.Frames(40);
        var first = game.GiftPin;
        var target = stage.distPoint!.Position;
        // A second pin, made after the gift's, lies on the marked point; the gift's stays where it was.
        var second = ItemManager.Instance.Create(ItemKinds.Pin, target with { Z = MoveableObject.FrontOfBoard });
        game.World.Frames(2);
        Assert.True(Vector2.Distance(new(first.Transform.Position.X, first.Transform.Position.Y), new(target.X, target.Y)) > 1f);

        game.ClickAway();
        Assert.Same(second, stage.pin);
        Assert.True(TutorialManager.IsTutorialCompleted(game.World));
    }

    [Fact]
    public void A_pin_dropped_where_it_may_not_go_is_measured_where_it_slides_back_to()
    {
        using var game = new TutorialGame();
        game.ShowUpTo(3);
        var stage = game.Stage!;
        game.World.Frames(40);
        var pin = game.GiftPin;
        var target = stage.distPoint!.Position;
        // Another pin on the marked point: the gift's pin may not be dropped there.
        ItemManager.Instance.Create(ItemKinds.Pin, target with { X = target.X + 0.9f, Z = MoveableObject.FrontOfBoard });
        game.World.Frames(2);
        game.Mouse.Carry(pin.Transform.Position, target with { X = target.X + 0.45f });
        Assert.False(pin.GetComponent<MoveableObject>()!.canBePlaced);
        game.Mouse.Release();
        Assert.True(stage.LastDistance > TutorialStage.TargetReach, $"measured {stage.LastDistance}");
        Assert.False(TutorialManager.IsTutorialCompleted(game.World));
    }
}
