using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>Reference pixels the interface keeps for itself along each edge of the screen.</summary>
public readonly record struct ScreenInsets(float Left, float Top, float Right, float Bottom);

/// <summary>
/// Keeps the whole board in view in the part of the screen the interface leaves free (<see cref="Reserved"/>),
/// whatever the window's shape. It changes the field of view and the camera's x and y, never its distance: the
/// digger reads the board's depth from the camera's z once, when it is made.
/// </summary>
public sealed class BoardFraming : Behaviour
{
    /// <summary>Reference pixels the HUD covers at the top and at the bottom of the screen.</summary>
    public const float TopInset = 172f, BottomInset = 84f;
    /// <summary>World units of air kept around the board on every side.</summary>
    public const float Margin = 0.15f;
    /// <summary>Least share of the screen's height and width the board is given, however much the interface asks.</summary>
    public const float LeastShare = 0.3f;

    public Vector2 BoardCenter;
    public Vector2 BoardSize = new(6, 10);
    private ScreenInsets reserved = new(0, TopInset, 0, BottomInset);
    private Vector2 framedFor;
    private float framedScale;

    /// <summary>What the interface covers above the banner's strip; the board is framed in the rest. Setting it
    /// frames again.</summary>
    public ScreenInsets Reserved
    {
        get => reserved;
        set
        {
            if (reserved == value) return;
            reserved = value;
            Apply();
        }
    }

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
        // The banner's strip at the bottom edge is always kept clear too.
        var free = FreeRect(screen, scale, reserved with { Bottom = reserved.Bottom + BannerStrip.Height });
        var pos = camera.Transform.Position;
        float distance = Math.Max(1f, -pos.Z);
        // Screen pixels per world unit on the board's plane: the board and its margin fit the free rectangle.
        float perUnit = MathF.Min(free.Height / (BoardSize.Y + 2 * Margin), free.Width / (BoardSize.X + 2 * Margin));
        float visible = screen.Y / perUnit;
        camera.FieldOfView = 2f * MathF.Atan(visible * 0.5f / distance) * Angles.Rad2Deg;
        // The free rectangle's centre is that many pixels off the screen's: look the other way by as much.
        var off = free.Center - screen * 0.5f;
        camera.Transform.Position = new Vector3(BoardCenter.X - off.X / perUnit, BoardCenter.Y + off.Y / perUnit, pos.Z);
    }

    /// <summary>The screen without the reserved edges, in window pixels, never less than <see cref="LeastShare"/>
    /// of the screen each way.</summary>
    public static UiRect FreeRect(Vector2 screen, float scale, ScreenInsets r)
    {
        float left = r.Left * scale, top = r.Top * scale;
        float width = Math.Max(screen.X * LeastShare, screen.X - (r.Left + r.Right) * scale);
        float height = Math.Max(screen.Y * LeastShare, screen.Y - (r.Top + r.Bottom) * scale);
        left = Math.Min(left, screen.X - width);
        top = Math.Min(top, screen.Y - height);
        return new UiRect(left, top, width, height);
    }
}
