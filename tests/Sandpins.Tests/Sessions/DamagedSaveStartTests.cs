/*
 * Damages one thing in a saved board, starts the real game on it and checks that only the damaged
 * part is lost. The Damages table pairs each case name with an action on the folder, the balls and
 * pins that must remain, and a piece of the expected log line. The theory writes a sound board,
 * applies the action, boots, plays one pin hit, looks for the files set aside, and boots a second
 * time to see that the repair lasted. The damage has to be done before the boot, while no game
 * holds the folder. A separate test reads the settings store alone, without a game.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Sessions;

/// <summary>
/// A played board (two balls, two pins, a dug channel) with one bad value or damaged file, through a real start-up
/// and a first pin hit: the game runs, says what it set aside, and keeps the rest of the board.
/// </summary>
public class DamagedSaveStartTests
{
    private const string A = SavedBoards.BallA;

    private static void SetStore(string folder, Action<SettingsStore> change)
    {
        // Opens the store without a game and flushes it before returning; an unflushed change
        // would stay in memory and the boot would read the old value.
        var store = new SettingsStore(folder);
        change(store);
        store.Flush();
    }

    private static void Damage(string path, string how)
    {
        // The damage is the same on every run. "truncated" keeps the first half, so 9 bytes become
        // 4. Any word other than "empty" and "truncated" garbles: each byte is XORed with a value
        // that depends on its position, so the length stays the same while the content changes,
        // and an opening brace 0x7B at position 0 becomes 0x21.
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, how switch
        {
            "empty" => [],
            "truncated" => bytes[..(bytes.Length / 2)],
            _ => bytes.Select((b, i) => (byte)(b ^ (0x5A + i))).ToArray(),
        });
    }

    /// <summary>
    /// A fileId that differs from the record's own ID produces a file whose name and content
    /// disagree, as the case "record of another item" needs. Otherwise the record replaces the file
    /// of the same item.
    /// </summary>
    private static void Record(string folder, SaveableObject record, string? fileId = null) =>
        Assert.True(SaveFiles.SaveObject(record, folder + "/item" + (fileId ?? record.ID) + ".dat"));

    /// <summary>name → (damage, balls and pins expected on the board, a fragment of the log line saying what happened)</summary>
    public static TheoryData<string> Cases => new(Damages.Keys);

    /// <summary>
    /// The sound board has two balls and two pins, so a count of 1 means that the damaged item
    /// itself is set aside, while 2 and 2 mean that nothing on the board is lost. An empty text
    /// skips the log check: a ball of level 40 stays in play, and the largest level index still has
    /// to lead to a level. Names matter too, since the test picks its file checks by how they
    /// begin.
    /// </summary>
    private static readonly Dictionary<string, (Action<string> damage, int balls, int pins, string said)> Damages = new()
    {
        ["coin NaN"] = (f => SetStore(f, s => s.SetString("coin", "NaN")), 2, 2, "stored coin \"NaN\" is not an amount"),
        ["coin empty"] = (f => SetStore(f, s => s.SetString("coin", "")), 2, 2, "stored coin \"\" is not an amount"),
        ["coin leading space"] = (f => SetStore(f, s => s.SetString("coin", " 12")), 2, 2, "stored coin \" 12\" is not an amount"),
        ["coin trailing letters"] = (f => SetStore(f, s => s.SetString("coin", "12abc")), 2, 2, "stored coin \"12abc\" is not an amount"),
        ["coin other digits"] = (f => SetStore(f, s => s.SetString("coin", "١٢")), 2, 2, "stored coin \"١٢\" is not an amount"),
        ["coin exponent"] = (f => SetStore(f, s => s.SetString("coin", "1e400")), 2, 2, "stored coin \"1e400\" is not an amount"),
        ["coin 10^23"] = (f => SetStore(f, s => s.SetString("coin", "100000000000000000000000")), 2, 2, "is not an amount"),
        ["coin as a number"] = (f => SetStore(f, s => s.SetInt("coin", 12)), 2, 2, "stored coin \"12\" is not an amount"),
        ["earned NaN"] = (f => SetStore(f, s => s.SetString("earnedInThisLevel", "NaN")), 2, 2, "stored earnedInThisLevel \"NaN\" is not an amount"),
        ["earned empty"] = (f => SetStore(f, s => s.SetString("earnedInThisLevel", "")), 2, 2, "stored earnedInThisLevel \"\" is not an amount"),
        ["earned leading space"] = (f => SetStore(f, s => s.SetString("earnedInThisLevel", " 12")), 2, 2, "is not an amount"),
        ["earned trailing letters"] = (f => SetStore(f, s => s.SetString("earnedInThisLevel", "12abc")), 2, 2, "is not an amount"),
        ["earned other digits"] = (f => SetStore(f, s => s.SetString("earnedInThisLevel", "١٢")), 2, 2, "is not an amount"),
        ["earned exponent"] = (f => SetStore(f, s => s.SetString("earnedInThisLevel", "1e400")), 2, 2, "is not an amount"),
        ["earned 10^23"] = (f => SetStore(f, s => s.SetString("earnedInThisLevel", "100000000000000000000000")), 2, 2, "is not an amount"),
        ["level index 0"] = (f => SetStore(f, s => s.SetInt("SceneSaved", 0)), 2, 2, "stored level index 0 is below 1"),
        ["level index -5"] = (f => SetStore(f, s => s.SetInt("SceneSaved", -5)), 2, 2, "stored level index -5 is below 1"),
        ["level index int.MinValue"] = (f => SetStore(f, s => s.SetInt("SceneSaved", int.MinValue)), 2, 2, "is below 1"),
        ["level index int.MaxValue"] = (f => SetStore(f, s => s.SetInt("SceneSaved", int.MaxValue)), 2, 2, ""),
        ["index empty"] = (f => Damage(f + "/allItems.dat", "empty"), 2, 2, "allItems.dat is damaged (empty or not a regular file); moved aside to allItems.dat.damaged-"),
        ["index truncated"] = (f => Damage(f + "/allItems.dat", "truncated"), 2, 2, "rebuilt from 4 item files"),
        ["index garbled"] = (f => Damage(f + "/allItems.dat", "garbled"), 2, 2, "rebuilt from 4 item files"),
        ["index missing"] = (f => File.Delete(f + "/allItems.dat"), 2, 2, "allItems.dat is missing; rebuilt from 4 item files"),
        ["record garbled"] = (f => Damage(f + "/item" + A + ".dat", "garbled"), 1, 2, $"item{A}.dat is damaged (not an item record)"),
        ["record of another item"] = (f => Record(f, new SaveableObject { ID = SavedBoards.BallB, Level = 1 }, fileId: A), 1, 2, "(it names another item)"),
        ["ball level -1"] = (f => Record(f, new SaveableObject { ID = A, Level = -1 }), 1, 2, "(ball level -1); moved aside"),
        ["ball level 0"] = (f => Record(f, new SaveableObject { ID = A, Level = 0 }), 1, 2, "(ball level 0); moved aside"),
        ["ball level int.MinValue"] = (f => Record(f, new SaveableObject { ID = A, Level = int.MinValue }), 1, 2, "(ball level -2147483648)"),
        ["ball level past the last skin"] = (f => Record(f, new SaveableObject { ID = A, Level = 40 }), 2, 2, ""),
        ["pin position NaN"] = (f => Record(f, SavedBoards.Pin(SavedBoards.PinA, new Vector3(float.NaN, 0, 0))), 2, 1, "is off the board"),
        ["pin far off the board"] = (f => Record(f, SavedBoards.Pin(SavedBoards.PinA, new Vector3(1e6f, 0, 0))), 2, 1, "position (1000000, 0, 0) is off the board"),
        ["unknown item kind"] = (f => Record(f, new SaveableObject { ID = A, ItemType = 7 }), 1, 2, "(unknown item kind 7)"),
        ["dug points garbled"] = (f => Damage(f + "/lastPoints.dat", "garbled"), 2, 2, "lastPoints.dat is damaged (not a list of dug points); moved aside"),
        ["settings garbled"] = (f => Damage(f + "/settings.json", "garbled"), 2, 2, "settings.json is damaged"),
        ["settings and its copy garbled"] = (f => { Damage(f + "/settings.json", "garbled"); Damage(f + "/settings.last-good.json", "truncated"); }, 2, 2, "a saved board is on disk: no first-start gift"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_value_or_file_is_set_aside_and_the_rest_of_the_board_plays(string name)
    {
        // xUnit passes only the name; the action and the expected values are looked up here.
        var (damage, balls, pins, said) = Damages[name];
        using var folder = new TempFolder();
        SavedBoards.Write(folder.Path, earned: 100, coins: 500);
        damage(folder.Path);

        var world = GameWorlds.Boot(folder.Path);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"), name);
        world.Frames(40);
        // Any recent line may hold the text, and on failure the whole recent log is printed with
        // the case name.
        Assert.True(said.Length == 0 || world.Log.Recent.Any(l => l.Contains(said)), $"{name}: the log does not say \"{said}\":\n{string.Join("\n", world.Log.Recent)}");
        Assert.Equal(balls, world.FindObjectsOfType<Ball>().Count(b => !b.isClone));
        Assert.Equal(pins, world.FindObjectsOfType<Pin>().Count);
        Assert.NotNull(SceneManagement.Instance.level);

        // The first pin hit pays, whatever was stored.
        long coins = DataManager.Instance.Coin, earned = DataManager.Instance.EarnedInThisLevel;
        var ball = world.FindObjectsOfType<Ball>().First(b => !b.isClone);
        // The hit is called directly, so it does not depend on a ball falling onto a pin. Only the
        // increase is checked, against amounts read just before: a bad stored amount may have been
        // replaced, and the frames above may have earned something.
        world.FindObjectsOfType<Pin>()[0].OnTriggerEnter(ball.GetComponent<Collider2D>()!);
        Assert.Equal(coins + ball.Price, DataManager.Instance.Coin);
        Assert.Equal(earned + ball.Price, DataManager.Instance.EarnedInThisLevel);
        // A level index out of range must still lead to a level with a real price.
        Assert.True(DataManager.Instance.CurrentLevelsTotalPrice > 0, name);
        // The board starts with only 100 earned, so one hit must not win the level, even after a
        // bad amount or index was replaced.
        Assert.Equal(GameStatus.Playing, GameManager.Instance.GameStatus);
        world.Frames(10);
        Assert.Equal(0, world.Log.ErrorCount);

        // What was set aside stays beside the files; a bad amount is kept in the copy of the settings.
        var asideFiles = Directory.GetFiles(folder.Path, "*.damaged-*");
        // && binds tighter than ||, so the exception for "index missing" belongs to the index
        // cases alone: a deleted file leaves nothing to set aside. The truncated and garbled index
        // are covered by name, as their expected text speaks only of the rebuild.
        if (said.Contains("moved aside") || name.StartsWith("index") && name != "index missing" || name.StartsWith("record garbled"))
            Assert.NotEmpty(asideFiles);
        if (said.Contains("is not an amount"))
        {
            // Exactly one copy of the settings may exist, and it must still contain the key whose
            // amount was refused, so the stored text is not lost when the amount is replaced.
            var copy = Assert.Single(asideFiles, f => Path.GetFileName(f).StartsWith("settings.json.damaged-"));
            Assert.Contains(name.StartsWith("coin") ? "\"coin\"" : "\"earnedInThisLevel\"", File.ReadAllText(copy));
        }

        // The next start has the same board and says nothing more about it.
        world.Store.Flush();
        // Starts on the same folder after the flush, so this run reads what the first one repaired
        // and not the damage.
        var again = GameWorlds.Boot(folder.Path);
        again.Frames(40);
        Assert.Equal(balls, again.FindObjectsOfType<Ball>().Count(b => !b.isClone));
        Assert.Equal(pins, again.FindObjectsOfType<Pin>().Count);
        Assert.Equal(0, again.Log.ErrorCount);
        // A message that came back here would mean the repair was made in memory only and would be
        // repeated at every start.
        Assert.DoesNotContain(again.Log.Recent, l => l.Contains("is damaged") || l.Contains("is not an amount") || l.Contains("rebuilt"));
    }

    [Fact]
    public void A_damaged_settings_file_comes_back_from_its_last_good_copy()
    {
        using var folder = new TempFolder();
        SavedBoards.Write(folder.Path, earned: 321, coins: 654, level: 4);
        // These two values reach the disk in a later flush than the board, so the last good copy
        // has to be as recent as that flush for the test to pass.
        SetStore(folder.Path, s => { s.SetInt("tutComplete", 1); s.SetInt("mergeCount", 6); });
        Damage(folder.File("settings.json"), "truncated");

        var store = new SettingsStore(folder.Path, new Log(null, echoToConsole: false));
        // Six values are compared at once, so a store that fell back to defaults, or to a copy
        // holding only some of them, fails.
        Assert.Equal((4, "654", "321", 1, 6, 1), (store.GetInt("SceneSaved"), store.GetString("coin"), store.GetString("earnedInThisLevel"),
            store.GetInt("tutComplete"), store.GetInt("mergeCount"), store.GetInt("first")));
        // The damaged file is kept beside the restored one, and only once.
        Assert.Single(Directory.GetFiles(folder.Path, "settings.json.damaged-*"));
    }
}
