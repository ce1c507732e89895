namespace Sandpins.Engine;

/// <summary>How the window host runs a world.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Sandpins";
    /// <summary>Initial window size in pixels (portrait).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Where the window's inside goes on the desktop, screen pixels; null centres it. Either way it is kept
    /// wholly on a screen that is there now.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    /// <summary>Open as a borderless window over the whole monitor.</summary>
    public bool Fullscreen { get; init; }
    public bool Resizable { get; init; } = true;
    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Where a PNG of the last frame is written; null takes none.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Multisampling for smoother edges (some software GL stacks ignore it).</summary>
    public bool Antialias { get; init; } = true;
    /// <summary>A PNG shown as the window's icon; null or a missing file keeps the system's.</summary>
    public string? IconPath { get; init; }
    /// <summary>Fixed seconds per frame instead of the real frame time (repeatable window runs); null uses real time.</summary>
    public double? FixedDeltaTime { get; init; }
    /// <summary>Called after every frame is on screen (benchmarks draw a frame of their own between the world's).</summary>
    public Action<World>? AfterFrame { get; init; }
}
