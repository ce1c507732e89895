using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>
/// Shrinks a centred panel, and everything on it, so that it fits the canvas with a margin in any window (a tall
/// card in a landscape window); it never grows past its authored size.
/// </summary>
public sealed class FitToCanvas : Behaviour
{
    /// <summary>The panel's full extent in reference pixels, everything on it included.</summary>
    public Vector2 Extent = new(440, 600);
    /// <summary>Reference pixels kept free around it.</summary>
    public float Margin = 24f;
    /// <summary>Reference pixels at the bottom of the canvas it must stay clear of (the banner's strip).</summary>
    public float BottomReserve;

    public override void OnEnabled() => Apply();
    public override void OnFrame() => Apply();

    public static float ScaleFor(Vector2 canvas, Vector2 extent, float margin, float bottomReserve = 0f)
    {
        if (extent.X <= 0 || extent.Y <= 0) return 1f;
        float k = MathF.Min((canvas.X - 2 * margin) / extent.X, (canvas.Y - bottomReserve - 2 * margin) / extent.Y);
        return Math.Clamp(k, 0.2f, 1f);
    }

    private void Apply()
    {
        var element = GetComponent<UiElement>();
        if (element != null) element.Scale = ScaleFor(World.Ui.CanvasSize, Extent, Margin, BottomReserve);
    }
}
