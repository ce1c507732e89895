/*
 * Writes a good board, damages its files or stored values, plays it through a start and one pin
 * hit, then starts it again on the same folder. One seeded generator drives all the boards in
 * turn, so a failing board can be repeated only by running those before it, and an added or
 * removed draw changes all that follow. The first start may repair and set files aside; the second
 * must have nothing left to set aside.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Sessions;

/// <summary>
/// Played boards with seeded random damage (mutated save files and settings, hostile stored values) through a real
/// start-up and a first pin hit: no hook fails, the board never grows beyond what was saved (plus the ball and pin a
/// board that cannot earn is given), and the next start finds nothing more to repair.
/// </summary>
public class SaveStartFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Boards = 40;
    private static readonly string[] Files = ["allItems.dat", "item" + SavedBoards.BallA + ".dat", "item" + SavedBoards.PinA + ".dat", "lastPoints.dat", "settings.json", "settings.last-good.json"];
    /// <summary>
    /// Text where a number belongs: not numeric, padded, trailing letters, non-ASCII digits, beyond
    /// double or long, the two ends of long, and a negative.
    /// </summary>
    private static readonly string[] Amounts = ["NaN", "", " 12", "12abc", "١٢", "1e400", "100000000000000000000000", "-9223372036854775808", "9223372036854775807", "-1"];
    private static readonly int[] Indices = [0, -1, int.MinValue, int.MaxValue, 17, 1000];

    /// <summary>
    /// Returns a damaged copy: cut short, bits flipped, four bytes overwritten, or a slice
    /// repeated.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] bytes)
    {
        // An earlier cut in the same board can leave an empty file, and the bit flips below would
        // then index into nothing.
        if (bytes.Length == 0) return [(byte)random.Next(256)];
        switch (random.Next(4))
        {
            // The length drawn is below the full one, so at least one byte is lost, and possibly
            // all of them.
            case 0: return bytes[..random.Next(bytes.Length)];
            case 1:
                bytes = (byte[])bytes.Clone();
                // One to five single-bit flips; two on the same bit cancel out.
                for (int n = random.Next(1, 6); n > 0; n--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 2:
                bytes = (byte[])bytes.Clone();
                // With 10 bytes the offset is 0 to 5. Under four bytes nothing fits, and the Try
                // form leaves them unchanged instead of throwing.
                BitConverter.TryWriteBytes(bytes.AsSpan(random.Next(Math.Max(1, bytes.Length - 4))), random.Next(2) == 0 ? -1 : int.MinValue);
                return bytes;
            default:
                var at = random.Next(bytes.Length);
                // With 10 bytes, at = 8 and a run of 5, the slice stops at the end: bytes 8 and 9
                // are repeated and 12 come back.
                return [.. bytes[..at], .. bytes[at..Math.Min(bytes.Length, at + random.Next(1, 40))], .. bytes[at..]];
        }
    }

    [Fact]
    public void Randomly_damaged_boards_start_play_and_leave_nothing_to_repair_the_next_time()
    {
        var random = new Random(20261224);
        int setAside = 0;
        for (int board = 0; board < Boards; board++)
        {
            using var folder = new TempFolder();
            SavedBoards.Write(folder.Path);
            // The same file can be drawn more than once, so damage can pile up.
            for (int damages = random.Next(1, 4); damages > 0; damages--)
            {
                var path = folder.File(Files[random.Next(Files.Length)]);
                if (File.Exists(path)) File.WriteAllBytes(path, Mutate(random, File.ReadAllBytes(path)));
            }
            if (random.Next(3) == 0)
            {
                var store = new SettingsStore(folder.Path);
                if (random.Next(2) == 0) store.SetString(random.Next(2) == 0 ? "coin" : "earnedInThisLevel", Amounts[random.Next(Amounts.Length)]);
                else store.SetInt("SceneSaved", Indices[random.Next(Indices.Length)]);
                store.Flush();
            }

            var world = GameWorlds.Boot(folder.Path);
            world.Frames(3);
            // The result is not checked, since huge stored earnings may win at start-up, where no
            // menu is shown.
            world.Ui.Click("Play");
            world.Frames(40);
            var balls = world.FindObjectsOfType<Ball>().Where(b => !b.isClone).ToList();
            var pins = world.FindObjectsOfType<Pin>();
            // At most the two saved plus one given, and never none, which also makes the [0] below
            // valid.
            Assert.InRange(balls.Count, 1, 3);
            Assert.InRange(pins.Count, 1, 3);
            // Calls the hook directly, so the hit does not depend on where the ball falls.
            if (GameManager.Instance.GameStatus == GameStatus.Playing)
                pins[0].OnTriggerEnter(balls[0].GetComponent<Collider2D>()!);
            world.Frames(20);
            Assert.True(world.Log.ErrorCount == 0, $"board {board}: {string.Join("\n", world.Log.Recent.Where(l => l.StartsWith("error")))}");
            Assert.True(DataManager.Instance.CurrentLevelsTotalPrice > 0);
            // Only reported at the end; no minimum is required.
            setAside += world.Disk.SetAsideFiles.Count;
            world.Store.Flush();

            var again = GameWorlds.Boot(folder.Path);
            again.Frames(40);
            Assert.Equal(0, again.Log.ErrorCount);
            Assert.True(again.Disk.SetAsideFiles.Count == 0, $"board {board}: set aside again: {string.Join(", ", again.Disk.SetAsideFiles)}");
        }
        output.WriteLine($"{Boards} damaged boards, {setAside} files set aside");
    }
}
