/*
 * Feeds level JSON to LevelTemplateReader and checks what is accepted, what is refused and which
 * field the error names. One test reads the level file that ships with the game; the others build
 * a small level around stage snippets through Level, so that a single stage is the only thing that
 * varies. The last test goes on from reading to placing, and checks how a parsed point becomes a
 * position in the level's frame.
 */
using Sandpins.Game.Levels;
using Sandpins.Game.Tutorial;

namespace Sandpins.Tests.Tutorial;

/// <summary>The tutorial stages of a level file: level 1 teaches, and a stage that could never end or say what to do
/// is refused with its field named.</summary>
public class TutorialTemplateTests
{
    /// <summary>
    /// The first checkpoint is measured from spawnPoint, while the second leaves out "from" and so
    /// is measured from the level's own origin; the placement test below relies on having both
    /// forms.
    /// </summary>
    private const string Dig = """
        {"kind": "dig", "text": "Dig from 1 to 2", "checkpoints": [
          {"id": 1, "at": {"from": "spawnPoint", "offset": [0, -1]}}, {"id": 2, "at": {"offset": [0, -3]}}]}
        """;
    private const string Watch = """{"kind": "watch", "text": "Watch the ball"}""";
    private const string Drag = """{"kind": "drag", "text": "Drag the pin", "target": {"from": "itemSpawnPoint", "offset": [0, -2]}}""";

    /// <summary>
    /// In this raw string doubled braces insert a value and single ones are plain JSON. Called with
    /// no stages it gives an empty list, which is a valid level.
    /// </summary>
    private static string Level(params string[] stages) => $$"""{"ballCapacity": 30, "tutorialStages": [{{string.Join(",", stages)}}]}""";

    [Fact]
    public void Level_1_teaches_digging_through_checkpoints_then_the_pin_then_dragging_it_to_a_marked_point()
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "LevelData", "Level1.json"));
        Assert.True(LevelTemplateReader.TryParse(json, "Level1.json", out var level, out var error), error);
        Assert.Equal([TutorialTemplate.Dig, TutorialTemplate.Watch, TutorialTemplate.Drag], level.tutorialStages.Select(s => s.kind));
        // The lower bound of 1 rules out an empty text, and the upper one is the limit the reader
        // enforces on stage text.
        Assert.All(level.tutorialStages, s => Assert.InRange(s.text.Length, 1, TutorialTemplate.MaxTextLength));
        var dig = level.tutorialStages[0];
        // Sorting first means the file may list its checkpoints in either order; what counts is
        // that the two numbers follow each other.
        Assert.Equal([1, 2], dig.checkpoints.Select(c => c.id).Order());
        Assert.All(dig.checkpoints, c => Assert.False(c.force));
        Assert.NotNull(level.tutorialStages[2].target);
    }

    [Fact]
    public void A_sound_set_of_stages_reads()
    {
        Assert.True(LevelTemplateReader.TryParse(Level(Dig, Watch, Drag), "LevelX.json", out var level, out var error), error);
        Assert.Equal(3, level.tutorialStages.Count);
        Assert.True(LevelTemplateReader.TryParse(Level(), "LevelX.json", out _, out error), error);
    }

    /// <summary>
    /// Each row is the only stage of its level, so the paths begin at index 0. A fault in one
    /// checkpoint is named at that checkpoint: a repeated id is reported on the second, index 1.
    /// Ids 1 and 3 are each fine alone, but no id is followed by the next number, so the whole list
    /// is named.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "wave", "text": "Hi"}""", "tutorialStages[0].kind")]
    [InlineData(Watch, "tutorialStages[0].kind")] // a first stage that only a pin could end, and the pin ends only the second
    [InlineData("""{"kind": "dig", "text": "", "checkpoints": [{"id": 1}, {"id": 2}]}""", "tutorialStages[0].text")]
    [InlineData("""{"kind": "dig", "text": "Dig all the way down from the first to the second", "checkpoints": [{"id": 1}, {"id": 2}]}""", "tutorialStages[0].text")]
    [InlineData("""{"kind": "dig", "text": "Dig", "checkpoints": [{"id": 1}, {"id": 3}]}""", "tutorialStages[0].checkpoints")]
    [InlineData("""{"kind": "dig", "text": "Dig", "checkpoints": [{"id": 1}, {"id": 1}]}""", "tutorialStages[0].checkpoints[1].id")]
    [InlineData("""{"kind": "dig", "text": "Dig", "checkpoints": [{"id": 1}, {"id": 2, "radius": 0}]}""", "tutorialStages[0].checkpoints[1].radius")]
    [InlineData("""{"kind": "dig", "text": "Dig", "checkpoints": [{"id": 1, "at": {"from": "moon"}}, {"id": 2}]}""", "tutorialStages[0].checkpoints[0].at.from")]
    [InlineData("""{"kind": "dig", "text": "Dig", "checkpoints": [{"id": 1, "at": {"offset": [1]}}, {"id": 2}]}""", "tutorialStages[0].checkpoints[0].at.offset")]
    [InlineData("""{"kind": "drag", "text": "Drag"}""", "tutorialStages[0].target")]
    [InlineData("""{"kind": "drag", "text": "Drag", "target": {}, "firstDelay": -1}""", "tutorialStages[0].firstDelay")]
    [InlineData("""{"kind": "drag", "text": "Drag", "target": {}, "waitTime": 1000}""", "tutorialStages[0].waitTime")]
    [InlineData("""{"kind": "drag", "text": "Drag", "target": {}, "masks": [{"size": [0, 1]}]}""", "tutorialStages[0].masks[0].size")]
    [InlineData("""{"kind": "drag", "text": "Drag", "target": {}, "lateText": "Press on the pin, move it there, then let it go"}""", "tutorialStages[0].lateText")]
    public void A_stage_that_cannot_end_or_say_what_to_do_in_one_short_line_is_refused_with_its_field(string stage, string field)
    {
        Assert.False(LevelTemplateReader.TryParse(Level(stage), "LevelX.json", out _, out var error));
        // The closing quote makes the match exact: an error about
        // 'tutorialStages[0].checkpoints[1].id' would not satisfy a row that expects
        // 'tutorialStages[0].checkpoints'.
        Assert.Contains($"field '{field}'", error);
    }

    [Fact]
    public void A_stage_point_is_placed_from_the_template_s_own_points_on_the_board_s_plane()
    {
        Assert.True(LevelTemplateReader.TryParse(Level(Dig, Watch, Drag), "LevelX.json", out var level, out var error), error);
        // The level's points are set after parsing so that the sums are known: (1, 5) + (0, -1) =
        // (1, 4) from spawnPoint, (0, 0) + (0, -3) = (0, -3) with no "from", and (-1, 2) + (0, -2)
        // = (-1, 0) from itemSpawnPoint, whose depth of -0.5 drops out.
        level.spawnPoint = [1, 5, 0];
        level.itemSpawnPoint = [-1, 2, -0.5f];
        Assert.Equal(new System.Numerics.Vector2(1, 4), TutorialTemplate.Local(level, level.tutorialStages[0].checkpoints[0].at));
        Assert.Equal(new System.Numerics.Vector2(0, -3), TutorialTemplate.Local(level, level.tutorialStages[0].checkpoints[1].at));
        Assert.Equal(new System.Numerics.Vector2(-1, 0), TutorialTemplate.Local(level, level.tutorialStages[2].target!));
    }
}
