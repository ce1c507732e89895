namespace Sandpins.Engine;

/// <summary>
/// Loads shipped data by resource path: "LevelData/Level3" reads "assets/LevelData/Level3.json" next to the
/// program. Paths are checked to stay inside the assets folder.
/// </summary>
public sealed class ResourceLoader
{
    public ResourceLoader(string assetsFolder) => AssetsFolder = Path.GetFullPath(assetsFolder);

    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public string AssetsFolder { get; }

    /// <summary>The full file path of a resource, or null when the path would leave the assets folder.</summary>
    public string? PathOf(string resourcePath, string extension = ".json")
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || resourcePath.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(AssetsFolder, resourcePath + extension));
        var root = AssetsFolder.EndsWith(Path.DirectorySeparatorChar) ? AssetsFolder : AssetsFolder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    public bool TryLoadText(string resourcePath, out string text, string extension = ".json")
    {
        text = "";
        var path = PathOf(resourcePath, extension);
        if (path == null || !File.Exists(path)) return false;
        try { text = File.ReadAllText(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
