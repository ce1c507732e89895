using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Levels;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Levels;

/// <summary>A board's own pins and boosters: laid out once when the level opens after a win, kept across restarts.</summary>
public class LevelItemsTests
{
    private static readonly Vector3 NewLevelPin = new(0, -2.38f, MoveableObject.FrontOfBoard); // in front of the board, where a press picks it up

    [Fact]
    public void The_level_a_win_opens_starts_with_its_own_items_once()
    {
        using var folder = new TempFolder();
        SavedBoards.Write(folder.Path, earned: 900);
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(40);
        Assert.Equal(1, world.Store.GetInt(StoreKeys.LevelItemsDue.Name));
        Assert.True(world.Ui.Click("Next"));
        world.Frames(60);

        var template = SceneManagement.Instance.Template!;
        Assert.Equal(2, SceneManagement.loadLastIndex());
        var expected = template.items.Select(i => (i.type, Round(LevelTemplate.V3(i.position))))
            .Append(("Pin", Round(NewLevelPin))).OrderBy(e => e.Item2.Y).ThenBy(e => e.Item2.X).ToList();
        Assert.True(template.items.Count >= 2, "level 2 ships with items of its own");
        Assert.Equal(expected, Items(world));
        Assert.Equal(0, world.Store.GetInt(StoreKeys.LevelItemsDue.Name));
        world.Shutdown();

        // A restart brings the same board back, with nothing laid out a second time.
        var again = GameWorlds.Boot(folder.Path);
        again.Frames(3);
        Assert.True(again.Ui.Click("Play"));
        again.Frames(60);
        Assert.Equal(expected, Items(again));
        again.Shutdown();
    }

    /// <summary>
    /// Inactive items are included so that a hidden duplicate counts as well. Sorting by Y, then X,
    /// matches the order of the expected list, so the comparison does not depend on the order in
    /// which objects are found.
    /// </summary>
    private static List<(string type, Vector3 at)> Items(World world) =>
        world.FindObjectsOfType<Item>(includeInactive: true)
            .Select(i => (i.ItemType == ItemType.Booster ? "Booster" : "Pin", Round(i.Transform.Position)))
            .OrderBy(e => e.Item2.Y).ThenBy(e => e.Item2.X).ToList();

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
