namespace Sandpins.Engine;

/// <summary>The per-user folder where the game keeps its settings, saves, events and log.</summary>
public static class DataFolder
{
    public const string AppName = "Sandpins";

    /// <summary>XDG data home on Linux, Application Support on macOS, the roaming app-data folder on Windows.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(RootedOrThrow(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "the application data folder"), AppName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(RootedOrThrow(home, "the home folder"), "Library", "Application Support", AppName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        return Path.Combine(RootedOrThrow(home, "the home folder (HOME) or XDG_DATA_HOME"), ".local", "share", AppName);
    }

    /// <summary>The folder to use, created when missing. Throws <see cref="DataFolderException"/> when it cannot be.</summary>
    public static string Resolve(string? overrideFolder)
    {
        string folder = overrideFolder ?? "";
        try
        {
            folder = Path.GetFullPath(string.IsNullOrWhiteSpace(overrideFolder) ? Default() : overrideFolder);
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException(folder, e.Message);
        }
    }

    // Without a home there is no per-user folder; a relative one would land wherever the game was started from.
    private static string RootedOrThrow(string path, string what) =>
        !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : throw new DataFolderException("", $"{what} is not set");
}

/// <summary>The data folder cannot be found or created.</summary>
public sealed class DataFolderException(string folder, string reason)
    : Exception(folder.Length > 0 ? $"cannot use the data folder {folder}: {reason}" : $"no data folder: {reason}")
{
    public string Folder { get; } = folder;
    public string Reason { get; } = reason;
}
