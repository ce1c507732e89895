using System.Text.Json;
using Sandpins.Game.Levels;

namespace Sandpins.Bench.Playfield;

/// <summary>
/// A tall open-channel board for measuring: five long zig-zag ramps with wide gaps, 20 pins, 4 boosters and
/// 2 gates on the way down, then a free fall onto the catcher. Written as a level template, so the measured
/// game places it exactly as it places a shipped level.
/// </summary>
public static class FlowBoard
{
    public const int Number = 900;
    public const float HalfWidth = 6f;
    public const float HalfHeight = 13f;

    public static LevelTemplate Template()
    {
        var t = new LevelTemplate
        {
            name = "Flow bench",
            board = new BoardSettings { center = [0, 0], width = HalfWidth * 2, height = HalfHeight * 2 },
            camera = new CameraSettings { position = [0, 0, -40], fieldOfView = 40 },
            terrain = null,
            spawnPoint = [0, 12.3f, 0],
            catcher = new CatcherSettings { position = [0, -12.7f], size = [11.8f, 0.3f] },
            itemSpawnPoint = [0, -10, 0],
            pools = [new PoolSettings { tag = "MoneyText3D", count = 120 }],
        };
        t.walls.Add(Wall((-5.9f, 13f), (-5.9f, -13f)));
        t.walls.Add(Wall((5.9f, 13f), (5.9f, -13f)));
        // Ramps alternate: from one side wall down to a 1.6 m gap at the other.
        float[] tops = [10.5f, 6.5f, 2.5f, -1.5f, -5.5f];
        for (int i = 0; i < tops.Length; i++)
        {
            bool fromLeft = i % 2 == 0;
            float y = tops[i];
            t.walls.Add(fromLeft ? Wall((-5.9f, y), (4.3f, y - 2f)) : Wall((5.9f, y), (-4.3f, y - 2f)));
            float gapX = fromLeft ? 5.1f : -5.1f;
            // In the gap below the ramp's end: two pins side by side, then (on the left) a gate, then a booster.
            t.items.Add(Item("Pin", gapX - 0.4f, y - 2.5f));
            t.items.Add(Item("Pin", gapX + 0.4f, y - 2.5f));
            if (i < 4) t.items.Add(Item("Booster", gapX, y - 3.5f));
            // Two pins over each ramp's run, where the balls roll past.
            t.items.Add(Item("Pin", fromLeft ? -2f : 2f, y - 0.55f));
            t.items.Add(Item("Pin", fromLeft ? 1.5f : -1.5f, y - 1.25f));
        }
        t.gates.Add(new GateSettings { position = [-5.1f, 3.5f], size = [1.5f, 0.3f], count = 2 });
        t.gates.Add(new GateSettings { position = [-5.1f, -4.5f], size = [1.5f, 0.3f], count = 2 });
        return t;
    }

    public static string Json() => JsonSerializer.Serialize(Template());

    private static WallSettings Wall((float x, float y) a, (float x, float y) b) =>
        new() { points = [[a.x, a.y], [b.x, b.y]], thickness = 0.14f };

    private static ItemSettings Item(string type, float x, float y) => new() { type = type, position = [x, y, 0] };
}
