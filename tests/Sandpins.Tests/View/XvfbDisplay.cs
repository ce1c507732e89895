using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sandpins.Tests.View;

/// <summary>
/// Tests that open a window inside the test process: one at a time (the window library has one window per
/// process), while every other test runs in parallel beside them. Tests that start the program in a window of its
/// own need no place here: it is another process on the same display.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}

/// <summary>
/// The one display of the whole test run: the one the test process already has, or a private Xvfb server started
/// at the first window test and stopped when the test process exits. The window library reads DISPLAY from the
/// native environment, so it is set there too, once, and never changed while a test runs: switching it (or
/// stopping its server) under a live window killed the test host.
/// </summary>
public sealed class XvfbDisplay
{
    private static readonly Lazy<XvfbDisplay> shared = new(() => new XvfbDisplay(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Process? server;

    private XvfbDisplay()
    {
        (server, SkipReason) = Open();
        if (server != null) AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    public static XvfbDisplay Shared => shared.Value;

    /// <summary>Null when a display is available; otherwise why window tests cannot run here.</summary>
    public string? SkipReason { get; }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern IntPtr getenv(string name);

    private static (Process?, string?) Open()
    {
        if (!OperatingSystem.IsLinux()) return (null, "window tests run on Linux with Xvfb");
        var existing = Marshal.PtrToStringAnsi(getenv("DISPLAY"));
        if (!string.IsNullOrEmpty(existing)) return (null, null);
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) return (null, "no display and no Xvfb (apt-get install -y xvfb)");
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int number = 90 + Random.Shared.Next(0, 400);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var process = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 2048x2048x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var socket = $"/tmp/.X11-unix/X{number}";
            var watch = Stopwatch.StartNew();
            while (!File.Exists(socket) && !process.HasExited && watch.ElapsedMilliseconds < 5000) Thread.Sleep(20);
            if (process.HasExited || !File.Exists(socket)) { if (!process.HasExited) process.Kill(); continue; }
            setenv("DISPLAY", $":{number}", 1);
            Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
            return (process, null);
        }
        return (null, "Xvfb did not start");
    }

    private void Stop()
    {
        try { server?.Kill(); server?.WaitForExit(2000); } catch (InvalidOperationException) { }
    }
}
