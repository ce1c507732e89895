namespace Sandpins.Engine;

/// <summary>The per-user folder where the game keeps its settings, saves, events and log.</summary>
public static class DataFolder
{
    public const string AppName = "Sandpins";

    /// <summary>XDG data home on Linux, Application Support on macOS, the roaming app-data folder on Windows.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is invalid and must be ignored.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, AppName);
    }

    public static string Resolve(string? overrideFolder)
    {
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(overrideFolder) ? Default() : overrideFolder);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
