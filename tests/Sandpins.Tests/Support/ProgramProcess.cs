using System.Diagnostics;

namespace Sandpins.Tests.Support;

/// <summary>Starts the real program (the Sandpins.dll next to the tests) as a child process.</summary>
public static class ProgramProcess
{
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Sandpins.dll");

    public static Process Start(IEnumerable<string> args, IDictionary<string, string>? environment = null, string? wrapper = null)
    {
        var info = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // xvfb-run: a private display for this one run.
        if (wrapper != null) { info.ArgumentList.Add("-a"); info.ArgumentList.Add("dotnet"); }
        info.ArgumentList.Add(ProgramDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) info.Environment[k] = v;
        return Process.Start(info)!;
    }

    /// <summary>Runs to the end and returns the exit code, with output for failure messages.</summary>
    public static (int code, string output) Run(IEnumerable<string> args, int timeoutMs = 120_000, string? wrapper = null)
    {
        using var p = Start(args, wrapper: wrapper);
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
