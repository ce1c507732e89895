namespace Sandpins.Engine;

/// <summary>
/// Loads shipped data by resource path: "LevelData/Level3" reads "assets/LevelData/Level3.json" next to the
/// program. Extra folders can be mounted under a resource folder ("LevelData" → a folder of test boards); the
/// shipped assets come first, so a mount only adds what the game does not ship. Paths are checked to stay inside
/// the folder they resolve to.
/// </summary>
public sealed class ResourceLoader
{
    private readonly List<(string prefix, string folder)> mounts = new();

    public ResourceLoader(string assetsFolder) => AssetsFolder = Path.GetFullPath(assetsFolder);

    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public string AssetsFolder { get; }

    /// <summary>Files of <paramref name="folder"/> answer for "<paramref name="resourceFolder"/>/name" when the
    /// assets have no such file.</summary>
    public void Mount(string resourceFolder, string folder) =>
        mounts.Add((resourceFolder.TrimEnd('/') + "/", Path.GetFullPath(folder)));

    /// <summary>The full file path of a resource in the shipped assets, or null when the path would leave them.</summary>
    public string? PathOf(string resourcePath, string extension = ".json") => Inside(AssetsFolder, resourcePath, extension);

    /// <summary>The file that answers for a resource: the shipped one if it exists, else a mounted one; null when none does.</summary>
    public string? FindFile(string resourcePath, string extension = ".json")
    {
        var shipped = PathOf(resourcePath, extension);
        if (shipped != null && File.Exists(shipped)) return shipped;
        foreach (var (prefix, folder) in mounts)
        {
            if (!resourcePath.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var mounted = Inside(folder, resourcePath[prefix.Length..], extension);
            if (mounted != null && File.Exists(mounted)) return mounted;
        }
        return null;
    }

    public bool Exists(string resourcePath, string extension = ".json") => FindFile(resourcePath, extension) != null;

    /// <summary>Largest text resource read, bytes (a level template is a few kilobytes).</summary>
    public const long MaxTextBytes = 1024 * 1024;

    public bool TryLoadText(string resourcePath, out string text, string extension = ".json") =>
        TryLoadText(resourcePath, out text, out _, extension);

    /// <summary>
    /// The text of a resource, read as untrusted input like any file of the data folder (a mounted folder is anyone's):
    /// only a regular file of at most <see cref="MaxTextBytes"/>. False with <paramref name="problem"/> ("missing", or
    /// why it cannot be read) otherwise.
    /// </summary>
    public bool TryLoadText(string resourcePath, out string text, out string problem, string extension = ".json")
    {
        text = "";
        problem = "missing";
        var path = FindFile(resourcePath, extension);
        if (path == null) return false;
        return TryReadText(path, out text, out problem);
    }

    /// <summary>A text file through the same checks as <see cref="TryLoadText(string, out string, out string, string)"/>.</summary>
    public static bool TryReadText(string path, out string text, out string problem)
    {
        text = "";
        var read = RegularFile.Read(path, MaxTextBytes);
        if (read.Bytes == null)
        {
            problem = read.Status == FileReadStatus.Missing ? "missing" : $"cannot be read ({read.Problem})";
            return false;
        }
        using var reader = new StreamReader(new MemoryStream(read.Bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        problem = "";
        return true;
    }

    private static string? Inside(string folder, string resourcePath, string extension)
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || resourcePath.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(folder, resourcePath + extension));
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
