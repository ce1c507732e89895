using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Terrain;
using Sandpins.Tests.Support;
using Sandpins.Tests.Terrain;

namespace Sandpins.Tests.Growth;

/// <summary>
/// Every pin and booster the game lays out by itself can be picked up and carried like a bought one: a press on it
/// takes it (and digs nothing), a drag moves it, and the drop is saved where it was let go.
/// </summary>
public class PlacedItemPickupTests
{
    /// <summary>A free spot on levels 1, 2 and 10, clear of every laid-out item and of the item spawn points.</summary>
    private static readonly Vector3 Target = new(1.4f, -3.1f, 0f);

    public static TheoryData<string> Ways => new()
    {
        "the pin a won level lays out, on the next level",
        "a won level's pin saved by an earlier version, behind the sand",
        "the first-start pin",
        "the pin added to a board that had none",
        "a level's own pin",
        "a level's own booster",
        "a bought pin",
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_press_on_an_item_the_game_placed_picks_it_up_and_a_drag_moves_it(string way)
    {
        using var folder = new TempFolder();
        var (world, item) = Placed(way, folder.Path);
        var terrain = world.FindObjectOfType<DestructibleTerrain>()!;
        double sand = SandScenes.SandArea(terrain);
        var from = item.Transform.Position;

        var mouse = new Mouse(world);
        mouse.Carry(from, Target);
        Assert.True(item.GetComponent<MoveableObject>()!.isSelected, $"{way}: a press on the item at {from} did not pick it up");
        mouse.Release();

        Assert.Equal(sand, SandScenes.SandArea(terrain));
        var at = item.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(Target.X, Target.Y), new Vector2(at.X, at.Y)) < 1e-3f, $"{way}: the item is at {at}");
        var saved = SaveManager.Instance.Files.LoadItem(item.SaveableObject!.ID!)!.GetPosition();
        Assert.True(Vector3.Distance(at, saved) < 1e-4f, $"{way}: saved at {saved}");
    }

    /// <summary>The board and the item of one way the game places an item, with the game playing.</summary>
    private static (World world, Item item) Placed(string way, string folder)
    {
        switch (way)
        {
            case "the pin a won level lays out, on the next level":
            {
                var world = GrowthBoards.Start(folder);
                DataManager.Instance.AddProgressToCurrentLevelPrice(DataManager.Instance.CurrentLevelsTotalPrice);
                Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
                Assert.True(world.Ui.Click("Next"));
                Settle(world);
                return (world, PinAt(world, DataManager.NewLevelPinPosition));
            }
            case "a won level's pin saved by an earlier version, behind the sand":
            {
                var earlier = DataManager.NewLevelPinPosition with { Z = 0.2f };
                GrowthBoards.Write(folder, coins: 0, balls: [2], pins: [earlier], level: 2);
                var world = GrowthBoards.Start(folder);
                return (world, PinAt(world, earlier));
            }
            case "the first-start pin":
            {
                var world = GameWorlds.Boot(folder, sets: [new("tutComplete", "1")]);
                world.Frames(3);
                Assert.True(world.Ui.Click("Play"));
                world.Frames(30); // the gift comes 0.1 s after start-up
                return (world, PinAt(world, IncrementalManager.Instance.defaultSpawnPoint!.Position));
            }
            case "the pin added to a board that had none":
            {
                GrowthBoards.Write(folder, coins: 0, balls: [1], pins: []);
                var world = GrowthBoards.Start(folder);
                return (world, Assert.Single(world.FindObjectsOfType<Pin>()));
            }
            case "a level's own pin":
                return LaidOut(folder, level: 2, "Pin");
            case "a level's own booster":
                return LaidOut(folder, level: 10, "Booster");
            case "a bought pin":
            {
                GrowthBoards.Write(folder, coins: 1000, balls: [1], pins: [GrowthBoards.PinLeft]);
                var world = GrowthBoards.Start(folder);
                var bought = IncrementalManager.Instance.Buy(ItemKinds.Pin)!;
                world.Frames(30); // its pop
                return (world, bought);
            }
            default:
                throw new ArgumentException(way);
        }
    }

    /// <summary>A level first built (it lays out items of its own), and its first item of the kind.</summary>
    private static (World, Item) LaidOut(string folder, int level, string type)
    {
        var store = new SettingsStore(folder);
        store.SetInt("first", 1);
        store.SetInt("tutComplete", 1);
        store.SetInt("SceneSaved", level);
        store.Flush();
        var world = GrowthBoards.Start(folder);
        var own = Game.Levels.LevelTemplate.V3(SceneManagement.Instance.Template!.items.First(i => i.type == type).position);
        return (world, Assert.Single(world.FindObjectsOfType<Item>(), i => Over(i, own)));
    }

    private static void Settle(World world)
    {
        world.Frames(3);
        if (!GameManager.Instance.IsPlaying()) Assert.True(world.Ui.Click("Play"));
        for (int i = 0; i < 600 && !GrowthBoards.Settled(world); i++) world.Step(1 / 60.0);
        world.Frames(30);
        Assert.True(GameManager.Instance.IsPlaying());
    }

    /// <summary>The pin standing over the board point (x, y) of <paramref name="spot"/>, whatever its depth.</summary>
    private static Pin PinAt(World world, Vector3 spot) => Assert.Single(world.FindObjectsOfType<Pin>(), p => Over(p, spot));

    private static bool Over(Item item, Vector3 spot) =>
        Vector2.Distance(new Vector2(item.Transform.Position.X, item.Transform.Position.Y), new Vector2(spot.X, spot.Y)) < 1e-4f;
}
