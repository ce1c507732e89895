using System.Globalization;
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.Persistence;

/// <summary>
/// The saved-record check of an item placed on the board (a pin, a booster): it needs a position, finite and on the
/// board. Kept apart from <see cref="SavedRecordCheck"/>, which finds the board, so the item kinds can name it
/// without reaching the managers.
/// </summary>
public static class PlacedItemCheck
{
    /// <summary>Why the record cannot be brought back onto the board, or null when it can.</summary>
    public static string? Problem(SaveableObject record, Bounds2D? area)
    {
        if (record.positions is not { Length: 3 } p) return "no position";
        return OnBoard(p[0], p[1], p[2], area) ? null
            : string.Create(CultureInfo.InvariantCulture, $"position ({p[0]}, {p[1]}, {p[2]}) is off the board");
    }

    /// <summary>Finite, not deeper than <see cref="SavedRecordCheck.MaxDepth"/>, and within
    /// <see cref="SavedRecordCheck.FarOffBoard"/> of the board's box (or <see cref="SavedRecordCheck.MaxCoordinate"/>
    /// of the origin when there is no board).</summary>
    public static bool OnBoard(float x, float y, float z, Bounds2D? area)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z) || MathF.Abs(z) > SavedRecordCheck.MaxDepth) return false;
        if (area is not { } a) return MathF.Abs(x) <= SavedRecordCheck.MaxCoordinate && MathF.Abs(y) <= SavedRecordCheck.MaxCoordinate;
        var margin = new Vector2(SavedRecordCheck.FarOffBoard);
        return new Bounds2D(a.Min - margin, a.Max + margin).Contains(new Vector2(x, y));
    }
}
