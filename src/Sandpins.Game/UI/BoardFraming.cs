using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>
/// Keeps the whole board in view between the HUD's top bar and its bottom controls, whatever the window's shape.
/// It changes the field of view and the camera's height, never its distance: the digger reads the board's depth
/// from the camera's z once, when it is made.
/// </summary>
public sealed class BoardFraming : Behaviour
{
    /// <summary>Reference pixels the HUD covers at the top and at the bottom of the screen.</summary>
    public const float TopInset = 172f, BottomInset = 84f;
    /// <summary>World units of air kept around the board on every side.</summary>
    public const float Margin = 0.15f;

    public Vector2 BoardCenter;
    public Vector2 BoardSize = new(6, 10);
    private Vector2 framedFor;
    private float framedScale;

    public override void OnCreated() => Apply();

    public override void OnFrame()
    {
        // A new window size or interface scale moves the HUD's bars: frame the board between them again.
        if (World.Input.ScreenSize != framedFor || World.Ui.ScaleFactor != framedScale) Apply();
    }

    /// <summary>Sets the camera for the current screen size.</summary>
    public void Apply()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var screen = World.Input.ScreenSize;
        framedFor = screen;
        float scale = framedScale = World.Ui.ScaleFactor;
        if (screen.X <= 0 || screen.Y <= 0) return;
        float top = TopInset * scale, bottom = (BottomInset + BannerStrip.Height) * scale;
        float free = Math.Max(screen.Y * 0.3f, screen.Y - top - bottom);
        var pos = camera.Transform.Position;
        float distance = Math.Max(1f, -pos.Z);
        // Visible height on the board's plane: enough for the board's height in the free band, and its width.
        float needForHeight = (BoardSize.Y + 2 * Margin) * screen.Y / free;
        float needForWidth = (BoardSize.X + 2 * Margin) * screen.Y / screen.X;
        float visible = Math.Max(needForHeight, needForWidth);
        camera.FieldOfView = 2f * MathF.Atan(visible * 0.5f / distance) * Angles.Rad2Deg;
        // The free band's centre lies (top − bottom) / 2 pixels below the screen's: look that far above the board.
        float shift = (top - bottom) * 0.5f * visible / screen.Y;
        camera.Transform.Position = new Vector3(BoardCenter.X, BoardCenter.Y + shift, pos.Z);
    }
}
