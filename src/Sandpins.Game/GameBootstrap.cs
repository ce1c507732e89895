using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence.Archives;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.Services.Analytics;
using Sandpins.Game.Services.Publisher;
using Sandpins.Game.Services.Review;

namespace Sandpins.Game;

/// <summary>What a run of the game needs to know before the first frame.</summary>
public sealed class GameRunOptions
{
    /// <summary>The data folder; null keeps settings, saves and events in memory (tests).</summary>
    public string? DataFolder { get; init; }
    public string? RemoteConfigFile { get; init; }
    public string? AssetsFolder { get; init; }
    /// <summary>A folder of extra level templates (LevelN.json) for numbers the game does not ship: test boards.</summary>
    public string? LevelsFolder { get; init; }
    public bool Headless { get; init; } = true;
    public bool EchoLog { get; init; }
    public int? RandomSeed { get; init; }
    public ILocalClock? Clock { get; init; }
    /// <summary>Settings stored before boot, as text, with the kind each key is kept as.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> StoreValues { get; init; } = [];
    /// <summary>Level index stored before boot.</summary>
    public int? Level { get; init; }
    /// <summary>How files are written; the real disk unless a test stands in a full or failing one.</summary>
    public IFileSystem? FileSystem { get; init; }
    /// <summary>Saves are written on the disk's writer thread, behind the frame; false writes each one before the call
    /// that made it returns (for measuring what that costs the frame).</summary>
    public bool WriteSavesBehind { get; init; } = true;
    /// <summary>Level-1 balls put on the board when the game scene first loads, unsaved, for measuring (0: none).</summary>
    public int StressBalls { get; init; }
    /// <summary>Settle the collector after a scene loads and after the saved board is back (<see cref="World.SettleMemory"/>):
    /// the program's runs do, tests do not.</summary>
    public bool SettleMemoryAfterLoading { get; init; }
    /// <summary>What the simulated ads and the review prompt do; none available unless a run says otherwise.</summary>
    public AdStandInOptions Ads { get; init; } = new();
}

/// <summary>Wires a world for the game: stores, services and scenes, then boots. Window and headless runs share it.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// Throws <see cref="NewerDataFormatException"/>, before writing anything, when the data folder was written by a
    /// newer build.
    /// </summary>
    public static World CreateWorld(GameRunOptions options)
    {
        var folder = options.DataFolder;
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
            // First of all: a newer build's folder is left exactly as it is, log file included.
            DataFormat.EnsureNotNewer(folder);
        }
        var log = new Log(folder, options.EchoLog);
        var disk = new SaveDisk(options.FileSystem, log, options.WriteSavesBehind);
        if (folder != null)
        {
            AtomicFile.CleanStaleTemporaries(folder);
            // An archive is written the same way: a backup or export killed half way leaves its temporary on its shelf.
            foreach (var shelf in ArchiveShelf.Folders) AtomicFile.CleanStaleTemporaries(Path.Combine(folder, shelf));
            // Before anything reads the files: finish a commit that a killed run left half done.
            int finished = CommitJournal.Recover(disk, folder);
            if (finished > 0) log.Info($"finished a save that was cut short ({finished} files)");
        }
        var store = new SettingsStore(folder, log, disk);
        var world = new World(new WorldOptions
        {
            Log = log,
            Store = store,
            Disk = disk,
            Clock = options.Clock,
            RandomSeed = options.RandomSeed ?? Environment.TickCount,
            AssetsFolder = options.AssetsFolder,
            ResourceMounts = options.LevelsFolder == null ? [] : [(SceneManagement.TemplateFolder, options.LevelsFolder)],
            DataFolder = folder,
            Headless = options.Headless,
            SettleMemoryAfterLoading = options.SettleMemoryAfterLoading,
        });
        if (folder != null) log.Info($"data folder {folder}");
        if (options.LevelsFolder != null && !Directory.Exists(options.LevelsFolder))
            log.Warning($"levels folder {options.LevelsFolder} not found; only the shipped templates are played");

        foreach (var (key, value) in options.StoreValues)
            if (!StoreKeys.TrySet(store, key, value, out var warning) || warning != "") log.Warning($"--set {key}={value}: {warning}");
        if (options.Level is { } level)
        {
            store.SetInt(SceneManagement.SceneSavedKey, level);
            // A level asked for is played, won or not.
            WonLevel.Forget(store);
        }

        var events = new JsonLinesEventReporter(folder, disk, world.Time);
        world.Services.Set<IEventReporter>(events);
        var remotePath = options.RemoteConfigFile ?? (folder == null ? null : Path.Combine(folder, JsonFileRemoteConfig.DefaultFileName));
        if (options.RemoteConfigFile != null && !File.Exists(options.RemoteConfigFile))
            log.Warning($"remote config {options.RemoteConfigFile} not found; using built-in defaults");
        world.Services.Set<IRemoteConfig>(new JsonFileRemoteConfig(remotePath, log));
        world.Services.Set<IAttribution>(new LoggingAttribution(log, events));
        // Local stand-ins for the platform's ad, review and analytics services.
        var ads = new LocalAdNetwork(world, options.Ads);
        world.Services.Set<IAdFacade>(ads);
        world.Services.Set<IAdMediation>(ads);
        world.Services.Set<IReviewService>(new LocalReviewService(world, options.Ads.ReviewFails));
        var analytics = new LocalAnalytics(log, events);
        world.Services.Set<IAnalyticsService>(analytics);
        world.Services.Set<ISocialSdk>(analytics);
        world.Services.Set<IGameStats>(analytics);

        GameScenes.Register(world);
        Diagnostics.StressBalls.AddToFirstGameScene(world, options.StressBalls);
        Diagnostics.MemoryWatch.AddToFirstScene(world);
        return world;
    }

    /// <summary>Builds the boot scene; its first frame opens "Game".</summary>
    public static void Boot(World world) => world.Scenes.Boot(GameScenes.Boot);
}
