using Sandpins.Engine;
using Sandpins.Game;

namespace Sandpins.Tests.Support;

/// <summary>Boots the real game headless, the way the program does, for session tests.</summary>
public static class GameWorlds
{
    // The disk of the last world booted on each folder: a run starts only once the run before it on the same folder
    // is over, its writer done (or dead, for a run "killed" by a failing file system).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SaveDisk> lastDisk = new();

    public static World Boot(string? dataFolder = null, string? remoteJson = null, int? level = null,
        IReadOnlyList<KeyValuePair<string, string>>? sets = null, int seed = 7, string? assets = null, IFileSystem? fileSystem = null,
        Sandpins.Game.Services.Ads.Local.AdStandInOptions? ads = null, Action<World>? beforeBoot = null, ILocalClock? clock = null)
    {
        if (dataFolder != null) WaitForWrites(dataFolder);
        string? remoteFile = null;
        if (remoteJson != null)
        {
            remoteFile = Path.Combine(dataFolder ?? Path.GetTempPath(), $"remote-{Guid.NewGuid():N}.json");
            File.WriteAllText(remoteFile, remoteJson);
        }
        var world = GameBootstrap.CreateWorld(new GameRunOptions
        {
            DataFolder = dataFolder,
            RemoteConfigFile = remoteFile,
            RandomSeed = seed,
            StoreValues = sets ?? [],
            Level = level,
            AssetsFolder = assets,
            LevelsFolder = TestWorlds.LevelsFolder,
            FileSystem = fileSystem,
            Clock = clock,
            Ads = ads ?? new(),
        });
        if (dataFolder != null) lastDisk[Path.GetFullPath(dataFolder)] = world.Disk;
        beforeBoot?.Invoke(world);
        GameBootstrap.Boot(world);
        return world;
    }

    /// <summary>Waits until the last world booted on the folder has put everything it saved on the disk, for a test
    /// that reads the files as the next start would (or removes the folder).</summary>
    public static void WaitForWrites(string dataFolder)
    {
        if (lastDisk.TryGetValue(Path.GetFullPath(dataFolder), out var disk)) disk.WaitForWrites();
    }

    /// <summary>Waits for the folder's last world like <see cref="WaitForWrites"/>, and forgets it (the folder goes).</summary>
    public static void Forget(string dataFolder)
    {
        if (lastDisk.TryRemove(Path.GetFullPath(dataFolder), out var disk)) disk.WaitForWrites();
    }
}

/// <summary>A fresh folder under the temp folder, removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sandpins-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A save still being written would bring the folder back.
        GameWorlds.Forget(Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
