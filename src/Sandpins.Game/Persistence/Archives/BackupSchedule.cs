using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Persistence.Archives;

/// <summary>
/// Takes the rolling backups of the board: at most one every <see cref="IntervalSeconds"/> of the wall clock, and only
/// when something was saved since the last one, and one after every level won (once the win's commit is on the disk).
/// The newest <see cref="ArchiveShelf.BackupsKept"/> are kept.
/// </summary>
public sealed class BackupSchedule : Manager<BackupSchedule>
{
    /// <summary>Wall-clock seconds between two backups taken for the time: 10 minutes.</summary>
    public const double IntervalSeconds = 600;
    /// <summary>Seconds of real time between two looks at whether one is due.</summary>
    public const float CheckInterval = 5f;

    private long savesAtLastBackup;
    private DateTime? lastBackupUtc;
    private bool winPending;
    private float sinceCheck;

    /// <summary>Backups this run took, by why.</summary>
    public Dictionary<string, int> Taken { get; } = new(StringComparer.Ordinal);

    public override void OnCreated()
    {
        base.OnCreated();
        World.Scenes.SceneLoaded += HookScene;
        savesAtLastBackup = World.Disk.SaveCount;
        lastBackupUtc = ArchiveShelf.Backups(World)?.List().FirstOrDefault()?.Summary?.CreatedUtc;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        World.Scenes.SceneLoaded -= HookScene;
    }

    private void HookScene(string scene)
    {
        if (GameManager.InstanceOrNull is { } gm) gm.WinAction += () => winPending = true;
    }

    public override void OnFrame()
    {
        if (World.Options.DataFolder == null || World.Disk.InCommit) return;
        if (winPending)
        {
            winPending = false;
            Take("level won");
            return;
        }
        sinceCheck += World.Time.UnscaledDeltaTime;
        if (sinceCheck < CheckInterval) return;
        sinceCheck = 0;
        if (World.Disk.SaveCount == savesAtLastBackup) return;
        var now = World.Clock.Now.ToUniversalTime();
        // A clock set back behind the last backup makes one due at once rather than never.
        if (lastBackupUtc is { } last && now >= last && (now - last).TotalSeconds < IntervalSeconds) return;
        Take("every 10 minutes");
    }

    /// <summary>Takes a backup now. Returns its path, or null with the reason.</summary>
    public string? Take(string reason)
    {
        var shelf = ArchiveShelf.Backups(World);
        if (shelf == null) return null;
        var path = shelf.Add(reason, out _);
        savesAtLastBackup = World.Disk.SaveCount;
        lastBackupUtc = World.Clock.Now.ToUniversalTime();
        if (path == null) return null;
        shelf.Prune(ArchiveShelf.BackupsKept);
        Taken[reason] = Taken.GetValueOrDefault(reason) + 1;
        World.Log.Info($"backup taken ({reason}): {Path.GetFileName(path)}");
        return path;
    }
}
