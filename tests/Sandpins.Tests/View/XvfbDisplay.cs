using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sandpins.Tests.View;

/// <summary>
/// A display for window tests: the one the test process already has, or a private Xvfb server started for the
/// run. The window library reads DISPLAY from the native environment, so it is set there too.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? server;

    private XvfbDisplay(Process? server, string? skipReason)
    {
        this.server = server;
        SkipReason = skipReason;
    }

    /// <summary>Null when a display is available; otherwise why window tests cannot run here.</summary>
    public string? SkipReason { get; }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern IntPtr getenv(string name);

    public static XvfbDisplay Open()
    {
        if (!OperatingSystem.IsLinux()) return new XvfbDisplay(null, "window tests run on Linux with Xvfb");
        var existing = Marshal.PtrToStringAnsi(getenv("DISPLAY"));
        if (!string.IsNullOrEmpty(existing)) return new XvfbDisplay(null, null);
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) return new XvfbDisplay(null, "no display and no Xvfb (apt-get install -y xvfb)");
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
            return new XvfbDisplay(process, null);
        }
        return new XvfbDisplay(null, "Xvfb did not start");
    }

    public void Dispose()
    {
        if (server == null) return;
        setenv("DISPLAY", "", 1);
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try { server.Kill(); server.WaitForExit(2000); } catch (InvalidOperationException) { }
        server.Dispose();
    }
}
