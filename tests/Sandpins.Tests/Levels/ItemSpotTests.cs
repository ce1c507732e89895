using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Levels;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Growth;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Levels;

/// <summary>
/// Where a level's bought pins and boosters pop up. It must lie in the play: the whole item on the board and inside
/// its frame, clear of every wall and of the catcher, and on the balls' side of every wall: a channel dug straight from where the balls come into
/// the sand reaches it without crossing one. Many boards put it in the undug sand on purpose (the item floats in
/// front of it, and the player drags it to where the balls run); what must not happen is a spot the balls' lane
/// is walled off from.
/// </summary>
public class ItemSpotTests
{
    /// <summary>The item's own disc (a pin's or a booster's placement radius), world units.</summary>
    private const float ItemRadius = 0.3f;

    public static TheoryData<int> ShippedNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var n in Game.Levels.ShippedLevels.Numbers(new ResourceLoader(ResourceLoader.DefaultAssetsFolder)).Order()) data.Add(n);
        return data;
    }

    private static LevelTemplate Read(int n) => Support.ShippedLevels.Template(n);

    /// <summary>In the game: a pin bought on the level pops up on the spot, where nothing of the screen covers it, and
    /// the mouse picks it up there.</summary>
    [Theory]
    [MemberData(nameof(ShippedNumbers))]
    public void A_bought_pin_can_be_picked_up_on_the_spot(int n)
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [n], pins: [GrowthBoards.PinLeft], level: n);
        var world = GrowthBoards.Start(folder.Path);
        var spot = IncrementalManager.Instance.defaultSpawnPoint!.Position;
        world.Input.TapKey(Key.P);
        world.Frames(30);
        var pin = world.FindObjectsOfType<Pin>().Single(p => Vector3.Distance(p.Transform.Position, spot) < 1e-3f);
        var mouse = new Mouse(world);
        mouse.Move(spot);
        Assert.Null(world.Ui.Hovered);
        mouse.Press(spot);
        Assert.True(pin.GetComponent<MoveableObject>()!.isSelected, $"Level{n}: the new pin at {spot} could not be picked up");
        mouse.Release();
    }

    /// <summary>The fault of level 11 as it shipped: a spot behind the left wall, down in the corner.</summary>
    [Fact]
    public void A_spot_walled_off_from_the_balls_lane_is_found()
    {
        var level = Read(11);
        level.itemSpawnPoint = [-2.6f, -3.4f, -0.5f];
        Assert.Contains("wall", WhyNotInPlay(level));
    }

    [Theory]
    [InlineData(-3.1f, 3f, "board")]
    [InlineData(0f, 5.5f, "board")]
    [InlineData(2.2f, 0f, "wall")]
    public void Spots_off_the_board_or_on_a_wall_are_found(float x, float y, string fault)
    {
        var level = Read(11);
        level.itemSpawnPoint = [x, y, -0.5f];
        Assert.Contains(fault, WhyNotInPlay(level));
    }

    /// <summary>Null when the spot is in the play, otherwise what is wrong with it.</summary>
    private static string? WhyNotInPlay(LevelTemplate level)
    {
        Assert.Equal(0f, level.rotation); // the checks below are in the board's own frame
        var spot = LevelTemplate.V2(level.itemSpawnPoint);
        var board = level.board;
        var centre = LevelTemplate.V2(board.center);
        var half = new Vector2(board.width, board.height) / 2 - new Vector2(ItemRadius);
        if (MathF.Abs(spot.X - centre.X) > half.X || MathF.Abs(spot.Y - centre.Y) > half.Y) return $"{spot} is not wholly on the board";

        var catcher = level.catcher;
        if (MathF.Abs(spot.Y - catcher.position[1]) < catcher.size[1] / 2 + ItemRadius) return $"{spot} lies on the catcher";

        foreach (var wall in level.walls)
            for (int i = 1; i < wall.points.Count; i++)
            {
                var a = LevelTemplate.V2(wall.points[i - 1]);
                var b = LevelTemplate.V2(wall.points[i]);
                if (Distance(spot, a, b) < wall.thickness / 2 + ItemRadius) return $"{spot} touches the wall {a}-{b}";
            }

        // Where the balls come into the sand: below their spawn point, at the top of the block.
        var sand = level.terrain!;
        float sandTop = sand.position[1] + sand.blockSize * sand.resolutionY;
        var entry = new Vector2(level.spawnPoint[0], MathF.Min(level.spawnPoint[1], sandTop));
        foreach (var wall in level.walls)
            for (int i = 1; i < wall.points.Count; i++)
            {
                var a = LevelTemplate.V2(wall.points[i - 1]);
                var b = LevelTemplate.V2(wall.points[i]);
                if (Cross(spot, entry, a, b)) return $"{spot} is walled off from the balls' lane by the wall {a}-{b}";
            }

        return null;
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }

    /// <summary>Whether the segments p–q and a–b cross.</summary>
    private static bool Cross(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        static float Side(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        return Side(a, b, p) * Side(a, b, q) < 0 && Side(p, q, a) * Side(p, q, b) < 0;
    }
}
