using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sandpins.Tests.Support;

/// <summary>
/// An X server of one test's own (Xvfb), with a real mouse and keyboard driven through the XTEST extension: the
/// window library reads them exactly as it reads a player's. Nothing else draws on it, so no other test's window can
/// take a click meant for the game.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;
    private readonly IntPtr display;

    private PrivateDisplay(Process server, string name, IntPtr display)
    {
        this.server = server;
        Name = name;
        this.display = display;
    }

    /// <summary>The DISPLAY value of this server.</summary>
    public string Name { get; }

    /// <summary>A fresh server of that screen size, or null with the reason it cannot be had here.</summary>
    public static PrivateDisplay? Start(int width, int height, out string? skip)
    {
        skip = null;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (!OperatingSystem.IsLinux() || xvfb == null) { skip = "needs Linux with Xvfb (apt-get install -y xvfb)"; return null; }
        if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) { skip = "needs the XTEST client library (libxtst6)"; return null; }
        // Numbers already taken, by a running server or one killed before it could clean up, are passed over; a
        // third of them can be, on a machine where many test runs have been.
        for (int attempt = 0, started = 0; attempt < 100 && started < 5; attempt++)
        {
            int number = 500 + Random.Shared.Next(0, 400);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            started++;
            var process = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            var watch = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && !process.HasExited && watch.ElapsedMilliseconds < 5000) Thread.Sleep(20);
            var handle = process.HasExited ? IntPtr.Zero : XOpenDisplay($":{number}");
            if (handle != IntPtr.Zero) return new PrivateDisplay(process, $":{number}", handle);
            if (!process.HasExited) process.Kill();
        }
        skip = "Xvfb did not start";
        return null;
    }

    /// <summary>Milliseconds a click holds the button down. The window library reads the button once a frame, so a
    /// press that is over before the next frame is never seen; a game drawn in software on a loaded machine can take
    /// a few hundred milliseconds for a frame.</summary>
    public const int ClickHoldMs = 500;

    /// <summary>Milliseconds left after a click or a key for the game to answer it (open a screen, lay itself out)
    /// before the next one.</summary>
    public const int SettleMs = 700;

    public void Click(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
        Thread.Sleep(SettleMs / 2);
        XTestFakeButtonEvent(display, 1, true, 0);
        XFlush(display);
        Thread.Sleep(ClickHoldMs);
        XTestFakeButtonEvent(display, 1, false, 0);
        XFlush(display);
        Thread.Sleep(SettleMs);
    }

    /// <summary>Presses and releases the key of an X keysym (0xFFC8 is F11, 0xFF1B Escape).</summary>
    public void Key(ulong keysym)
    {
        uint code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, true, 0);
        XFlush(display);
        Thread.Sleep(120);
        XTestFakeKeyEvent(display, code, false, 0);
        XFlush(display);
        Thread.Sleep(SettleMs);
    }

    /// <summary>The top-level window of that title: its id and where its inside is on the screen.</summary>
    public (ulong window, int x, int y)? FindWindow(string title)
    {
        ulong root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out var children, out uint count) == 0) return null;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                if (XFetchName(display, w, out var name) == 0 || name == IntPtr.Zero) continue;
                var text = Marshal.PtrToStringAnsi(name);
                XFree(name);
                if (text != title) continue;
                XTranslateCoordinates(display, w, root, 0, 0, out int x, out int y, out _);
                return (w, x, y);
            }
            return null;
        }
        finally { XFree(children); }
    }

    public void Resize(ulong window, int width, int height)
    {
        XResizeWindow(display, window, (uint)width, (uint)height);
        XFlush(display);
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        // Asked to stop, the server removes its socket and lock file, so its number is free for the next test.
        try
        {
            if (!server.HasExited && (kill(server.Id, SigTerm) != 0 || !server.WaitForExit(3000))) server.Kill();
            server.WaitForExit(2000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    private const int SigTerm = 15;
    [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int signal);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, ulong w, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XResizeWindow(IntPtr display, ulong w, uint width, uint height);
    [DllImport("libX11.so.6")] private static extern bool XTranslateCoordinates(IntPtr display, ulong src, ulong dest, int x, int y, out int destX, out int destY, out ulong child);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
}
