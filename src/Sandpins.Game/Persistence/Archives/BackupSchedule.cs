using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Persistence.Archives;

/// <summary>
/// Takes the rolling backups of the board: at most one every <see cref="IntervalSeconds"/> of the wall clock, and only
/// when the board is not the one the last backup holds (a game left paused for hours does not fill the shelf with
/// copies of one board, pushing the older ones out), and one after every level won (once the win's commit is on the
/// disk). The newest <see cref="ArchiveShelf.BackupsKept"/> are kept.
/// </summary>
public sealed class BackupSchedule : Manager<BackupSchedule>
{
    /// <summary>Wall-clock seconds between two backups taken for the time: 10 minutes.</summary>
    public const double IntervalSeconds = 600;
    /// <summary>Seconds of real time between two looks at whether one is due, and after a look that found the board
    /// as it was.</summary>
    public const float CheckInterval = 5f, UnchangedRecheck = 60f;

    private DateTime? lastBackupUtc;
    private string lastBoard = "";
    private bool winPending;
    private float nextCheck = CheckInterval;

    /// <summary>Backups this run took, by why.</summary>
    public Dictionary<string, int> Taken { get; } = new(StringComparer.Ordinal);

    public override void OnCreated()
    {
        base.OnCreated();
        GameEvents.Of(World).LevelWon += OnLevelWon;
        var newest = ArchiveShelf.Backups(World)?.List().FirstOrDefault()?.Summary;
        lastBackupUtc = newest?.CreatedUtc;
        lastBoard = newest?.BoardKey ?? "";
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        GameEvents.Of(World).LevelWon -= OnLevelWon;
    }

    private void OnLevelWon() => winPending = true;

    public override void OnFrame()
    {
        if (World.Options.DataFolder == null || World.Disk.InCommit) return;
        if (winPending)
        {
            winPending = false;
            Take("level won");
            return;
        }
        nextCheck -= World.Time.UnscaledDeltaTime;
        if (nextCheck > 0) return;
        nextCheck = CheckInterval;
        var now = World.Clock.Now.ToUniversalTime();
        // A clock set back behind the last backup makes one due at once rather than never.
        if (lastBackupUtc is { } last && now >= last && (now - last).TotalSeconds < IntervalSeconds) return;
        var files = BoardFiles.Collect(World, World.Options.DataFolder);
        if (BoardArchive.BoardKey(World, files) == lastBoard)
        {
            nextCheck = UnchangedRecheck;
            return;
        }
        Take("every 10 minutes", files);
    }

    /// <summary>Takes a backup now. Returns its path, or null with the reason.</summary>
    public string? Take(string reason, SortedDictionary<string, byte[]>? files = null)
    {
        var shelf = ArchiveShelf.Backups(World);
        if (shelf == null) return null;
        files ??= BoardFiles.Collect(World, World.Options.DataFolder!);
        var path = shelf.Add(reason, out _, files);
        lastBackupUtc = World.Clock.Now.ToUniversalTime();
        if (path == null) return null;
        lastBoard = BoardArchive.BoardKey(World, files);
        shelf.Prune(ArchiveShelf.BackupsKept);
        Taken[reason] = Taken.GetValueOrDefault(reason) + 1;
        World.Log.Info($"backup taken ({reason}): {Path.GetFileName(path)}");
        return path;
    }
}
