using Sandpins.Engine;
using Sandpins.Game.Away;
using Sandpins.Game.Core;
using Sandpins.Game.Statistics;

namespace Sandpins.Game.Persistence.Archives;

/// <summary>
/// Puts another board in place of the one in the data folder (a backup restored, an export imported) or starts a fresh
/// installation, each as one commit: every file of the old board that the new one does not have is deleted, every
/// file of the new one written, the settings replaced, or none of it. The player's preferences (window, sound,
/// motion, scale, questions) stay as they are: they belong to this machine, not to a board. Before anything changes a
/// backup of the board that goes is taken, and without one nothing changes. A running game then loads its scene again
/// from the new files.
/// </summary>
public static class BoardReplacer
{
    /// <summary>Replaces the board with <paramref name="archive"/>. False, with the reason, when nothing was changed.</summary>
    public static bool Replace(World world, ArchiveContents archive, string reason, out string problem) =>
        Change(world, reason, archive.Settings, archive.Files, out problem);

    /// <summary>A fresh installation: no board, no wallet, no level, no statistics; the preferences kept.</summary>
    public static bool StartOver(World world, out string problem) =>
        Change(world, "before starting over", new Dictionary<string, (SettingKind, object)>(), new Dictionary<string, byte[]>(), out problem);

    /// <summary>The backup taken by the world's last change, for the message that says where it is.</summary>
    public static string? LastBackup(World world) => world.Services.Get<LastChange>()?.Backup;

    private sealed class LastChange
    {
        public string? Backup;
    }

    private static bool Change(World world, string reason, IReadOnlyDictionary<string, (SettingKind kind, object value)> settings,
        IReadOnlyDictionary<string, byte[]> files, out string problem)
    {
        var folder = world.Options.DataFolder;
        if (folder == null) { problem = "this run keeps no data folder"; return false; }
        PlayStatistics.InstanceOrNull?.WriteOut();
        var backups = ArchiveShelf.Backups(world)!;
        var backup = backups.Add(reason, out var backupProblem);
        world.Services.Set(new LastChange { Backup = backup });
        if (backup == null)
        {
            problem = $"a backup of the board you have could not be written first ({backupProblem}); nothing was changed";
            return false;
        }
        backups.Prune(ArchiveShelf.BackupsKept);

        var store = world.Store;
        var merged = new Dictionary<string, (SettingKind, object)>(settings, StringComparer.Ordinal);
        foreach (var key in StoreKeys.Preferences)
        {
            merged.Remove(key.Name);
            if (store.KindOf(key.Name) is { } kind) merged[key.Name] = (kind, store.GetRaw(key.Name)!);
        }
        // The new board was not away: the time it spent in a file earns nothing.
        merged[StoreKeys.LastSeen.Name] = (SettingKind.String, WallClock.UnixSeconds(world.Clock).ToString(System.Globalization.CultureInfo.InvariantCulture));

        var commit = new BoardCommit(world);
        try
        {
            foreach (var name in BoardFiles.SaveFileNames(world, folder).ToList())
                if (!files.ContainsKey(name)) world.Disk.Delete(Path.Combine(folder, name));
            foreach (var (name, bytes) in files)
                if (name != BoardFiles.Settings) world.Disk.Write(Path.Combine(folder, name), bytes);
            store.Restore(merged);
            if (!commit.Complete()) world.Log.Info($"{reason}: the new board is saved once the disk takes it");
        }
        finally
        {
            commit.Dispose();
        }
        PlayStatistics.InstanceOrNull?.DropPending();
        Achievements.AchievementTracker.InstanceOrNull?.DropPending();
        IncomeMeter.InstanceOrNull?.Reset();
        world.Log.Info($"the board was replaced ({reason}); the one before is in {backup}");
        problem = "";
        // A running game shows the new board: its scene is built again from the files.
        if (world.Scenes.IsRegistered(SceneManagement.GameScene) && SceneManagement.InstanceOrNull != null) SceneManagement.load();
        return true;
    }
}
