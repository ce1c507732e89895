using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>Draws a world with raylib (the window's draw phase).</summary>
public sealed partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly string assetsFolder;

    public RaylibRenderer(string assetsFolder) => this.assetsFolder = assetsFolder;

    /// <summary>When set, the frame is saved there as PNG right before it is shown (then cleared).</summary>
    public string? ScreenshotPath { get; set; }

    public void Draw(World world)
    {
        Raylib.BeginDrawing();
        var bg = world.MainCamera?.Background ?? new Color(32, 36, 56);
        Raylib.ClearBackground(new Raylib_cs.Color(bg.R, bg.G, bg.B, bg.A));
        Raylib.EndDrawing();
    }

    public void Dispose() { }
}
