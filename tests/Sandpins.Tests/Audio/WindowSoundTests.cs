using System.Text.Json;
using Sandpins.Tests.Program;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Audio;

/// <summary>
/// The real program in a window (Xvfb here): with a sound card it plays through the window library's device,
/// without one it says so once and only counts. These machines have no card, so the first run gives the sound
/// library ALSA's "null" output (a card that accepts and drops sound) through a private ~/.asoundrc.
/// </summary>
public class WindowSoundTests
{
    private const string DigScript = """
        { "steps": [
          { "at": 0.1, "click": "Play" },
          { "at": 0.5, "drag": { "from": { "world": [0, 4.3] }, "to": { "world": [0, -4.3] }, "seconds": 1.5 } }
        ] }
        """;

    private static (string log, JsonElement report) Run(TempFolder folder, string name, string? wrapper, Dictionary<string, string>? environment = null)
    {
        var data = folder.File(name);
        var report = folder.File(name + ".json");
        using var p = ProgramProcess.Start(["--frames", "360", "--quiet", "--data-dir", data, "--script", folder.File("dig.json"), "--report", report],
            environment, wrapper);
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the window run did not finish");
        Assert.True(p.ExitCode == 0, stdout + stderr.Result);
        return (File.ReadAllText(Path.Combine(data, "log.txt")), JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone());
    }

    private static int Lines(string log, string line) => log.Split('\n').Count(l => l.TrimEnd('\r') == line);

    private const string Open = "audio device open";
    private const string Silent = "no audio device: the game runs silently (sounds are counted, not played)";

    [SkippableFact]
    public void A_window_run_plays_through_a_sound_card_and_without_one_says_so_once()
    {
        var wrapper = WindowRunTests.Wrapper(out var skip);
        Skip.If(skip != null, skip);
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("dig.json"), DigScript);

        // As the machine is: exactly one of the two lines, once; the counts are kept either way.
        var (log, report) = Run(folder, "plain", wrapper);
        Assert.Equal(1, Lines(log, Open) + Lines(log, Silent));
        Assert.Equal(1, report.GetProperty("soundsPlayed").GetProperty("Dig").GetInt32());

        var home = folder.File("home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        (log, report) = Run(folder, "card", wrapper, new() { ["HOME"] = home });
        Skip.If(Lines(log, Silent) == 1, "the sound library found no ALSA to open the null output with");
        Assert.Equal(1, Lines(log, Open));
        var sounds = report.GetProperty("soundsPlayed");
        Assert.Equal(1, sounds.GetProperty("Dig").GetInt32());
        Assert.True(sounds.GetProperty("PinHit").GetInt32() >= 1, sounds.ToString());
        Assert.Equal(0, report.GetProperty("logErrors").GetInt32());
    }
}
