using Sandpins.Game.Core;
using Sandpins.Game.Persistence.Archives;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Persistence;

/// <summary>
/// A recorded session packs its board on another thread while the game goes on: what it packs must be the board as it
/// was taken, whatever the settings became since.
/// </summary>
public class BoardSnapshotTests
{
    [Fact]
    public void A_board_taken_and_then_played_on_packs_as_it_stood_when_taken()
    {
        using var folder = new TempFolder();
        SavedBoards.Write(folder.Path);
        var world = ArchiveFixtures.Folder(folder.Path);
        var then = BoardArchive.Read(BoardArchive.Build(world, folder.Path, "export"), out _)!;
        var taken = BoardArchive.Take(world, BoardFiles.Collect(world, folder.Path));

        StoreKeys.Coin.Write(world.Store, 987_654_321);
        world.Store.SetString("playedOn", "yes");
        var packed = Task.Run(() => BoardArchive.Pack(taken, "export")).Result;
        var now = BoardArchive.Read(BoardArchive.Build(world, folder.Path, "export"), out _)!;
        world.Log.Dispose();

        var read = BoardArchive.Read(packed, out var problem);
        Assert.True(read != null, problem);
        Assert.Equal(then.Summary with { CreatedUtc = default }, read.Summary with { CreatedUtc = default });
        Assert.Equal(then.Settings.OrderBy(e => e.Key), read.Settings.OrderBy(e => e.Key));
        Assert.False(read.Settings.ContainsKey("playedOn"));
        Assert.NotEqual(now.Summary.BoardKey, read.Summary.BoardKey);
        Assert.Equal(then.Files.Keys.Order(), read.Files.Keys.Order());
    }
}
