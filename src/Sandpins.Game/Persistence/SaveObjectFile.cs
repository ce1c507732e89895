using Sandpins.Engine;
using Sandpins.Game.Persistence.Nrbf;

namespace Sandpins.Game.Persistence;

/// <summary>
/// One saved object per file. Writes are atomic (a crash leaves the old file or the new one, never half of
/// each); reads are capped in size and turn every failure into "nothing".
/// </summary>
public static class SaveObjectFile
{
    /// <summary>
    /// Largest file we read, in bytes. A dug point costs 31 bytes in our layout, so this holds about 135,000
    /// points, well above any real history, while keeping a hostile file from costing real memory.
    /// </summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Writes an index text (string), an item record (<see cref="SaveableObject"/>) or the dug points
    /// (list of float arrays). False for any other object or any failure.
    /// </summary>
    public static bool Save(object? saveObject, string path)
    {
        var bytes = Encode(saveObject);
        return bytes is not null && AtomicFile.TryWriteAllBytes(path, bytes);
    }

    /// <summary>The file's bytes for an index text, an item record or the dug points; null for anything else.</summary>
    public static byte[]? Encode(object? saveObject)
    {
        try
        {
            return saveObject switch
            {
                string text => IndexFileFormat.Write(text),
                SaveableObject record => ItemRecordFormat.Write(record),
                List<float[]> points => DugPointsFormat.Write(points),
                _ => null,
            };
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The object stored at <paramref name="path"/> if it is of type <typeparamref name="T"/>; otherwise null.</summary>
    public static T? Load<T>(string path) where T : class => Decode<T>(ReadCapped(path));

    /// <summary>The object in <paramref name="bytes"/> if it is of type <typeparamref name="T"/>; otherwise null.</summary>
    public static T? Decode<T>(byte[]? bytes) where T : class
    {
        if (bytes is null) return null;
        object? loaded = typeof(T) == typeof(string) ? IndexFileFormat.Read(bytes)
            : typeof(T) == typeof(SaveableObject) ? ItemRecordFormat.Read(bytes)
            : typeof(T) == typeof(List<float[]>) ? DugPointsFormat.Read(bytes)
            : null;
        return loaded as T;
    }

    /// <summary>The whole file, or null when it is missing, unusable (not a regular file, empty) or larger than
    /// <see cref="MaxFileBytes"/>.</summary>
    internal static byte[]? ReadCapped(string path) => RegularFile.Read(path, MaxFileBytes).Bytes;
}
