/*
 * Runs the real program on scripted input and judges it by its JSON report, the named snapshots
 * inside that report and its log file. One test plays the script from TutorialScript to the end,
 * then starts the program again on the same folder to see that completion was stored. The other
 * builds its own script, which clears the pins from the channel before digging, so that the
 * watching stage runs out of time. Every run's folder is temporary, and both the script and the
 * log live in it.
 */
using System.Text.Json;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Tutorial;

/// <summary>A first session through the real program that does only what the tutorial asks.</summary>
public class TutorialSessionTests
{
    private static JsonElement Tutorial(JsonElement report) => report.GetProperty("tutorial");

    /// <summary>
    /// Throws when the report has no feature of that name, so a missing card fails the test instead
    /// of reading as level 0.
    /// </summary>
    private static int BallLevel(JsonElement report) => report.GetProperty("features").EnumerateArray()
        .First(f => f.GetProperty("name").GetString() == "New Ball").GetProperty("level").GetInt32();

    [Fact]
    public void Following_the_stages_completes_the_tutorial_stores_it_and_the_next_start_has_none()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("tutorial.json"), TutorialScript.FollowingTheStages(TutorialScript.Level1()));
        // The invariant culture keeps a decimal point in the argument whatever the machine's
        // locale.
        var r = ProgramProcess.RunAndReport(folder, "--seconds", TutorialScript.EndAt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--script", folder.File("tutorial.json"));
        var snapshots = r.GetProperty("snapshots");

        var dig = Tutorial(snapshots.GetProperty("dig"));
        Assert.True(dig.GetProperty("present").GetBoolean());
        Assert.True(dig.GetProperty("active").GetBoolean());
        // stageIndex counts the stages shown, so the first stage reads 1, not 0.
        Assert.Equal((1, 3), (dig.GetProperty("stageIndex").GetInt32(), dig.GetProperty("stageCount").GetInt32()));
        Assert.Equal("dig", dig.GetProperty("stage").GetProperty("kind").GetString());
        // The ball card sold nothing while the tutorial ran.
        Assert.Equal(0, BallLevel(snapshots.GetProperty("dig")));

        // The ball passes the pin within moments of the dig, so the log is where the watching stage shows.
        var log = File.ReadAllText(folder.File("log.txt"));
        // The stage 3 line has to come after the stage 2 line, which shows that the watching stage
        // was entered and then left. On failure the whole log is the message.
        int second = log.IndexOf("tutorial stage 2 of 3", StringComparison.Ordinal);
        Assert.True(second > 0 && log.IndexOf("tutorial stage 3 of 3", StringComparison.Ordinal) > second, log);

        var drag = Tutorial(snapshots.GetProperty("drag"));
        Assert.Equal(3, drag.GetProperty("stageIndex").GetInt32());
        Assert.Equal("drag", drag.GetProperty("stage").GetProperty("kind").GetString());
        Assert.True(snapshots.GetProperty("drag").GetProperty("coins").GetInt64() > 750, "the ball paid at the pin");

        var done = Tutorial(snapshots.GetProperty("done"));
        Assert.False(done.GetProperty("active").GetBoolean());
        Assert.True(done.GetProperty("completed").GetBoolean());
        Assert.Equal(JsonValueKind.Null, done.GetProperty("stage").ValueKind);
        Assert.Equal("1", r.GetProperty("store").GetProperty("tutComplete").ToString());
        // The script taps the ball card twice, at 0.5 s during the tutorial and again after the
        // drag. Level 0 in the "dig" snapshot and 1 here mean that only the second tap bought.
        Assert.Equal(1, BallLevel(r));
        Assert.Equal(0, r.GetProperty("logErrors").GetInt32());

        // The second run shares the folder and only presses Play, so a completed tutorial can come
        // only from what the first run stored.
        File.WriteAllText(folder.File("again.json"), """{ "steps": [ { "at": 0.2, "tap": "Play" } ] }""");
        var again = ProgramProcess.RunAndReport(folder, "--seconds", "2", "--script", folder.File("again.json"));
        var after = Tutorial(again);
        Assert.True(after.GetProperty("completed").GetBoolean());
        Assert.False(after.GetProperty("active").GetBoolean());
        Assert.Equal(0, after.GetProperty("stageCount").GetInt32());
    }
    [Fact]
    public void A_channel_that_misses_the_pin_passes_the_dig_stage_and_the_watching_stage_sends_the_player_back_to_dig()
    {
        using var folder = new TempFolder();
        var level = TutorialScript.Level1();
        var (digFrom, digTo) = TutorialScript.DigStroke(level);
        // Invariant formatting matters because a decimal comma would turn 1.5 into two array
        // elements.
        string P(System.Numerics.Vector3 v) => FormattableString.Invariant($"{{ \"world\": [{v.X}, {v.Y}, {v.Z}] }}");
        // Every pin on the channel's line (the level's own and the first-start one, wherever they stand) is carried
        // off it first, then the channel is dug from 1 to 2 as the hand shows.
        var onTheLine = TutorialScript.PinsOnTheDigLine(level);
        // With no pin on the line there would be nothing to carry away, and the run would not show
        // a channel missing a pin.
        Assert.NotEmpty(onTheLine);
        // Carries start 0.5 s apart and last 0.4 s, so each ends before the next begins: 0.6 to
        // 1.0, then 1.1 to 1.5. Every entry brings its own trailing comma, since the dig step
        // always follows.
        var carries = onTheLine.Select((p, i) => FormattableString.Invariant(
            $$"""{ "at": {{0.6 + 0.5 * i}}, "drag": { "from": {{P(p)}}, "to": {{P(p + new System.Numerics.Vector3(1.6f, -1.5f, 0))}}, "seconds": 0.4 } },"""));
        // Two pins put the dig at 2.0 s, half a second after the last carry ends, and it finishes
        // at 2.6 s. A third would stretch it to 3.1 s, past the "watching" snapshot at 3.0.
        double digAt = 1.0 + 0.5 * onTheLine.Count;
        File.WriteAllText(folder.File("miss.json"), $$"""
            { "steps": [
              { "at": 0.2, "tap": "Play" },
              {{string.Join("\n", carries)}}
              { "at": {{digAt.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "drag": { "from": {{P(digFrom)}}, "to": {{P(digTo)}}, "seconds": 0.6 } },
              { "at": 3.0, "snapshot": "watching" }
            ] }
            """);
        // The watching stage is already up at 3.0 s, so its NoPaySeconds are over by 3.0 plus that
        // time; two more seconds leave room for the return to the dig stage.
        double end = 3.0 + Sandpins.Game.Tutorial.TutorialStage.NoPaySeconds + 2;
        var r = ProgramProcess.RunAndReport(folder, "--seconds", end.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--script", folder.File("miss.json"));
        Assert.Empty(r.GetProperty("missedInputs").EnumerateArray());
        var watching = Tutorial(r.GetProperty("snapshots").GetProperty("watching"));
        Assert.Equal("watch", watching.GetProperty("stage").GetProperty("kind").GetString());

        // The top level of the report describes the end of the run, whereas the snapshot above was
        // taken at 3.0 s.
        var back = Tutorial(r);
        Assert.Equal(1, back.GetProperty("stageIndex").GetInt32());
        Assert.Equal("dig", back.GetProperty("stage").GetProperty("kind").GetString());
        Assert.True(back.GetProperty("stage").GetProperty("lateHintShown").GetBoolean());
        Assert.Contains("tutorial: no pin paid, back to stage 1", File.ReadAllText(folder.File("log.txt")));
        Assert.Equal(0, r.GetProperty("logErrors").GetInt32());
    }
}
