using System.Numerics;

namespace Sandpins.Game.Persistence;

/// <summary>
/// The saved record of one ball, pin or booster. Field names and order are the on-disk member names, so they
/// stay exactly as they are written in the files (lower-case <c>positions</c> included).
/// </summary>
public sealed record class SaveableObject
{
    /// <summary>The time-stamp identifier; also names the record's file.</summary>
    public string? ID;
    /// <summary>World position (x, y, z) of a pin or booster; none for balls, which come back at the spawn point.</summary>
    public float[]? positions;
    /// <summary>0 ball, 1 pin, 2 booster.</summary>
    public int ItemType;
    /// <summary>The ball's level; 0 for pins and boosters.</summary>
    public int Level;

    /// <summary>
    /// Who writes a record when it asks to be saved. The save manager installs itself here; until then
    /// <see cref="SaveMe"/> does nothing, which keeps records usable in headless code and tests.
    /// </summary>
    public static Action<SaveableObject>? Saver { get; set; }

    public void SetID(string id) => ID = id;
    public void SetType(int type) => ItemType = type;
    /// <summary>Stores a new array, so a record never shares its position with another record.</summary>
    public void SetPosition(Vector3 pos) => positions = [pos.X, pos.Y, pos.Z];
    public void SetLevel(int level) => Level = level;

    /// <summary>The stored position; the origin when there is none (balls) or the array is short.</summary>
    public Vector3 GetPosition() =>
        positions is { Length: >= 3 } p ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero;

    public int GetItemType() => ItemType;

    public void SaveMe() => Saver?.Invoke(this);
}
