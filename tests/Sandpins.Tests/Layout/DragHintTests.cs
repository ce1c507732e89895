/*
 * Follows the drag hint through a pin's life on the spawn spot and measures where its line is
 * drawn. The first two tests tell a pin that was just bought from one that merely stands on the
 * spot: a saved pin, a gift, or one carried back. The last test buys a pin in several levels and
 * window sizes and compares the hint's rectangle with the board's and the window's.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Growth;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Layout;

/// <summary>The "drag it off the spot" hint: only for an item a purchase just put on the spawn spot, and always on the
/// board and in the window, whatever side of the board the spot is on.</summary>
public class DragHintTests
{
    private static GameObject Hint => IncrementalManager.Instance.SwipeHand!;

    private static UiRect Pill(World world) => world.Ui.FindControl("HintPill")!.ScreenRect;

    [Fact]
    public void An_item_that_stood_on_the_spot_at_start_gets_no_hint_a_bought_one_does_until_it_leaves_the_spot()
    {
        using var folder = new TempFolder();
        // The saved pin is placed exactly on level 1's item spot, so the board starts with the
        // spot taken.
        var spot = ShippedLevels.ItemSpot(1);
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [1], pins: [spot]);
        var world = GrowthBoards.Start(folder.Path);
        world.Frames(30);
        Assert.False(Hint.ActiveSelf, "a hint for the pin the board started with");

        // The old pin has to leave first: the pin card waits while the spot is occupied, so P
        // would buy nothing.
        var standing = world.FindObjectsOfType<Game.Playfield.Pin>().Single();
        var mouse = new Mouse(world);
        mouse.Carry(standing.Transform.Position, new Vector3(-1.5f, -1, 0));
        mouse.Release();
        world.Frames(5);
        world.Input.TapKey(Key.P);
        world.Frames(5);
        Assert.True(Hint.ActiveSelf, "no hint for the pin just bought");

        // Two pins exist now. The one nearest the spot is the bought one, because the other was
        // dropped at (-1.5, -1).
        var bought = world.FindObjectsOfType<Game.Playfield.Pin>().MinBy(p => Vector3.Distance(p.Transform.Position, spot))!;
        mouse.Carry(bought.Transform.Position, new Vector3(1.5f, -1, 0));
        mouse.Release();
        world.Frames(5);
        Assert.False(Hint.ActiveSelf, "the hint stays once the pin left the spot");
        // Puts the same pin back where the hint once showed, proving that the hint depends on the
        // purchase and not on the position alone.
        mouse.Carry(bought.Transform.Position, spot);
        mouse.Release();
        world.Frames(5);
        Assert.False(Hint.ActiveSelf, "a pin carried back onto the spot is no new one");
    }

    [Fact]
    public void A_first_start_s_gift_pin_on_the_spot_gets_no_hint()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path, sets: [new("tutComplete", "1")]);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(60);
        // Without a pin on the spot, the missing hint would prove nothing.
        Assert.False(IncrementalManager.Instance.AreaIsEmpty(), "the gift pin stands on the spot");
        Assert.False(Hint.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(8, 540, 960)]
    [InlineData(11, 540, 960)]
    [InlineData(11, 1280, 720)]
    [InlineData(11, 800, 600)]
    [InlineData(11, 360, 640)]
    public void The_hint_s_line_lies_on_the_board_and_in_the_window(int level, int width, int height)
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [1], pins: [GrowthBoards.PinLeft], level: level);
        var world = GrowthBoards.Start(folder.Path);
        // The window gets its size before the purchase, so the hint appears in the layout under
        // test.
        world.Input.ScreenSize = new Vector2(width, height);
        world.Frames(3);
        world.Input.TapKey(Key.P);
        world.Frames(10);
        Assert.True(Hint.ActiveSelf, $"no hint: pins bought {GrowthBoards.Feature(ItemKinds.Pin.Title).CurrentLevel}, spot {IncrementalManager.Instance.defaultSpawnPoint!.Position}");
        var pill = Pill(world);
        var board = BoardOnScreen(world);
        Assert.True(Inside(pill, board), $"the line {pill} leaves the board {board}");
        Assert.True(Inside(pill, new UiRect(0, 0, width, height)), $"the line {pill} leaves the window");
    }

    /// <summary>
    /// Each edge may overshoot by 0.5 to absorb rounding: against an outer left edge of 0, an x of
    /// -0.4 passes and -0.6 fails.
    /// </summary>
    private static bool Inside(UiRect r, UiRect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.X + r.Width <= outer.X + outer.Width + 0.5f && r.Y + r.Height <= outer.Y + outer.Height + 0.5f;

    private static UiRect BoardOnScreen(World world) => LayoutWalk.BoardOnScreen(world);
}
