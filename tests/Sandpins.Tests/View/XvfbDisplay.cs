using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sandpins.Tests.View;

/// <summary>
/// Tests that open a window: one at a time (the window library has one window per process) and sharing one
/// display, while every other test runs in parallel beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "window";
}

/// <summary>
/// The display of the window tests: the one the test process already has, or one private Xvfb server started for
/// the whole run. The window library reads DISPLAY from the native environment, so it is set there too, once,
/// before the first window test and never changed while one runs: switching it under a live window killed the
/// test host.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? server;

    public XvfbDisplay()
    {
        (server, SkipReason) = Open();
    }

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
            var process = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1024x1280x24 -nolisten tcp")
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

    public void Dispose()
    {
        if (server == null) return;
        try { server.Kill(); server.WaitForExit(2000); } catch (InvalidOperationException) { }
        server.Dispose();
    }
}
