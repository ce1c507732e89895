/*
 * Builds settings files and archives whose "format" is unusable and checks what a start, a
 * command-line import and the import button make of them. The start-up tests write settings.json
 * and its last good copy by hand, each with its own coin value, so the value read back tells which
 * file was used. The import tests begin with a sound archive, change the format inside its
 * settings and zip it again, which leaves the format as the reason to refuse it.
 */
using System.Text;
using System.Text.Json.Nodes;
using Sandpins.Engine;
using Sandpins.Game.Persistence.Archives;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;
using static Sandpins.Tests.Support.ArchiveFixtures;

namespace Sandpins.Tests.Persistence;

/// <summary>
/// A settings file whose "format" is no whole number from 1 was written by no build of the game: it is damaged like
/// any other damaged settings file at start-up (set aside, the last good copy or a fresh store), and an archive
/// holding one is refused with that reason, on the command line and on the screen.
/// </summary>
public class SettingsFormatTests
{
    /// <summary>
    /// Each string is raw JSON text, so "\"1\"" is a JSON string and not the number 1. The numbers
    /// cover a fraction, values below 1, and 1e12, which is whole but too large for a 32-bit int.
    /// </summary>
    public static TheoryData<string> BadFormats => new(["null", "\"1\"", "true", "false", "{}", "[1]", "1.5", "0", "-3", "1e12"]);

    /// <summary>
    /// The format goes in unquoted so that it can be any JSON value, while the coin is always
    /// written as a string.
    /// </summary>
    private static void WriteSettings(string path, string format, string coin)
    {
        var json = $$"""{ "format": {{format}}, "entries": { "coin": { "string": "{{coin}}" }, "first": { "int": 1 } } }""";
        File.WriteAllText(path, json);
    }

    [Theory]
    [MemberData(nameof(BadFormats))]
    public void A_start_sets_the_file_aside_and_comes_back_from_the_last_good_copy(string format)
    {
        using var folder = new TempFolder();
        WriteSettings(folder.File(SettingsStore.FileName), format, "500");
        WriteSettings(folder.File(SettingsStore.LastGoodFileName), "1", "400");

        var world = Folder(folder.Path);
        world.Log.Dispose();

        // 400 stands only in the last good copy; 500 would mean that the damaged file had been
        // read after all.
        Assert.Equal("400", world.Store.GetString("coin"));
        // The damaged file is renamed and not overwritten: its coin of 500 can still be found in
        // it.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, SettingsStore.FileName + ".damaged-*"));
        Assert.Contains("\"500\"", File.ReadAllText(aside));
        Assert.Contains(world.Log.Recent, l => l.Contains("settings.json is damaged (its format is ") && l.Contains("restored from settings.last-good.json"));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    public void With_a_damaged_copy_too_the_store_starts_fresh(string format)
    {
        using var folder = new TempFolder();
        WriteSettings(folder.File(SettingsStore.FileName), format, "500");
        WriteSettings(folder.File(SettingsStore.LastGoodFileName), format, "400");

        var world = Folder(folder.Path);
        world.Log.Dispose();

        Assert.Empty(world.Store.Keys);
        // The wildcard covers both names, so two matches mean that settings.json and its last good
        // copy were each set aside.
        Assert.Equal(2, Directory.GetFiles(folder.Path, "settings*.damaged-*").Length);
        Assert.Contains(world.Log.Recent, l => l.Contains("starting with empty settings"));
    }

    /// <summary>The board's archive with its settings' "format" replaced.</summary>
    private static byte[] WithSettingsFormat(TempFolder folder, string format)
    {
        var entries = Entries(OfSavedBoard(folder));
        var i = entries.FindIndex(e => e.name == BoardFiles.Settings);
        var settings = JsonNode.Parse(entries[i].bytes)!.AsObject();
        // Parsing "null" gives a null node, which is written back as a JSON null, so the key stays
        // in the file.
        settings["format"] = JsonNode.Parse(format);
        entries[i] = (BoardFiles.Settings, Encoding.UTF8.GetBytes(settings.ToJsonString()), entries[i].attributes);
        // The listing is made anew after the edit; the tests below expect a complaint about the
        // format, not about a file that differs from its listing.
        return Zip(Relisted(entries));
    }

    [Theory]
    [MemberData(nameof(BadFormats))]
    public void An_archive_holding_one_is_refused_with_the_reason_and_the_command_line_exits_with_code_4(string format)
    {
        using var from = new TempFolder();
        using var into = new TempFolder();
        var bytes = WithSettingsFormat(from, format);
        Assert.Null(BoardArchive.Read(bytes, out var problem));
        Assert.StartsWith("damaged: settings.json cannot be read (its format is ", problem);

        var file = from.File("board.zip");
        File.WriteAllBytes(file, bytes);
        // The target folder gets a board of its own, so a refused import has something it could
        // have spoiled.
        SavedBoards.Write(into.Path, coins: 4321);
        var before = Snapshot(into.Path);
        int code = Sandpins.Program.Run(Sandpins.CommandLine.Parse(["--data-dir", into.Path, "--import", file, "--quiet"]));
        Assert.Equal(Sandpins.Program.ExitArchiveRefused, code);
        // The log and the lock file are named as exceptions because the run itself writes to the
        // folder: the refusal is looked up in log.txt below.
        Assert.Equal(before, Snapshot(into.Path, "log.txt", DataFolderLock.FileName));
        Assert.Contains("its format is", File.ReadAllText(into.File("log.txt")));
    }

    [Fact]
    public void The_import_button_says_why_it_refuses_one()
    {
        using var from = new TempFolder();
        using var folder = new TempFolder();
        var bytes = WithSettingsFormat(from, "null");
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(10);
        Directory.CreateDirectory(folder.File(ArchiveShelf.ExportsFolder));
        // The archive lies alone in the exports folder, so the import button numbered 1 belongs to
        // it.
        File.WriteAllBytes(Path.Combine(folder.File(ArchiveShelf.ExportsFolder), "sandpins-20260501-120000.zip"), bytes);

        var taps = new ScreenTaps(world);
        taps.Key(Key.Escape);
        taps.TapAll(ScreenControls.Export, ScreenControls.ImportPrefix + "1");

        Assert.IsType<ExportScreen>(ScreenManager.Instance.Top); // no question: refused at once
        var status = world.Ui.FindControl("ExportStatus")!.GameObject.GetComponentInChildren<UiLabel>()!;
        Assert.StartsWith("Not imported: damaged: settings.json cannot be read (its format is null", status.Text);
        Assert.EndsWith("Nothing was changed.", status.Text);
    }
}
