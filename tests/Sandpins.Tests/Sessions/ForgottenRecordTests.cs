using System.Text;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Sessions;

/// <summary>
/// An index that reads but lists the wrong identifiers does not lose the board: every whole record file of the game's
/// own name that holds the item it is named for comes back, with one log line, and the index is saved again.
/// </summary>
public class ForgottenRecordTests
{
    private const string BallA = SavedBoards.BallA, BallB = SavedBoards.BallB, PinA = SavedBoards.PinA, PinB = SavedBoards.PinB;
    private static readonly string[] All = [BallA, BallB, PinA, PinB];

    private static void Index(string folder, string text) => Assert.True(SaveFiles.SaveObject(text, folder + SaveFiles.IndexFileName));

    /// <summary>Flips the lowest bit of the first byte of the index file's text matching <paramref name="which"/>.</summary>
    private static void FlipBit(string folder, Func<byte, bool> which, int occurrence = 0)
    {
        var path = folder + SaveFiles.IndexFileName;
        var bytes = File.ReadAllBytes(path);
        int text = bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(BallA));
        int at = Enumerable.Range(text, bytes.Length - text).Where(i => which(bytes[i])).ElementAt(occurrence);
        bytes[at] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>name → (what is done to the saved board, balls and pins expected, the identifiers the index lists after)</summary>
    public static TheoryData<string> Cases => new(Fixtures.Keys);

    private static readonly Dictionary<string, (Action<string> damage, int balls, int pins, string[] listed)> Fixtures = new()
    {
        ["lists too few"] = (f => Index(f, BallA + ";"), 2, 2, All),
        ["lists none"] = (f => Index(f, ""), 2, 2, All),
        ["lists wrong ids"] = (f => Index(f, "999;1218753459999;"), 2, 2, All),
        ["lists a repeat and a stranger"] = (f => Index(f, PinA + ";" + PinA + ";abc;" + BallB + ";"), 2, 2, [PinA, BallB, BallA, PinB]),
        ["a bit flipped in a digit"] = (f => FlipBit(f, b => b == (byte)'4'), 2, 2, [BallB, PinA, PinB, BallA]),
        // The first identifier turns into the second's, which is then listed twice and the first not at all.
        ["a bit flipped into another identifier"] = (f => FlipBit(f, b => b == (byte)'4', occurrence: 1), 2, 2, [BallB, PinA, PinB, BallA]),
        ["a bit flipped in a separator"] = (f => FlipBit(f, b => b == (byte)';'), 2, 2, [PinA, PinB, BallA, BallB]),
        ["a forgotten record that is damaged"] = (f =>
        {
            Index(f, PinA + ";" + PinB + ";" + BallB + ";");
            File.WriteAllBytes(f + "/item" + BallA + ".dat", [1, 2, 3, 4]);
        }, 1, 2, [PinA, PinB, BallB]),
        ["a forgotten record of another item"] = (f =>
        {
            Index(f, PinA + ";" + PinB + ";" + BallB + ";");
            File.Copy(f + "/item" + BallB + ".dat", f + "/item" + BallA + ".dat", overwrite: true);
        }, 1, 2, [PinA, PinB, BallB]),
        ["a forgotten ball the game could not make"] = (f =>
        {
            Index(f, PinA + ";" + PinB + ";" + BallB + ";");
            Assert.True(SaveFiles.SaveObject(new SaveableObject { ID = BallA, Level = -1 }, f + "/item" + BallA + ".dat"));
        }, 1, 2, [PinA, PinB, BallB, BallA]),
        ["a file of another name"] = (f =>
        {
            Index(f, PinA + ";" + PinB + ";" + BallB + ";");
            File.Move(f + "/item" + BallA + ".dat", f + "/item" + BallA + ".dat.old");
        }, 1, 2, [PinA, PinB, BallB]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Whole_records_the_index_forgets_are_brought_back_and_the_index_is_saved_again(string name)
    {
        var (damage, balls, pins, listed) = Fixtures[name];
        using var folder = new TempFolder();
        SavedBoards.Write(folder.Path);
        damage(folder.Path);

        var world = GameWorlds.Boot(folder.Path);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(40);
        Assert.Equal(balls, world.FindObjectsOfType<Ball>().Count(b => !b.isClone));
        Assert.Equal(pins, world.FindObjectsOfType<Pin>().Count);
        bool forgot = listed.Length > 0 && name != "a file of another name" && !name.Contains("damaged") && !name.Contains("another item");
        Assert.Equal(forgot, world.Log.Recent.Any(l => l.Contains("allItems.dat does not list") && l.Contains("saved again")));
        Assert.Equal(0, world.Log.ErrorCount);

        // The index lists the board now; the next start loads the same and says nothing more about it.
        GameWorlds.WaitForWrites(folder.Path);
        var files = new SaveFiles(folder.Path);
        if (forgot) Assert.Equal(listed, files.LoadItemIds());
        var again = GameWorlds.Boot(folder.Path);
        again.Frames(40);
        Assert.Equal(balls, again.FindObjectsOfType<Ball>().Count(b => !b.isClone));
        Assert.Equal(pins, again.FindObjectsOfType<Pin>().Count);
        Assert.DoesNotContain(again.Log.Recent, l => l.Contains("does not list") || l.Contains("is damaged") || l.Contains("rebuilt"));
    }
}
