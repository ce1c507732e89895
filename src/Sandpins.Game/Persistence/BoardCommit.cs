using Sandpins.Engine;

namespace Sandpins.Game.Persistence;

/// <summary>
/// One change of the saved game that touches both the settings store (coins, counters, flags) and the save files
/// (records, index, dug points): a won level, the first-start gift, a purchase, a merge, a drop, a rewarded spawn.
/// Open it, make the changes through the usual calls (the wallet, <see cref="SaveManager"/>), then
/// <see cref="Complete"/>: the store and every file written meanwhile reach the disk as one commit, and a crash
/// at any moment leaves either all of it or none. Disposed without <see cref="Complete"/> (an exception on the
/// way), nothing is written and the store's values go back to what they were; objects already made in the scene
/// are the caller's to deal with. Commits nest: an inner one joins the outer one.
/// </summary>
public sealed class BoardCommit : IDisposable
{
    private readonly World world;
    private readonly IReadOnlyDictionary<string, (SettingKind kind, object value)> storeBefore;
    private bool closed;

    public BoardCommit(World world)
    {
        this.world = world;
        storeBefore = world.Store.Snapshot();
        world.Disk.BeginCommit();
    }

    /// <summary>Writes everything. True when it is on the disk; false when the disk refused it for now (it is kept
    /// and written with the next change that goes through) or an inner commit was abandoned.</summary>
    public bool Complete()
    {
        if (closed) return false;
        if (world.Disk.CommitAbandoned)
        {
            Dispose();
            return false;
        }
        closed = true;
        world.Store.Flush();
        return world.Disk.EndCommit(complete: true);
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        world.Disk.EndCommit(complete: false);
        world.Store.Restore(storeBefore);
    }
}
