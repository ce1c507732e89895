/*
 * Exercises the pointer lock that a mask takes while the pressed pointer is inside it. Each test
 * starts a TutorialGame and uses its first stage, the one whose masks are looked up, then moves
 * the simulated mouse by board points. The tests cover how the lock is taken and the ways it is
 * lost: releasing the button, the stage being switched off, and a screen opening on top. They also
 * check that a carried item keeps its own hold on the pointer.
 */
using System.Numerics;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Tutorial;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Tutorial;

/// <summary>The mask areas: the held pointer over one suspends digging through the pointer lock, and nothing leaves it held.</summary>
public class TutorialMaskTests
{
    /// <summary>
    /// Searches the stage that is active at the time of the call, and First throws if that stage
    /// has no mask, so call it before moving past the first stage.
    /// </summary>
    private static TutorialLayerMask FirstMask(TutorialGame game) =>
        game.Stage!.GameObject.GetComponentsInChildren<TutorialLayerMask>().First();

    [Fact]
    public void Digging_over_a_mask_locks_the_pointer_and_digs_nothing_and_leaving_it_frees_the_pointer()
    {
        using var game = new TutorialGame();
        var mask = FirstMask(game);
        var inside = mask.Transform.Position;
        var outside = game.CheckpointAt(1);

        // Only passing over it with the button up: the pointer stays free (Esc and the rest keep working).
        game.Mouse.Move(inside);
        Assert.False(game.World.Pointer.IsHeld);

        // The number of lastPoints stands for the amount dug: it must not change during the stroke
        // inside the mask and must grow after the one outside, which shows that the count does
        // react to digging.
        int points = SaveManager.Instance.lastPoints.Count;
        game.Mouse.Press(inside);
        Assert.True(mask.HoldsPointer);
        // Twenty moves of 0.075 units each take the held pointer 1.5 units down, a real stroke and
        // not a single press.
        for (int i = 1; i <= 20; i++) game.Mouse.Move(inside + new Vector3(0, -1.5f * i / 20, 0));
        Assert.Equal(points, SaveManager.Instance.lastPoints.Count);
        game.Mouse.Release();
        Assert.False(game.World.Pointer.IsHeld);

        game.Dig(outside + new Vector3(0, 0.3f, 0), outside + new Vector3(0, -0.6f, 0), steps: 20);
        Assert.True(SaveManager.Instance.lastPoints.Count > points, "digging outside the masks works");
    }

    [Fact]
    public void Esc_opens_the_pause_menu_with_the_mouse_resting_over_a_mask()
    {
        using var game = new TutorialGame();
        game.Mouse.Move(FirstMask(game).Transform.Position);
        game.World.Input.TapKey(Sandpins.Engine.Key.Escape);
        game.World.Frames(2);
        Assert.IsType<Game.UI.Screens.PauseMenuScreen>(Game.UI.Screens.ScreenManager.Instance.Top);
    }

    [Fact]
    public void A_mask_switched_off_with_its_stage_while_the_held_pointer_is_inside_frees_the_pointer_at_once()
    {
        using var game = new TutorialGame();
        var mask = FirstMask(game);
        game.Mouse.Press(mask.Transform.Position);
        Assert.True(mask.HoldsPointer);

        // The next stage (watching the ball) has no mask; the button stays down where it is.
        game.Manager.ShowNextTutorial();
        Assert.False(mask.IsActiveAndEnabled);
        Assert.False(game.World.Pointer.IsHeld);
        // A further move with the button still down checks that the switched-off mask does not
        // take the lock again.
        game.Mouse.Move(mask.Transform.Position + new Vector3(0, -0.2f, 0));
        Assert.False(game.World.Pointer.IsHeld);
        game.Mouse.Release();
    }

    [Fact]
    public void A_mask_never_takes_the_pointer_from_a_held_item_and_an_item_dropped_in_it_can_be_picked_up_again()
    {
        using var game = new TutorialGame();
        var mask = FirstMask(game);
        var pin = game.GiftPin;
        var moveable = pin.GetComponent<MoveableObject>()!;
        var into = mask.Transform.Position;
        // Carry leaves the button down, so the hold can be checked while the pin is over the mask
        // and before the release drops it.
        game.Mouse.Carry(pin.Transform.Position, into);
        Assert.True(game.World.Pointer.IsHeldBy(moveable));
        game.Mouse.Release();
        // Only X and Y are compared, since the pin's depth may differ from the mask's.
        Assert.True(Vector2.Distance(new(into.X, into.Y), new(pin.Transform.Position.X, pin.Transform.Position.Y)) < 0.05f);

        game.Mouse.Carry(pin.Transform.Position, game.CheckpointAt(2) + new Vector3(0, 1.5f, 0));
        Assert.True(moveable.isSelected, "the pin dropped in the area is picked up again");
        game.Mouse.Release();
    }

    [Fact]
    public void An_open_screen_over_the_board_takes_the_pointer_from_a_mask()
    {
        using var game = new TutorialGame();
        var mask = FirstMask(game);
        game.Mouse.Press(mask.Transform.Position);
        Assert.True(mask.HoldsPointer);
        // The mouse button stays down until the last line, so the mask loses its hold because of
        // the opened screen and not because of a release.
        Assert.True(game.World.Ui.Click("ResetSand"));
        game.World.Frames(2);
        Assert.NotNull(game.World.Ui.OpenModal);
        Assert.False(mask.HoldsPointer);
        game.Mouse.Release();
    }
}
