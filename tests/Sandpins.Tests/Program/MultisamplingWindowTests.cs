using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>The program's window under Xvfb, whose GL is Mesa's software renderer: multisampling off by default and
/// the renderer remembered; the setting turns it on all the same.</summary>
public class MultisamplingWindowTests
{
    [SkippableTheory]
    [InlineData(null, "multisampling off")]
    [InlineData("multisampling=1", "multisampling on")]
    public void On_a_software_renderer_multisampling_is_off_unless_set(string? set, string logged)
    {
        var wrapper = WindowRunTests.Wrapper(out var skip);
        Skip.If(skip != null, skip);
        using var folder = new TempFolder();
        var args = new List<string> { "--frames", "3", "--quiet", "--data-dir", folder.Path };
        if (set != null) args.AddRange(["--set", set]);
        var (code, output) = ProgramProcess.Run(args, wrapper: wrapper);
        Assert.True(code == 0, output);

        var log = File.ReadAllText(folder.File("log.txt"));
        var line = Assert.Single(log.Split('\n'), l => l.Contains("GL renderer"));
        Skip.IfNot(line.Contains("llvmpipe") || line.Contains("softpipe"), "the display's GL is not a software renderer: " + line);
        Assert.Contains(logged, line);
        var settings = File.ReadAllText(folder.File("settings.json"));
        Assert.Matches("\"softwareRenderer\"[^}]*1", settings);
    }
}
