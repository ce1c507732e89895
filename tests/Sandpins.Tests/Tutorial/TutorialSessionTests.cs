/*
 * Runs the program as a separate process, driven by a script file, and judges it by its JSON
 * report, its named snapshots and its log. The first run plays the tutorial through and ends with
 * the completion flag in the store. The second run uses the same folder, so it finds that flag and
 * must build no stages.
 */
using System.Text.Json;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Tutorial;

/// <summary>A first session through the real program that does only what the tutorial asks.</summary>
public class TutorialSessionTests
{
    private static JsonElement Tutorial(JsonElement report) => report.GetProperty("tutorial");

    /// <summary>
    /// Works on a snapshot as well as on the final report, since both carry the same "features"
    /// list; First throws if no feature has that name.
    /// </summary>
    private static int BallLevel(JsonElement report) => report.GetProperty("features").EnumerateArray()
        .First(f => f.GetProperty("name").GetString() == "New Ball").GetProperty("level").GetInt32();

    [Fact]
    public void Following_the_stages_completes_the_tutorial_stores_it_and_the_next_start_has_none()
    {
        using var folder = new TempFolder();
        // The script's last step is a tap at 7.6 s (6.0 + 1.0 + 0.6), inside the 9 seconds the run
        // is given below.
        File.WriteAllText(folder.File("tutorial.json"), TutorialScript.FollowingTheStages(TutorialScript.Level1()));
        var r = ProgramProcess.RunAndReport(folder, "--seconds", TutorialScript.EndAt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--script", folder.File("tutorial.json"));
        var snapshots = r.GetProperty("snapshots");

        var dig = Tutorial(snapshots.GetProperty("dig"));
        Assert.True(dig.GetProperty("present").GetBoolean());
        Assert.True(dig.GetProperty("active").GetBoolean());
        Assert.Equal((1, 3), (dig.GetProperty("stageIndex").GetInt32(), dig.GetProperty("stageCount").GetInt32()));
        Assert.Equal("dig", dig.GetProperty("stage").GetProperty("kind").GetString());
        // The ball card sold nothing while the tutorial ran.
        Assert.Equal(0, BallLevel(snapshots.GetProperty("dig")));

        // The ball passes the pin within moments of the dig, so the log is where the watching stage shows.
        var log = File.ReadAllText(folder.File("log.txt"));
        // IndexOf gives -1 for missing text, so the comparison fails if either line is absent as
        // well as if they come in the wrong order. The log itself is the failure message.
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
        // ToString gives "1" whether the report holds a number or a string, so the check does not
        // depend on the JSON type.
        Assert.Equal("1", r.GetProperty("store").GetProperty("tutComplete").ToString());
        // The script taps the ball card twice: at 0.5 s, when the tutorial refuses it, and at 7.6
        // s, after completion. Level 1 at the end therefore means that only the second tap bought.
        Assert.Equal(1, BallLevel(r));
        Assert.Equal(0, r.GetProperty("logErrors").GetInt32());

        File.WriteAllText(folder.File("again.json"), """{ "steps": [ { "at": 0.2, "tap": "Play" } ] }""");
        var again = ProgramProcess.RunAndReport(folder, "--seconds", "2", "--script", folder.File("again.json"));
        var after = Tutorial(again);
        Assert.True(after.GetProperty("completed").GetBoolean());
        Assert.False(after.GetProperty("active").GetBoolean());
        Assert.Equal(0, after.GetProperty("stageCount").GetInt32());
    }
}
