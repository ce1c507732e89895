/*
 * Exercises the check a script passes before anything runs, at two levels. RunScript.Parse is
 * called directly with faulty scripts, which must raise a FormatException naming the fault, and
 * with one script of every step kind, which must pass. The program itself is then started with a
 * faulty script and must end with exit code 2 while its data folder stays empty or absent.
 */
using Sandpins.Runs;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>A script is checked whole before the run: every fault is refused up front with the step it is in.</summary>
public class ScriptCheckTests
{
    /// <summary>
    /// Each row is a script and a fragment its message must contain. Steps count from 0, so a good
    /// click followed by a bad drag is reported as "step 1 (drag)". The brackets hold the step's
    /// kind when a rule is broken ("at": -1 gives "step 0 (click)"), but the property's name when a
    /// value has the wrong type ("at": "soon" gives "step 0 (at)"). Rewording a message in the
    /// parser means changing its row here.
    /// </summary>
    [Theory]
    [InlineData("""{"steps": null}""", "give \"steps\"")]
    [InlineData("""{}""", "give \"steps\"")]
    [InlineData("""{"steps": [null]}""", "step 0: a step is an object")]
    [InlineData("""{"steps": [{"at": 1, "press": {}}]}""", "step 0 (press): the press point needs exactly one of")]
    [InlineData("""{"steps": [{"at": 1, "press": {"world": [1]}}]}""", "step 0 (press): the press point's \"world\" is [x, y]")]
    [InlineData("""{"steps": [{"at": 1, "move": {"world": [1, 2], "screen": [1, 2]}}]}""", "step 0 (move): the move point needs exactly one")]
    [InlineData("""{"steps": [{"at": 1, "move": {"screen": [1, 2, 3]}}]}""", "step 0 (move): the move point's \"screen\" is [x, y]")]
    [InlineData("""{"steps": [{"at": 0, "click": "Play"}, {"at": 1, "drag": {"from": {"world": [0, 0]}}}]}""", "step 1 (drag): a drag needs \"from\" and \"to\"")]
    [InlineData("""{"steps": [{"at": 1, "drag": {"from": {"world": [0, 0]}, "to": {"world": [0, 1]}, "seconds": -1}}]}""", "step 0 (drag): a drag's \"seconds\"")]
    [InlineData("""{"steps": [{"click": "Play"}]}""", "step 0 (click): give \"at\"")]
    [InlineData("""{"steps": [{"at": 1, "frame": 3, "click": "Play"}]}""", "not both")]
    [InlineData("""{"steps": [{"at": -1, "click": "Play"}]}""", "step 0 (click): \"at\" must be")]
    [InlineData("""{"steps": [{"at": 1, "click": "Play", "tap": "Play"}]}""", "step 0 (click): give exactly one of")]
    [InlineData("""{"steps": [{"at": 1, "click": " "}]}""", "name the control")]
    [InlineData("""{"steps": [{"at": 1, "key": "Nope"}]}""", "step 0 (key): unknown key 'Nope'")]
    [InlineData("""{"steps": [{"at": 1, "key": "7"}]}""", "unknown key '7'")]
    [InlineData("""{"steps": [{"at": 1, "click": "Play", "ctrl": true}]}""", "ctrl, shift and alt go with \"key\"")]
    [InlineData("""{"steps": [{"at": 1, "tap": "Play", "button": "right"}]}""", "\"button\" goes with press")]
    [InlineData("""{"steps": [{"at": 1, "press": {"screen": [1, 1]}, "button": "middle"}]}""", "\"button\" is \"left\" or \"right\"")]
    [InlineData("""{"steps": [{"at": 1, "release": 5}]}""", "\"release\" takes {}")]
    [InlineData("""{"steps": [{"at": 1, "snapshot": "a"}, {"at": 2, "snapshot": "a"}]}""", "step 1 (snapshot): snapshot 'a' is taken twice")]
    [InlineData("""{"steps": [{"at": "soon", "click": "Play"}]}""", "script step 0 (at):")]
    [InlineData("""{"steps": [{"at": 1, "clik": "Play"}]}""", "script step 0")]
    [InlineData("""{"steps": [{"at": 1, "key": "M", "ctrl": 1}]}""", "script step 0 (ctrl):")]
    [InlineData("""not json""", "script")]
    public void A_faulty_script_is_refused_with_the_step_it_is_in(string json, string message)
    {
        // Assert.Throws takes exactly this type, so a JsonException escaping from the JSON reader
        // would fail the row, the "not json" one included.
        var e = Assert.Throws<FormatException>(() => RunScript.Parse(json));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The other side of the faulty rows: forms that must stay accepted. Among them are "frame" in
    /// place of "at", a key name in lower case, a world point with a third number, and "button" on
    /// a drag as well as on a press.
    /// </summary>
    [Fact]
    public void Every_step_kind_passes_the_check()
    {
        var script = RunScript.Parse("""
            { "steps": [
              { "at": 0.5, "click": "Play" }, { "at": 0.6, "tap": "Play" },
              { "at": 1.0, "press": { "world": [0, 3] } }, { "at": 1.1, "move": { "screen": [270, 400] } },
              { "at": 1.5, "release": {} }, { "frame": 100, "press": { "screen": [10, 10] }, "button": "right" },
              { "at": 2.0, "key": "M", "ctrl": true, "shift": false }, { "at": 2.1, "key": "f11" }, { "at": 2.2, "key": "Escape" },
              { "at": 3.0, "drag": { "from": { "world": [0, 4, 0] }, "to": { "world": [0, -3] }, "seconds": 2 }, "button": "left" },
              { "at": 4.0, "focus": false }, { "at": 4.5, "focus": true }, { "at": 5.0, "snapshot": "end" }
            ] }
            """);
        Assert.Equal(13, script.Steps.Count);
        // Steps keep their order in the script, so index 6 is the M key. "shift": false adds
        // nothing, which leaves Ctrl alone.
        Assert.Equal(Sandpins.Engine.KeyModifiers.Ctrl, script.Steps[6].Modifiers);
    }

    /// <summary>
    /// One row has no steps at all and the other a fault inside a step, so both kinds must stop the
    /// program before it writes.
    /// </summary>
    [Theory]
    [InlineData("""{"steps": null}""")]
    [InlineData("""{"steps": [{"at": 0.1, "press": {"world": [1]}}]}""")]
    public void The_program_refuses_a_faulty_script_with_exit_code_2_before_touching_the_data_folder(string json)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // The script lies beside the data folder and not in it, so it cannot be counted as
        // something the program wrote there.
        File.WriteAllText(folder.File("bad.json"), json);
        var (code, output) = ProgramProcess.Run(["--headless", "--frames", "10", "--data-dir", data, "--script", folder.File("bad.json")]);
        Assert.Equal(2, code);
        Assert.Contains("script", output);
        // A folder that is missing or empty passes. Exists has to come first, because listing a
        // missing folder throws.
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any(), "the data folder was written");
    }
}
