using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Growth;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Sessions;

/// <summary>The game's saves go to the disk behind the frame: with the disk stuck, play goes on at full speed, and the
/// quit waits until everything played is on the disk.</summary>
public class SaveWriterSessionTests
{
    [Fact]
    public void Buying_merging_dropping_and_the_settings_never_wait_for_a_stuck_disk_and_the_quit_saves_them_all()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 100_000, balls: [1, 1, 1], pins: [GrowthBoards.PinLeft]);
        var fs = new GatedFileSystem();
        var world = GrowthBoards.Start(folder.Path, fileSystem: fs);
        Assert.True(world.Disk.WaitForWrites());
        var onDisk = File.ReadAllText(folder.File(SettingsStore.FileName));

        fs.Hold();
        var mouse = new Mouse(world);
        var pin = world.FindObjectsOfType<Pin>().Single();
        var moved = new Vector3(0.5f, -2.5f, 0);
        mouse.Carry(pin.Transform.Position, moved);
        mouse.Release();
        Assert.True(world.Ui.Click("NewBall"));
        world.Frames(60);
        Assert.True(world.Ui.Click("Merge"));
        world.Frames(180); // the merge plays out; the settings are written more than once meanwhile
        long coins = DataManager.Instance.Coin;
        Assert.True(coins < 100_000);
        Assert.Equal("1,2", GrowthBoards.Balls(world));

        // Nothing of it waited on the game's thread, and nothing reached the disk yet.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, fs.Waited);
        Assert.NotEmpty(fs.Waited);
        Assert.Equal(onDisk, File.ReadAllText(folder.File(SettingsStore.FileName)));

        // The quit waits for the disk, however long it takes to come back.
        var released = Task.Run(async () =>
        {
            await Task.Delay(300);
            fs.Release();
        });
        world.Shutdown();
        Assert.True(released.IsCompleted, "the quit returned before the disk took the saves");
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), new SettingsStore(folder.Path).GetString("coin"));
        Assert.Equal("1,2", GrowthBoards.SavedBalls(folder.Path));

        var again = GrowthBoards.Start(folder.Path);
        Assert.Equal(coins, DataManager.Instance.Coin);
        Assert.Equal("1,2", GrowthBoards.Balls(again));
        var expected = moved with { Z = MoveableObject.FrontOfBoard };
        Assert.Contains(again.FindObjectsOfType<Pin>(), p => Vector3.Distance(expected, p.Transform.Position) < 1e-3f);
    }
}
