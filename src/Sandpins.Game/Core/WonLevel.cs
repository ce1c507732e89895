using Sandpins.Engine;

namespace Sandpins.Game.Core;

/// <summary>
/// The record that the level at the stored index is won and the player has not moved on yet. A win clears the board
/// and lays out the next level's ball and pin at once, but the index moves only when the player presses Next; a game
/// that ends on the win panel (a quit, a crash, a kill) would otherwise start on the won level again with nothing
/// earned, and report its win a second time. The win writes this record in its own commit; the next build of the
/// "Game" scene finds it and moves on as Next would have, so the next start opens the next level's board.
/// (Showing the win panel again instead was rejected: the win was already shown, paid and reported, the panel's only
/// control is Next, and behind it would stand the won level's template with the next level's board.)
/// </summary>
public static class WonLevel
{
    private static readonly StoreKey Key = StoreKeys.LevelWon;

    /// <summary>Notes, inside the win's commit, that the level at the stored index is won.</summary>
    public static void Record(SettingsStore store) => Key.WriteInt(store, SceneManagement.loadLastIndex());

    /// <summary>The player moved on (or was put on a level on purpose): nothing is pending any more.</summary>
    public static void Forget(SettingsStore store) => store.DeleteKey(Key.Name);

    /// <summary>
    /// Before the "Game" scene is built: when the stored level is recorded as won, moves on to the next one, as Next
    /// would have. A record of another level (the index was changed since) is dropped. Folders without the record,
    /// written before it existed, start as they are.
    /// </summary>
    public static void CarryOn(World world)
    {
        var store = world.Store;
        if (!store.HasKey(Key.Name)) return;
        long? won = Key.TryRead(store);
        int stored = SceneManagement.loadLastIndex();
        if (won == stored && won >= 1)
        {
            SceneManagement.save();
            world.Log.Info($"level {stored} was won before the game last closed: level {SceneManagement.loadLastIndex()} begins");
        }
        Forget(store);
    }
}
