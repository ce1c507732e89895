/*
 * Builds a good board archive, damages it in one named way and checks that the import refuses it
 * for the expected reason, then runs whole exports and imports through the program's command line.
 * Damaged unpacks the good archive into a list of entries, alters that list and zips it again; the
 * theories pass it the fault's name along with the wording they expect. Faults that concern
 * anything but the manifest's bookkeeping mostly rebuild the manifest through Relisted, so that
 * the intended check does the refusing and not a checksum that no longer matches.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Sandpins.Game.Persistence.Archives;
using Sandpins.Tests.Support;
using static Sandpins.Tests.Support.ArchiveFixtures;

namespace Sandpins.Tests.Persistence;

/// <summary>
/// Importing a board treats the file as hostile: every fault below is refused with its reason before anything is
/// written, and the data folder stays exactly as it was.
/// </summary>
public class ArchiveImportTests
{
    /// <summary>
    /// Unix file modes, shifted into the upper 16 bits where a zip entry's external attributes hold
    /// them: 0x8000 marks a regular file and 0xA000 a symbolic link, with permissions 0644 (0x1A4)
    /// and 0777 (0x1FF).
    /// </summary>
    private const int Regular = (0x8000 | 0x1A4) << 16, Link = (0xA000 | 0x1FF) << 16;
    private const string Record = "item" + SavedBoards.PinA + ".dat";

    /// <summary>
    /// Returns a new archive carrying the named fault. Whether a case calls Relisted decides which
    /// check it reaches: with it the manifest describes the altered entries, without it the
    /// manifest still describes the good ones.
    /// </summary>
    private static byte[] Damaged(string fault, byte[] good)
    {
        var entries = Entries(good);
        byte[] Rezip(List<(string, byte[], int)> e) => Zip(e);
        byte[] Bytes(string name) => entries.First(e => e.name == name).bytes;
        switch (fault)
        {
            case "not a zip": return Encoding.UTF8.GetBytes("just some text, not a board at all");
            // A zip keeps its central directory at the end, so this half still starts like a zip
            // but has lost its index. That is why its expected reason differs from the one for
            // plain text.
            case "cut in half": return good[..(good.Length / 2)];
            case "no manifest": return Rezip(entries.Where(e => e.name != BoardArchive.ManifestName).ToList());
            case "another game": return Rezip(Relisted(entries, m => m["game"] = "Pinball Palace"));
            case "newer format": return Rezip(Relisted(entries, m => m["format"] = 2));
            case "settings of a newer format":
            {
                // The settings carry a format number of their own, apart from the manifest's.
                // Using 7 here and 2 in the manifest case lets the expected message tell which of
                // the two was refused.
                var i = entries.FindIndex(e => e.name == "settings.json");
                var settings = JsonNode.Parse(entries[i].bytes)!.AsObject();
                settings["format"] = 7;
                entries[i] = ("settings.json", Encoding.UTF8.GetBytes(settings.ToJsonString()), Regular);
                return Rezip(Relisted(entries));
            }
            // This and the next three cases add sound bytes under a bad name and list them in the
            // manifest, so only the name is left to refuse.
            case "climbs out": entries.Add(("../settings.json", Bytes("settings.json"), Regular)); return Rezip(Relisted(entries));
            case "absolute path": entries.Add(("/tmp/" + Record, Bytes(Record), Regular)); return Rezip(Relisted(entries));
            case "in a folder": entries.Add(("saves/" + Record, Bytes(Record), Regular)); return Rezip(Relisted(entries));
            case "backslash": entries.Add(("..\\" + Record, Bytes(Record), Regular)); return Rezip(Relisted(entries));
            case "a link":
            {
                // The entry keeps its legitimate name and is listed, so the refusal has to come
                // from the link mode in its attributes.
                var i = entries.FindIndex(e => e.name == Record);
                entries[i] = (Record, Encoding.UTF8.GetBytes("/etc/passwd"), Link);
                return Rezip(Relisted(entries));
            }
            case "twice": entries.Add((Record, Bytes(Record), Regular)); return Rezip(entries);
            case "a stranger": entries.Add(("readme.txt", Encoding.UTF8.GetBytes("hello"), Regular)); return Rezip(Relisted(entries));
            case "a changed byte":
            {
                var i = entries.FindIndex(e => e.name == Record);
                var b = entries[i].bytes.ToArray();
                // Flips a single bit and leaves the length alone, so a comparison of sizes would
                // miss it. The manifest must stay as it was, or it would describe the changed
                // bytes.
                b[^3] ^= 0x40;
                entries[i] = (Record, b, Regular);
                return Rezip(entries);
            }
            case "not listed": entries.Add(("item1218753451299.dat", Bytes(Record), Regular)); return Rezip(entries);
            // The manifest gains a file that the zip lacks; the filter makes sure no entry of that
            // name is packed. The size and hash are made up, as absence has to be reported first.
            case "listed but missing": return Rezip(Relisted(entries, m => m["files"]!["item1218753451298.dat"] = new JsonObject { ["bytes"] = 3, ["sha256"] = "00" }).Where(e => e.name != "item1218753451298.dat").ToList());
            case "garbage record":
            {
                var i = entries.FindIndex(e => e.name == Record);
                entries[i] = (Record, Encoding.UTF8.GetBytes("garbage garbage garbage"), Regular);
                return Rezip(Relisted(entries));
            }
            case "record of another item":
            {
                // The bytes are a valid record and the manifest agrees with them, so only
                // comparing the item inside with the file name can expose the swap.
                var i = entries.FindIndex(e => e.name == Record);
                entries[i] = (Record, Bytes("item" + SavedBoards.PinB + ".dat"), Regular);
                return Rezip(Relisted(entries));
            }
            case "a zip bomb":
            {
                var i = entries.FindIndex(e => e.name == Record);
                entries[i] = (Record, new byte[100 * 1024 * 1024], Regular);
                return Rezip(Relisted(entries));
            }
            case "a header that lies":
            {
                // The record unpacks to 8 MB while the zip's headers say 301 bytes.
                var i = entries.FindIndex(e => e.name == Record);
                // Taken before the entry is replaced, as it becomes the size the headers will
                // claim. LieAboutSize therefore gets 8388608 as its real argument and this length
                // as its claimed one.
                int real = entries[i].bytes.Length;
                entries[i] = (Record, new byte[8 * 1024 * 1024], Regular);
                return LieAboutSize(Rezip(Relisted(entries)), 8 * 1024 * 1024, real);
            }
            // The added entries alone reach the limit, and those already in the archive push it
            // over. They are not in the manifest, so the count has to be refused before the
            // listing is compared.
            case "too many entries":
                for (int n = 0; n < BoardArchive.MaxEntries; n++) entries.Add(("item" + (100000 + n) + ".dat", [1], Regular));
                return Rezip(entries);
            // A misspelt fault name fails the test instead of passing as some other damage.
            default: throw new ArgumentException(fault);
        }
    }

    /// <summary>Writes <paramref name="claimed"/> over every uncompressed-size field that says <paramref name="real"/>.</summary>
    private static byte[] LieAboutSize(byte[] zip, int real, int claimed)
    {
        var bytes = zip.ToArray();
        var from = BitConverter.GetBytes(real);
        // Matches raw bytes at every offset without parsing the zip, which reaches the local
        // header and the central directory alike. The searched size must therefore be one whose
        // four bytes occur nowhere else. Overwriting in place keeps the length, so the zip's
        // stored offsets still hold.
        for (int i = 0; i + 4 <= bytes.Length; i++)
            if (bytes.AsSpan(i, 4).SequenceEqual(from)) BitConverter.GetBytes(claimed).CopyTo(bytes, i);
        return bytes;
    }

    [Theory]
    [InlineData("not a zip", "not a zip file")]
    [InlineData("cut in half", "not a board export")]
    [InlineData("no manifest", "no manifest.json")]
    [InlineData("another game", "does not name this game")]
    [InlineData("newer format", "newer version of the game (data format 2")]
    [InlineData("settings of a newer format", "newer version of the game (data format 7")]
    [InlineData("climbs out", "\"../settings.json\", which is none of the game's files")]
    [InlineData("absolute path", "none of the game's files")]
    [InlineData("in a folder", "none of the game's files")]
    [InlineData("backslash", "none of the game's files")]
    [InlineData("a link", "a link or a special file")]
    [InlineData("twice", "twice")]
    [InlineData("a stranger", "\"readme.txt\", which is none of the game's files")]
    [InlineData("a changed byte", "is not the file that was saved")]
    [InlineData("not listed", "is not in its manifest")]
    [InlineData("listed but missing", "is missing")]
    [InlineData("garbage record", "cannot be read")]
    [InlineData("record of another item", "holds another item")]
    [InlineData("a zip bomb", "larger than the game ever writes")]
    [InlineData("a header that lies", "is not the file that was saved")]   // read only as far as the header says
    [InlineData("too many entries", "more than 20000 entries")]
    public void A_damaged_or_foreign_archive_is_refused_with_its_reason(string fault, string reason)
    {
        using var folder = new TempFolder();
        var good = OfSavedBoard(folder);
        // Shows that the undamaged archive is accepted, so the refusal below is due to the fault
        // alone.
        Assert.NotNull(BoardArchive.Read(good, out _));
        Assert.Null(BoardArchive.Read(Damaged(fault, good), out var problem));
        Assert.Contains(reason, problem);
    }

    [Theory]
    [InlineData("not a zip")]
    [InlineData("climbs out")]
    [InlineData("a changed byte")]
    [InlineData("newer format")]
    public void A_refused_import_changes_nothing_and_exits_with_code_4(string fault)
    {
        using var from = new TempFolder();
        using var into = new TempFolder();
        var file = from.File("board.zip");
        File.WriteAllBytes(file, Damaged(fault, OfSavedBoard(from)));
        SavedBoards.Write(into.Path, coins: 4321);
        // Taken before the run, which writes the log and the lock file; those two are left out of
        // the later comparison.
        var before = Snapshot(into.Path);

        int code = Sandpins.Program.Run(Sandpins.CommandLine.Parse(["--data-dir", into.Path, "--import", file, "--quiet"]));
        Assert.Equal(Sandpins.Program.ExitArchiveRefused, code);
        // The log says why; nothing else in the folder changed, and no backup was needed.
        Assert.Equal(before, Snapshot(into.Path, "log.txt", Sandpins.Engine.DataFolderLock.FileName));
        Assert.Contains("refused", File.ReadAllText(into.File("log.txt")));
    }

    [Fact]
    public void A_folder_of_a_board_exports_and_imports_into_another_which_keeps_its_own_preferences_and_a_backup_of_its_old_board()
    {
        using var from = new TempFolder();
        using var into = new TempFolder();
        SavedBoards.Write(from.Path, coins: 1234, earned: 300, level: 2);
        SavedBoards.Write(into.Path, coins: 9, earned: 5, pins: false);
        var store = new Sandpins.Engine.SettingsStore(into.Path);
        store.SetInt("masterVolume", 30);
        // The import opens the folder through its own store, so the volume has to be on disk by
        // then.
        store.Flush();
        var oldBoard = Snapshot(into.Path);
        var file = from.File("moved.zip");
        Assert.Equal(0, Sandpins.Program.Run(Sandpins.CommandLine.Parse(["--data-dir", from.Path, "--export", file, "--quiet"])));
        Assert.Equal(0, Sandpins.Program.Run(Sandpins.CommandLine.Parse(["--data-dir", into.Path, "--import", file, "--quiet"])));

        // The save files are the exported ones, byte for byte; none of the old ones is left.
        string[] saves = ["allItems.dat", "lastPoints.dat", "item" + SavedBoards.BallA + ".dat", "item" + SavedBoards.PinA + ".dat", "item" + SavedBoards.PinB + ".dat"];
        foreach (var name in saves) Assert.Equal(File.ReadAllBytes(from.File(name)), File.ReadAllBytes(into.File(name)));
        // Equal counts rule out item files left over from the old board, which the comparison by
        // name would not notice.
        Assert.Equal(Directory.GetFiles(from.Path, "item*.dat").Length, Directory.GetFiles(into.Path, "item*.dat").Length);
        var settings = new Sandpins.Engine.SettingsStore(into.Path);
        // Coins, earnings and level come from the exported board, while the volume of 30 is the
        // receiving folder's own.
        Assert.Equal(("1234", "300", 2, 30), (settings.GetString("coin"), settings.GetString("earnedInThisLevel"), settings.GetInt("SceneSaved"), settings.GetInt("masterVolume")));

        // The board it replaced is the backup, and importing that backup brings it back.
        var backup = Directory.GetFiles(into.File("backups"), "backup-*.zip").Single();
        // The backup's path was picked while there was exactly one, since Single would throw if
        // this second import had already added another.
        Assert.Equal(0, Sandpins.Program.Run(Sandpins.CommandLine.Parse(["--data-dir", into.Path, "--import", backup, "--quiet"])));
        var back = Snapshot(into.Path);
        // Only the save files are compared by hash; the settings are checked through the coins. A
        // file that did not come back yields null and fails the comparison.
        foreach (var (name, hash) in oldBoard)
            if (name.EndsWith(".dat", StringComparison.Ordinal)) Assert.Equal(hash, back.GetValueOrDefault(name));
        Assert.Equal("9", new Sandpins.Engine.SettingsStore(into.Path).GetString("coin"));
    }
}
