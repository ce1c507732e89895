/*
 * Checks which board template a stored level index opens and how that index moves between scene
 * loads. The first tests call SceneManagement.SelectTemplate directly with a unique and a
 * recurring list. The others boot a world with stored values, remote JSON or altered assets, run
 * two frames and read TemplateNumber and loadLastIndex. An index within the unique list picks from
 * it, and a later one cycles through the recurring list.
 */
using Sandpins.Game.Core;
using Sandpins.Game.Services.Publisher;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Core;

public class LevelSelectionTests
{
    private static readonly int[] Sixteen = Enumerable.Range(1, 16).ToArray();

    /// <summary>
    /// With sixteen entries in both lists, 17 is the first recurring entry, 32 the last, and 33
    /// wraps to the first again.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]   // absent
    [InlineData(1, 1)]
    [InlineData(16, 16)]
    [InlineData(17, 1)]
    [InlineData(32, 16)]
    [InlineData(33, 1)]
    public void Default_lists(int stored, int template)
    {
        // A stored 0 stands for no saved level, and the index passed beside it is then 1.
        int index = stored == 0 ? 1 : stored;
        Assert.Equal(template, SceneManagement.SelectTemplate(stored, index, Sixteen, Sixteen));
    }

    /// <summary>
    /// Here the unique list has 2 entries and the recurring one 3. Index 5 is the third past the
    /// unique list, so it gives 9. Index 6 wraps round to 7.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(3, 7)]
    [InlineData(5, 9)]
    [InlineData(6, 7)]
    public void Short_lists(int stored, int template) =>
        Assert.Equal(template, SceneManagement.SelectTemplate(stored, stored, [3, 1], [7, 8, 9]));

    [Fact]
    public void An_empty_unique_list_without_a_stored_index_has_no_template_and_with_one_takes_the_recurring_list()
    {
        // The index is 1 in both calls and only the stored value differs: 0 looks in the empty
        // unique list and throws, while 1 goes on to the recurring list.
        Assert.ThrowsAny<IndexOutOfRangeException>(() => SceneManagement.SelectTemplate(0, 1, [], [7, 8]));
        Assert.Equal(7, SceneManagement.SelectTemplate(1, 1, [], [7, 8]));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(16, 16)]
    [InlineData(17, 1)]
    public void Booting_places_the_selected_template(int? level, int template)
    {
        var world = GameWorlds.Boot(level: level);
        world.Frames(2);
        Assert.Equal(template, SceneManagement.Instance.TemplateNumber);
        Assert.NotNull(SceneManagement.Instance.level);
    }

    [Theory]
    // stored index, the level recorded as won, --level, the level the start opens
    [InlineData(1, 1, null, 2)]     // won when the game last closed: it moves on
    [InlineData(7, 7, null, 8)]
    [InlineData(3, 1, null, 3)]     // a record of another level is dropped
    [InlineData(1, 1, 1, 1)]        // a level asked for is played, won or not
    [InlineData(1, null, null, 1)]  // no record (a folder from before it was kept): as it always was
    public void A_start_moves_on_only_from_the_level_recorded_as_won_and_forgets_the_record(int stored, int? won, int? level, int opens)
    {
        // The won record is written only when the case has one, so a null leaves the key absent
        // rather than empty.
        var sets = new List<KeyValuePair<string, string>> { new("SceneSaved", stored.ToString()) };
        if (won is { } w) sets.Add(new("levelWon", w.ToString()));
        var world = GameWorlds.Boot(level: level, sets: sets);
        world.Frames(2);
        Assert.Equal(opens, SceneManagement.loadLastIndex());
        Assert.Equal(opens, SceneManagement.Instance.TemplateNumber);
        // Holds for every case, including the one whose record names another level: a start uses
        // the record up whether or not it moved on.
        Assert.False(world.Store.HasKey("levelWon"));
    }

    [Fact]
    public void Remote_lists_of_templates_the_game_does_not_ship_give_the_default_order_and_say_which()
    {
        // The value of LevelOptions is itself JSON inside a string, hence the escaped quotes.
        var world = GameWorlds.Boot(remoteJson: """{"LevelOptions": "{\"uniqueLevels\":[99],\"recurringLevels\":[99]}"}""");
        world.Frames(2);
        Assert.Equal(1, SceneManagement.Instance.TemplateNumber);
        Assert.Contains(world.Log.Recent, l => l.Contains("does not ship (99)"));
    }

    [Fact]
    public void A_shipped_template_that_does_not_read_loads_the_scene_without_a_level_and_says_which_file()
    {
        using var assets = new TempFolder();
        // Copies the whole shipped folder first, so that Level1.json is the only template that
        // fails to read.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "LevelData")))
            File.Copy(file, Path.Combine(Directory.CreateDirectory(assets.File("LevelData")).FullName, Path.GetFileName(file)));
        File.WriteAllText(assets.File("LevelData/Level1.json"), "{ not a level");
        var world = GameWorlds.Boot(assets: assets.Path);
        world.Frames(2);
        // No other template is put in its place: both the level and its number stay null while the
        // scene still loads.
        Assert.Null(SceneManagement.Instance.level);
        Assert.Null(SceneManagement.Instance.TemplateNumber);
        Assert.Contains(world.Log.Recent, l => l.Contains("LevelData/Level1.json"));
    }

    [Fact]
    public void An_empty_unique_list_on_a_fresh_install_starts_with_the_first_recurring_template()
    {
        // Selecting directly with nothing stored throws on an empty unique list, but a boot with
        // the same kind of lists has to open a level.
        var world = GameWorlds.Boot(remoteJson: """{"LevelOptions": "{\"uniqueLevels\":[],\"recurringLevels\":[7,8]}"}""");
        world.Frames(2);
        Assert.Equal(7, SceneManagement.Instance.TemplateNumber);
    }

    [Fact]
    public void LoadNextScene_raises_the_index_and_RestartScene_keeps_it()
    {
        var world = GameWorlds.Boot();
        world.Frames(2);
        // A requested load happens at the end of a frame, so frames must run after each call
        // before the result is read. The index goes 1, 1 after the restart, then 2 and 3.
        SceneManagement.Instance.RestartScene();
        world.Frames(2);
        Assert.Equal(1, SceneManagement.loadLastIndex());
        SceneManagement.Instance.LoadNextScene();
        world.Frames(2);
        SceneManagement.Instance.LoadNextScene();
        world.Frames(2);
        Assert.Equal(3, SceneManagement.loadLastIndex());
        Assert.Equal(3, SceneManagement.Instance.TemplateNumber);
    }

    [Theory]
    [InlineData(5, "m3rfz0")]
    [InlineData(25, "z9ylgc")]
    [InlineData(6, null)]
    public void Milestones_are_sent_on_every_load_at_their_index(int stored, string? token)
    {
        var world = GameWorlds.Boot(level: stored);
        world.Frames(2);
        SceneManagement.Instance.RestartScene();
        world.Frames(2);
        var counts = world.Services.Get<IEventReporter>()!.Counts;
        if (token == null) Assert.DoesNotContain(counts.Keys, k => k.StartsWith("attribution_"));
        else Assert.Equal(2, counts["attribution_" + token]);
    }
}
