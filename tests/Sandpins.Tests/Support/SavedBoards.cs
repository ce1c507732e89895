using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Persistence;

namespace Sandpins.Tests.Support;

/// <summary>Writes a played board straight into a data folder, the way the game saves one.</summary>
public static class SavedBoards
{
    // Identifiers in the shape the game makes them.
    public const string BallA = "1218753451234";
    public const string BallB = "1218753451235";
    public const string PinA = "1218753451236";
    public const string PinB = "1218753451237";

    /// <summary>Two level-1 balls, two pins, a dug channel, the gift given, and the given earnings on level 1.</summary>
    public static void Write(string folder, long earned = 100, long coins = 500, bool balls = true, bool pins = true, bool points = true, int level = 1)
    {
        var files = new SaveFiles(folder);
        if (balls)
        {
            files.SaveItem(new SaveableObject { ID = BallA, Level = 1 });
            files.SaveItem(new SaveableObject { ID = BallB, Level = 1 });
        }
        if (pins)
        {
            files.SaveItem(Pin(PinA, new Vector3(0, 2, -0.5f)));
            files.SaveItem(Pin(PinB, new Vector3(1.5f, -1, 0)));
        }
        if (points) files.SaveLastPoints([.. Enumerable.Range(0, 12).Select(i => new[] { -1f, 3.5f - 0.2f * i, 0f })]);
        var store = new SettingsStore(folder);
        store.SetInt("first", 1);
        store.SetInt("SceneSaved", level);
        store.SetString("coin", coins.ToString());
        store.SetString("earnedInThisLevel", earned.ToString());
        store.Flush();
    }

    public static SaveableObject Pin(string id, Vector3 at)
    {
        var pin = new SaveableObject { ID = id, ItemType = 1 };
        pin.SetPosition(at);
        return pin;
    }
}
