using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Persistence;

/// <summary>
/// What a saved record or dug point may hold: values the game itself could have made. Anything else (a ball level
/// below 1, an unknown item kind, a position that is not finite or lies far off the board) comes from damage or
/// tampering and is left out rather than handed to the factory.
/// </summary>
public static class SavedRecordCheck
{
    /// <summary>How far past the board's lost-ball box a saved position may lie, world units.</summary>
    public const float FarOffBoard = 2f;
    /// <summary>Largest depth (z) a saved position may have, world units.</summary>
    public const float MaxDepth = 50f;
    /// <summary>Largest coordinate accepted when there is no board to compare with, world units.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>The board's box balls stay in, or null when no level is placed.</summary>
    public static Bounds2D? Area(World world) => world.FindObjectOfType<BoardBounds>()?.Area;

    /// <summary>Whether a saved position is finite and lies on the board (or, with no board, near the origin).</summary>
    public static bool OnBoard(float x, float y, float z, Bounds2D? area) => PlacedItemCheck.OnBoard(x, y, z, area);

    /// <summary>Why the record cannot be brought back, or null when it can: a ball's level, or the check its kind
    /// declares.</summary>
    public static string? Problem(SaveableObject record, Bounds2D? area)
    {
        if (record.ItemType == (int)ItemType.Null)
            return record.Level is >= 1 and <= Ball.MaxLevel ? null : $"ball level {record.Level.ToString(CultureInfo.InvariantCulture)}";
        if (ItemKinds.OfType(record.ItemType) is { } kind) return kind.RecordProblem(record, area);
        return $"unknown item kind {record.ItemType.ToString(CultureInfo.InvariantCulture)}";
    }
}
