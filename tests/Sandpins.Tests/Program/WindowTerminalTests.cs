using System.Text.Json;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>
/// A real window run (Xvfb where there is no display) as a player starts it from a terminal: the terminal shows the
/// game's own lines and nothing the native libraries print (this machine has no sound card, so the sound library has
/// plenty to say), and the report tells how the window really stood.
/// </summary>
public class WindowTerminalTests
{
    private static (int code, string output, JsonElement report, string[] log) RunWindow(TempFolder folder, params string[] extra)
    {
        var wrapper = WindowRunTests.Wrapper(out var skip);
        Skip.If(skip != null, skip);
        var args = new List<string> { "--frames", "30", "--data-dir", folder.Path, "--report", folder.File("report.json") };
        args.AddRange(extra);
        var (code, output) = ProgramProcess.Run(args, wrapper: wrapper);
        var report = JsonDocument.Parse(File.ReadAllText(folder.File("report.json"))).RootElement.Clone();
        return (code, output, report, File.ReadAllLines(folder.File("log.txt")));
    }

    [SkippableFact]
    public void The_terminal_holds_only_the_games_own_lines_and_the_window_librarys_messages_go_to_the_log_file()
    {
        using var folder = new TempFolder();
        var (code, output, _, log) = RunWindow(folder);
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.Contains("audio device", StringComparison.Ordinal));
        var foreign = lines.Where(l => !log.Contains(l)).ToList();
        Assert.True(foreign.Count == 0, "lines on the terminal the game did not write:\n" + string.Join('\n', foreign));
        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_fullscreen_window_run_reports_fullscreen_at_its_end()
    {
        using var folder = new TempFolder();
        var (code, output, report, _) = RunWindow(folder, "--fullscreen", "--quiet");
        Assert.True(code == 0, output);
        Assert.True(report.GetProperty("fullscreen").GetBoolean(), "the run ended fullscreen");
    }
}
