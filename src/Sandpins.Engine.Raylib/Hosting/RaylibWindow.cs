using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// The real window as the game sees it. Fullscreen is a borderless window the size of its monitor: the window's
/// pixels stay the screen's, so the pointer's position, the drawn frame and the interface's layout agree (an exclusive
/// fullscreen mode scales the picture behind the window library's back). A change asked for during a frame is made
/// between frames, by <see cref="ApplyPending"/>.
/// </summary>
public sealed class RaylibWindow : IGameWindow
{
    private readonly Log? log;
    private bool? wanted;
    private ScreenArea windowed;

    public RaylibWindow(Log? log = null)
    {
        this.log = log;
        windowed = Current();
    }

    public bool IsFullscreen => wanted ?? Borderless;

    public ScreenArea Windowed => Borderless ? windowed : Current();

    public void SetFullscreen(bool fullscreen) => wanted = fullscreen;

    private static bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Makes the change asked for since the last frame, if any.</summary>
    public void ApplyPending()
    {
        if (wanted is not { } full) return;
        wanted = null;
        if (full == Borderless) return;
        if (full) windowed = Current();
        Raylib.ToggleBorderlessWindowed();
        int monitor = Raylib.GetCurrentMonitor();
        log?.Info(full ? $"fullscreen on ({Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)})"
            : $"fullscreen off ({windowed.Width}x{windowed.Height})");
    }

    /// <summary>The monitors there are now, in screen pixels.</summary>
    public static IReadOnlyList<ScreenArea> Monitors()
    {
        var list = new List<ScreenArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new ScreenArea((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <summary>Puts the window where it was last time, moved and shrunk onto a screen there is now; with no
    /// position remembered, centred on its monitor at the size asked for.</summary>
    public static ScreenArea Place(int width, int height, int? x, int? y)
    {
        var monitors = Monitors();
        var current = Current();
        var monitor = monitors.FirstOrDefault(m => m.Contains(current.X + current.Width / 2, current.Y + current.Height / 2));
        if (monitor == default && monitors.Count > 0) monitor = monitors[0];
        var wantedArea = x is { } px && y is { } py ? new ScreenArea(px, py, width, height)
            : monitor == default ? current with { Width = width, Height = height } : WindowPlacement.Centred(width, height, monitor);
        var placed = WindowPlacement.Clamp(wantedArea, monitors);
        if (placed.Width != current.Width || placed.Height != current.Height) Raylib.SetWindowSize(placed.Width, placed.Height);
        if (placed.X != current.X || placed.Y != current.Y) Raylib.SetWindowPosition(placed.X, placed.Y);
        return placed;
    }

    private static ScreenArea Current()
    {
        var at = Raylib.GetWindowPosition();
        return new ScreenArea((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
