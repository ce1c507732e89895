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
    /// <summary>4× multisampling for smoother edges; null: on unless the GL renderer is a software one, where it
    /// makes every frame several times dearer (<see cref="Multisampling"/>).</summary>
    public bool? Antialias { get; init; }
    /// <summary>Whether the last window ran on a software renderer, when known: the window then opens the way it is
    /// wanted at once instead of being opened again once its renderer is known.</summary>
    public bool? SoftwareRendererLastTime { get; init; }
    /// <summary>Called with the GL renderer's name once the window is open (to remember whether it is a software one).</summary>
    public Action<string>? RendererFound { get; init; }
    /// <summary>A PNG shown as the window's icon; null or a missing file keeps the system's.</summary>
    public string? IconPath { get; init; }
    /// <summary>Shrinks the window (keeping its shape, leaving room for a title bar and a task bar) when it would not
    /// fit the screen it opens on: the size was not asked for, it is only the default.</summary>
    public bool FitToScreen { get; init; }
    /// <summary>Fixed seconds per frame instead of the real frame time (repeatable window runs); null uses real time.</summary>
    public double? FixedDeltaTime { get; init; }
    /// <summary>Called once the window, its sound and its renderer are there, before the first frame (the game boots
    /// here, so the window opens while its code is still being compiled).</summary>
    public Action<World>? BeforeFirstFrame { get; init; }
    /// <summary>Where input comes from instead of the window's mouse and keys (a replay); null reads the window.</summary>
    public IInputSource? Input { get; init; }
    /// <summary>Each frame's time step from elsewhere (a replay); a null step ends the run.</summary>
    public Func<double?>? NextDelta { get; init; }
    /// <summary>Called after every frame is on screen (benchmarks draw a frame of their own between the world's).</summary>
    public Action<World>? AfterFrame { get; init; }
}

/// <summary>The default window's size on a given screen: as asked when it fits, else shrunk to fit, same shape.</summary>
public static class WindowFit
{
    /// <summary>Share of the screen's height a window may take: the rest is left to the title bar and the task bar.</summary>
    public const float UsableHeight = 0.9f;
    /// <summary>Share of the screen's width a window may take.</summary>
    public const float UsableWidth = 0.95f;

    /// <summary>The window size for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels;
    /// an unknown screen (0 or less) keeps the size asked for.</summary>
    public static (int Width, int Height) For(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        float k = MathF.Min(1f, MathF.Min(screenHeight * UsableHeight / height, screenWidth * UsableWidth / width));
        if (k >= 1f) return (width, height);
        return (Math.Max(1, (int)MathF.Floor(width * k)), Math.Max(1, (int)MathF.Floor(height * k)));
    }
}

/// <summary>Whether a window multisamples: as the player set it, else on unless the GL renderer names a software
/// rasteriser (Mesa's llvmpipe and softpipe, swrast, lavapipe, SwiftShader, Windows' basic render driver).</summary>
public static class Multisampling
{
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader", "basic render driver"];

    public static bool IsSoftwareRenderer(string? glRenderer) =>
        glRenderer != null && SoftwareNames.Any(n => glRenderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>What the window opens with, before its renderer is known: as asked, else what suited the renderer last
    /// time, else off (a software renderer is what an unknown machine under test has).</summary>
    public static bool AtOpen(bool? asked, bool? softwareLastTime) => asked ?? softwareLastTime == false;

    /// <summary>What the window should have on the renderer it got.</summary>
    public static bool Wanted(bool? asked, string? glRenderer) => asked ?? !IsSoftwareRenderer(glRenderer);
}
