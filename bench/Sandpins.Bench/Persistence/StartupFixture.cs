using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Persistence;

namespace Sandpins.Bench.Persistence;

/// <summary>
/// Writes a data folder holding a long-played board: 500 saved items (300 pins, 100 boosters, 100 balls) and
/// 1,000 dug points on level 1's sand (or POINTS of them, dug as finger strokes). Start the game on a copy with
/// --report to see what loading costs.
/// Usage: Sandpins.Bench startup-fixture DIR [POINTS]
/// </summary>
public static class StartupFixture
{
    public static int Run(string[] args)
    {
        var folder = Path.GetFullPath(args.Length > 1 ? args[1] : "startup-fixture");
        Directory.CreateDirectory(folder);
        var random = new Random(11);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var files = new SaveFiles(folder);
        var clock = new FixedClock(new DateTime(2026, 12, 23, 10, 0, 0));
        var gameRandom = new GameRandom(3);
        for (int i = 0; i < 500; i++)
        {
            var record = new SaveableObject();
            record.SetID(files.GetTimeStamp(clock, gameRandom));
            if (i < 400)
            {
                record.SetType(i < 300 ? 1 : 2);
                record.SetPosition(new Vector3(R(-2.8f, 2.8f), R(-3.8f, 3.8f), -0.5f));
            }
            else record.SetLevel(1 + i % 5);
            files.SaveItem(record);
        }
        var points = new List<float[]>();
        if (args.Length > 2)
        {
            // Strokes of 0.2-unit finger steps over level 1's sand (its grid starts at (-3, -4)), as a player leaves them.
            int count = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
            foreach (var (_, to) in Terrain.DugTerrain.Steps(4, count, bandCentreY: 4f, bandHalfHeight: 3.5f))
                points.Add([Math.Clamp(to.X - 3, -2.9f, 2.9f), Math.Clamp(to.Y - 4, -3.9f, 3.9f), 0]);
        }
        else for (int i = 0; i < 1000; i++) points.Add([R(-2.9f, 2.9f), R(-3.9f, 3.9f), 0]);
        files.SaveLastPoints(points);
        var store = new SettingsStore(folder);
        store.SetInt("first", 1);
        store.SetString("coin", "123456");
        store.Flush();
        Console.WriteLine($"wrote {folder}: 500 items, {points.Count} dug points");
        return 0;
    }
}
