using System.Numerics;

namespace Sandpins.Engine;

/// <summary>A rectangle of the desktop in screen pixels (origin top-left, y down): a monitor, or a window's inside.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>Pixels this area shares with <paramref name="other"/>.</summary>
    public long Overlap(ScreenArea other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// The game's window, as far as the game may change it: fullscreen (a borderless window over the whole monitor, so
/// window pixels stay screen pixels and the pointer hits what it points at) and where it stands when not fullscreen.
/// The window host stands in its own; headless runs keep a pretend one.
/// </summary>
public interface IGameWindow
{
    bool IsFullscreen { get; }
    /// <summary>Asks for fullscreen or a window; the change shows from the next frame on.</summary>
    void SetFullscreen(bool fullscreen);
    /// <summary>Where the window stands when it is not fullscreen: its inside, in screen pixels.</summary>
    ScreenArea Windowed { get; }
}

/// <summary>
/// The window of a headless run: nothing is shown, but going fullscreen gives the interface a monitor's size to lay
/// itself out for (1920 × 1080 unless told otherwise), and going back gives it the window's size again, as a real
/// window would.
/// </summary>
public sealed class HeadlessWindow(InputState input) : IGameWindow
{
    private Vector2 windowedSize = input.ScreenSize;

    public ScreenArea Monitor { get; set; } = new(0, 0, 1920, 1080);
    public bool IsFullscreen { get; private set; }

    public ScreenArea Windowed => new(0, 0, (int)(IsFullscreen ? windowedSize : input.ScreenSize).X, (int)(IsFullscreen ? windowedSize : input.ScreenSize).Y);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        if (fullscreen) windowedSize = input.ScreenSize;
        IsFullscreen = fullscreen;
        input.ScreenSize = fullscreen ? new Vector2(Monitor.Width, Monitor.Height) : windowedSize;
    }
}

/// <summary>Where a remembered window may open: on a screen that is there now, whole.</summary>
public static class WindowPlacement
{
    /// <summary>Smallest window side kept, pixels.</summary>
    public const int MinSide = 64;

    /// <summary>
    /// The remembered window moved and shrunk onto the monitors there are now: onto the one under its centre, else the
    /// one it overlaps most, else the one nearest its centre; no larger than that monitor, and wholly on it. With no
    /// monitor known it is returned as it is.
    /// </summary>
    public static ScreenArea Clamp(ScreenArea wanted, IReadOnlyList<ScreenArea> monitors)
    {
        if (monitors.Count == 0) return wanted;
        int cx = wanted.X + wanted.Width / 2, cy = wanted.Y + wanted.Height / 2;
        var monitor = monitors.FirstOrDefault(m => m.Contains(cx, cy));
        if (monitor == default) monitor = monitors.MaxBy(m => m.Overlap(wanted));
        if (monitor.Overlap(wanted) == 0) monitor = monitors.MinBy(m => DistanceSquared(m, cx, cy));
        int w = Math.Clamp(wanted.Width, Math.Min(MinSide, monitor.Width), monitor.Width);
        int h = Math.Clamp(wanted.Height, Math.Min(MinSide, monitor.Height), monitor.Height);
        int x = Math.Clamp(wanted.X, monitor.X, monitor.Right - w);
        int y = Math.Clamp(wanted.Y, monitor.Y, monitor.Bottom - h);
        return new ScreenArea(x, y, w, h);
    }

    private static long DistanceSquared(ScreenArea m, int x, int y)
    {
        long dx = x < m.X ? m.X - x : x >= m.Right ? x - m.Right + 1 : 0;
        long dy = y < m.Y ? m.Y - y : y >= m.Bottom ? y - m.Bottom + 1 : 0;
        return dx * dx + dy * dy;
    }

    /// <summary>A window of <paramref name="width"/> × <paramref name="height"/> centred on <paramref name="monitor"/>.</summary>
    public static ScreenArea Centred(int width, int height, ScreenArea monitor) =>
        new(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);
}

/// <summary>
/// A window that has closed, as it last stood: what is asked of the world after the window host let go of it (the
/// run's report, written once the window is gone) still reads how the run left it. Changes asked for do nothing.
/// </summary>
public sealed class ClosedWindow(bool isFullscreen, ScreenArea windowed) : IGameWindow
{
    public bool IsFullscreen { get; } = isFullscreen;
    public ScreenArea Windowed { get; } = windowed;
    public void SetFullscreen(bool fullscreen) { }
}
