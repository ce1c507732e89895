using System.Diagnostics;
using System.Globalization;

namespace Sandpins.Tests.Support;

/// <summary>Starts the real program (the Sandpins.dll next to the tests) as a child process.</summary>
public static class ProgramProcess
{
    /// <summary>Longest a child may live, seconds: it is killed then even if the test host died and cannot kill it.</summary>
    public const int DefaultLifetime = 300;

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Sandpins.dll");

    private static readonly string? Timeout = new[] { "/usr/bin/timeout", "/bin/timeout" }.FirstOrDefault(File.Exists);

    public static Process Start(IEnumerable<string> args, IDictionary<string, string>? environment = null, string? wrapper = null,
        int lifetimeSeconds = DefaultLifetime)
    {
        var command = new List<string>();
        // coreutils' timeout outlives nothing: whatever happens to the test host, the child dies on time.
        if (Timeout != null) command.AddRange([Timeout, "-s", "KILL", lifetimeSeconds.ToString(CultureInfo.InvariantCulture)]);
        // xvfb-run: a private display for this one run.
        if (wrapper != null) command.AddRange([wrapper, "-a"]);
        command.AddRange(["dotnet", ProgramDll]);
        command.AddRange(args);
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) info.Environment[k] = v;
        return Process.Start(info)!;
    }

    /// <summary>Runs to the end and returns the exit code, with output for failure messages.</summary>
    public static (int code, string output) Run(IEnumerable<string> args, int timeoutMs = 120_000, string? wrapper = null,
        IDictionary<string, string>? environment = null)
    {
        using var p = Start(args, environment, wrapper, lifetimeSeconds: timeoutMs / 1000 + 5);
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
