using System.Diagnostics;
using System.Globalization;

namespace Sandpins.Tests.Support;

/// <summary>Starts the real program (the Sandpins.dll next to the tests) as a child process.</summary>
public static class ProgramProcess
{
    /// <summary>Longest a child may live. It runs under coreutils' timeout, so a test host that crashes or is
    /// stopped never leaves a game running behind it.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(3);

    private static readonly string? Timeout = new[] { "/usr/bin/timeout", "/bin/timeout" }.FirstOrDefault(File.Exists);

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Sandpins.dll");

    /// <summary>A quiet headless run with its data in <paramref name="folder"/>; returns its report.</summary>
    public static System.Text.Json.JsonElement RunAndReport(TempFolder folder, params string[] args)
    {
        var report = folder.File("report.json");
        var (code, output) = Run(["--headless", "--quiet", "--data-dir", folder.Path, "--report", report, .. args]);
        Assert.True(code == 0, output);
        return System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    public static Process Start(IEnumerable<string> args, IDictionary<string, string>? environment = null, string? wrapper = null,
        TimeSpan? lifetime = null)
    {
        var command = new List<string>();
        // xvfb-run: a private display for this one run.
        if (wrapper != null) command.AddRange([wrapper, "-a"]);
        command.Add("dotnet");
        command.Add(ProgramDll);
        command.AddRange(args);
        if (Timeout != null) command.InsertRange(0, [Timeout, "--kill-after=5", ((int)Math.Ceiling((lifetime ?? Lifetime).TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture)]);

        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        // The same number formats on every machine, as in the tests themselves.
        info.Environment["LANG"] = "en_US.UTF-8";
        info.Environment["LC_ALL"] = "en_US.UTF-8";
        if (environment != null) foreach (var (k, v) in environment) info.Environment[k] = v;
        return Process.Start(info)!;
    }

    /// <summary>Runs to the end and returns the exit code, with output for failure messages.</summary>
    public static (int code, string output) Run(IEnumerable<string> args, int timeoutMs = 120_000, string? wrapper = null,
        IDictionary<string, string>? environment = null)
    {
        using var p = Start(args, environment, wrapper, lifetime: TimeSpan.FromMilliseconds(timeoutMs + 5000));
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("program did not finish: " + string.Join(' ', args));
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
