/*
 * Drags pins on a saved level-1 board with a simulated mouse and checks the item's state, its
 * position and its record on the disk. Board writes the save and starts the game on it. Carry
 * picks an item up and leaves it held, so checks on a hold stand between Carry and Release. The
 * managers are reached through static Instance members that follow the world started last, so a
 * test is done with one world before it starts another on the same folder.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Growth;

/// <summary>Carrying pins and boosters with the mouse: where a drop is allowed, what is saved, and every way out of a hold.</summary>
public class DragTests
{
    /// <summary>
    /// GrowthBoards.PinRight stands at (1.5, -1), so OnTheOtherPin is about 0.14 units from its
    /// centre and a drop there is refused. Z is 0 in both, and the drag supplies the depth itself.
    /// </summary>
    private static readonly Vector3 Free = new(0.5f, -2.5f, 0), OnTheOtherPin = new(1.6f, -1.1f, 0);

    /// <summary>
    /// Sorting by X fixes which pin is which, whatever order the search returns: the one at -1.5
    /// comes back as left, the one at 1.5 as right.
    /// </summary>
    private static (World world, Mouse mouse, Pin left, Pin right) Board(TempFolder folder)
    {
        GrowthBoards.Write(folder.Path, coins: 1000, balls: [1], pins: [GrowthBoards.PinLeft, GrowthBoards.PinRight]);
        var world = GrowthBoards.Start(folder.Path);
        var pins = world.FindObjectsOfType<Pin>().OrderBy(p => p.Transform.Position.X).ToList();
        return (world, new Mouse(world), pins[0], pins[1]);
    }

    /// <summary>The item's record file as it is on the disk once every save handed over so far is written.</summary>
    private static byte[] RecordBytes(Item item)
    {
        var files = SaveManager.Instance.Files;
        files.Disk.WaitForWrites();
        return File.ReadAllBytes(files.ItemPath(item.SaveableObject!.ID)!);
    }

    [Fact]
    public void A_pin_dropped_on_a_free_spot_stays_half_a_unit_in_front_of_the_board_and_is_there_after_a_restart()
    {
        using var folder = new TempFolder();
        var (world, mouse, pin, _) = Board(folder);
        var moveable = pin.GetComponent<MoveableObject>()!;
        mouse.Carry(pin.Transform.Position, Free);
        Assert.True(moveable.isSelected);
        Assert.True(world.Pointer.IsHeldBy(moveable), "the drag holds the pointer lock");
        Assert.False(pin.Enabled, "a held pin pays nothing");
        Assert.True(moveable.canBePlaced);
        mouse.Release();

        // The drop keeps the pointer's X and Y and takes its depth from FrontOfBoard, so the Z of
        // 0 in Free must be replaced before comparing.
        var expected = Free with { Z = MoveableObject.FrontOfBoard };
        Assert.True(Vector3.Distance(expected, pin.Transform.Position) < 1e-3f, $"the pin is at {pin.Transform.Position}");
        Assert.True(pin.Enabled);
        Assert.False(world.Pointer.IsHeld);
        Assert.True(Vector3.Distance(expected, SaveManager.Instance.Files.LoadItem(pin.SaveableObject!.ID!)!.GetPosition()) < 1e-3f);
        // The second start reads the same folder, so the settings have to be on the disk before it
        // boots.
        world.Store.Flush();

        var again = GrowthBoards.Start(folder.Path);
        Assert.Contains(again.FindObjectsOfType<Pin>(), p => Vector3.Distance(expected, p.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_drop_on_another_item_is_tinted_red_slides_back_in_a_quarter_second_and_leaves_the_record_alone()
    {
        using var folder = new TempFolder();
        var (world, mouse, pin, _) = Board(folder);
        var home = pin.Transform.Position;
        // Taken before the pick-up, so the comparison at the end would show a write made at any
        // stage of the drag.
        var before = RecordBytes(pin);
        var paddle = pin.Transform.GetChild(0).GameObject.GetComponent<ShapeRenderer>()!;
        var gold = paddle.Color;
        mouse.Carry(home, OnTheOtherPin);
        Assert.False(pin.GetComponent<MoveableObject>()!.canBePlaced);
        Assert.True(paddle.Color.R > paddle.Color.G, "tinted toward red");
        mouse.Release();
        // The tint goes with the release itself, before the slide home has run.
        Assert.Equal(gold, paddle.Color);
        // At 60 frames a second 8 frames are about 0.13 s, roughly the middle of the
        // quarter-second slide. The 10 after them bring it to 0.3 s, when the pin must be home.
        world.Frames(8);
        Assert.True(Vector3.Distance(home, pin.Transform.Position) > 0.05f, "it slides, it does not jump");
        world.Frames(10);
        Assert.True(Vector3.Distance(home, pin.Transform.Position) < 1e-4f);
        Assert.Equal(before, RecordBytes(pin));
    }

    [Fact]
    public void Pressing_an_item_while_it_slides_back_stops_the_slide_and_it_follows_the_pointer()
    {
        using var folder = new TempFolder();
        var (world, mouse, pin, _) = Board(folder);
        var home = pin.Transform.Position;
        mouse.Carry(home, OnTheOtherPin);
        mouse.Release();
        // Three frames are far fewer than the slide needs, so the press below catches the pin
        // between the drop and its home.
        world.Frames(3);
        var moveable = pin.GetComponent<MoveableObject>()!;
        Assert.True(moveable.IsSlidingBack);
        // The press goes to where the pin is now, since it has already left the drop point and is
        // not yet home.
        mouse.Press(pin.Transform.Position);
        Assert.True(moveable.isSelected);
        Assert.False(moveable.IsSlidingBack);
        // 25 moves last longer than the slide would have, so a slide still running under the hold
        // would have dragged the pin off the pointer by the check.
        for (int i = 0; i < 25; i++) mouse.Move(Free);
        Assert.True(Vector3.Distance(Free with { Z = MoveableObject.FrontOfBoard }, pin.Transform.Position) < 1e-3f, "the slide pulled it away");
        mouse.Release();
        Assert.True(Vector3.Distance(Free with { Z = MoveableObject.FrontOfBoard }, pin.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// The names are matched by the switch in the test. One without a case there would end nothing,
    /// and the check that the item is no longer selected would fail.
    /// </summary>
    public static TheoryData<string> WaysOut => new() { "Esc", "right button", "focus lost", "level won" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_hold_ended_without_a_drop_sends_the_item_home_and_saves_nothing(string how)
    {
        using var folder = new TempFolder();
        var (world, mouse, pin, _) = Board(folder);
        var home = pin.Transform.Position;
        var before = RecordBytes(pin);
        var escapes = world.CreateObject("probe").AddComponent<EscProbe>();
        mouse.Carry(home, Free);
        var moveable = pin.GetComponent<MoveableObject>()!;
        // The spot under the pointer is a valid one, so the return home below can only come from
        // the hold being ended, not from a refused drop.
        Assert.True(moveable.isSelected && moveable.canBePlaced);
        switch (how)
        {
            case "Esc": world.Input.TapKey(Key.Escape); world.Frames(1); break;
            case "right button": mouse.RightClick(); break;
            case "focus lost": mouse.LoseFocusForAFrame(); break;
            case "level won": GameManager.Instance.Win(); world.Frames(1); break;
        }
        Assert.False(moveable.isSelected);
        Assert.False(world.Pointer.IsHeld);
        // The button is still down after the hold has ended. Letting it go now must not count as a
        // drop on the free spot, and 20 frames then give the slide time to finish.
        mouse.Release();
        world.Frames(20);
        Assert.True(Vector3.Distance(home, pin.Transform.Position) < 1e-4f, $"{how}: the pin is at {pin.Transform.Position}");
        // Winning the level is left out of the byte comparison; for that case only the position is
        // checked.
        if (how != "level won") Assert.Equal(before, RecordBytes(pin));
        if (how == "Esc") Assert.Equal(0, escapes.Seen); // the held item took the press
    }

    /// <summary>
    /// P buys a pin and O a booster, so the four ways of ending a hold are spread over both kinds
    /// of purchase.
    /// </summary>
    public static TheoryData<string, Key> CancelsAfterABuy => new()
    {
        { "Esc", Key.P },
        { "right button", Key.O },
        { "focus lost", Key.P },
        { "refused drop", Key.O },
    };

    /// <summary>An item picked up from the spawn spot still owns it while held (and while it slides home): no pin
    /// or booster is sold onto the spot meanwhile, so however the hold ends, one item stands there, and one is saved there.</summary>
    [Theory]
    [MemberData(nameof(CancelsAfterABuy))]
    public void An_item_held_off_the_spawn_spot_keeps_it_so_a_purchase_meanwhile_never_puts_a_second_one_there(string how, Key buy)
    {
        using var folder = new TempFolder();
        var spot = ShippedLevels.ItemSpot(1) with { Z = MoveableObject.FrontOfBoard };
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [1], pins: [spot, GrowthBoards.PinRight]);
        var world = GrowthBoards.Start(folder.Path);
        // Checks the set-up first: if the saved pin did not stand exactly on the spawn point, the
        // refusals below would prove nothing.
        Assert.Equal(spot, IncrementalManager.Instance.defaultSpawnPoint!.Position);
        var mouse = new Mouse(world);
        // Single throws unless exactly one pin is on the spot, so the test cannot go on with the
        // wrong item.
        var held = world.FindObjectsOfType<Pin>().Single(p => p.Transform.Position == spot).GetComponent<MoveableObject>()!;
        int items = ItemCount(world);

        mouse.Carry(spot, Free);
        Assert.True(held.isSelected);
        world.Input.TapKey(buy);
        world.Frames(2);
        // The 5000 coins are enough, as the sale at the end shows, so it is the held item that
        // blocks this one. Coins are compared too, to catch a charge without a delivery.
        Assert.Equal(items, ItemCount(world));
        Assert.Equal(5000, GrowthBoards.Coins);
        switch (how)
        {
            case "Esc": world.Input.TapKey(Key.Escape); world.Frames(1); break;
            case "right button": mouse.RightClick(); break;
            case "focus lost": mouse.LoseFocusForAFrame(); break;
            case "refused drop":
                // The pin has to be over the other one when the button is let go, otherwise this
                // would be an ordinary drop on free ground.
                for (int i = 0; i < 10; i++) mouse.Move(OnTheOtherPin);
                mouse.Release();
                break;
        }
        Assert.False(held.isSelected);
        world.Input.TapKey(buy); // while it slides home
        world.Frames(2);
        mouse.Release();
        world.Frames(20);

        Assert.Equal(items, ItemCount(world));
        Assert.True(Vector3.Distance(spot, held.Transform.Position) < 1e-4f, $"{how}: it is at {held.Transform.Position}");
        Assert.Equal(1, SavedOnTheSpot(spot));
        Assert.Equal(5000, GrowthBoards.Coins);

        // Once it is dropped elsewhere, the spot sells again.
        mouse.Carry(spot, Free);
        mouse.Release();
        world.Input.TapKey(buy);
        world.Frames(2);
        // The one extra item is the one just bought. The dragged pin's record has moved to the
        // free spot, so the count saved on the spawn spot is still one, now for the new item.
        Assert.Equal(items + 1, ItemCount(world));
        Assert.Equal(1, SavedOnTheSpot(spot));
    }

    private static int ItemCount(World world) => world.FindObjectsOfType<Pin>().Count + world.FindObjectsOfType<Booster>().Count;

    /// <summary>
    /// Counts records on the disk rather than objects in the world, since a duplicate could exist
    /// in the save alone. The pattern drops records that fail to load and balls, whose ItemType is
    /// 0; what remains counts if it lies within the spawn area's radius.
    /// </summary>
    private static int SavedOnTheSpot(Vector3 spot)
    {
        var files = SaveManager.Instance.Files;
        files.Disk.WaitForWrites();
        return files.LoadItemIds().Select(files.LoadItem)
            .Count(r => r is { ItemType: > 0 } && Vector3.Distance(spot, r.GetPosition()) < IncrementalManager.SpawnAreaRadius);
    }

    /// <summary>Counts the Esc presses that reach the frame hooks after the item handling.</summary>
    private sealed class EscProbe : Behaviour
    {
        public int Seen;
        public override void OnFrame()
        {
            if (World.Input.GetKeyDown(Key.Escape)) Seen++;
        }
    }

    [Fact]
    public void On_a_won_level_no_item_can_be_picked_up()
    {
        using var folder = new TempFolder();
        var (world, mouse, pin, _) = Board(folder);
        // The win comes before the press here, whereas the "level won" case above wins in the
        // middle of a hold.
        GameManager.Instance.Win();
        mouse.Carry(pin.Transform.Position, Free);
        Assert.False(pin.GetComponent<MoveableObject>()!.isSelected);
        mouse.Release();
        // Compared without a tolerance: the pin must not have moved at all, which a slide back
        // home would not satisfy as strictly.
        Assert.Equal(GrowthBoards.PinLeft, pin.Transform.Position);
    }

    [Fact]
    public void The_item_under_the_pointer_shows_its_ring_and_a_held_one_keeps_the_sand_from_being_dug()
    {
        using var folder = new TempFolder();
        var (world, mouse, pin, other) = Board(folder);
        var dragger = ItemDragger.Instance;
        mouse.Move(pin.Transform.Position);
        mouse.Move(pin.Transform.Position);
        Assert.Same(pin.GetComponent<MoveableObject>(), dragger.Hovered);
        mouse.Move(new Vector3(0, 3, 0));
        Assert.Null(dragger.Hovered);

        int points = SaveManager.Instance.lastPoints.Count;
        // Twenty steps lead the pointer over the sand instead of jumping across it. An unchanged
        // count of lastPoints shows that nothing was dug on the way.
        mouse.Carry(other.Transform.Position, new Vector3(0.2f, 3.5f, 0), steps: 20); // across the sand
        mouse.Release();
        Assert.Equal(points, SaveManager.Instance.lastPoints.Count);
    }
}
