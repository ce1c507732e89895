using System.Numerics;

namespace Sandpins.Engine;

/// <summary>A filled rectangle with rounded corners, an optional vertical gradient, outline and soft shadow.</summary>
public sealed class Panel : UiElement
{
    public Color Color { get; set; } = new(40, 44, 70, 230);
    /// <summary>Colour at the bottom edge; null fills flat.</summary>
    public Color? BottomColor { get; set; }
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 16f;
    /// <summary>Outline width in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(255, 255, 255, 60);
    /// <summary>Shadow offset in reference pixels (down-right); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 80);

    public override void Paint(IUiPainter painter, in UiPaint paint)
    {
        var rect = paint.Rect;
        float k = paint.Scale, alpha = paint.Alpha;
        float radius = CornerRadius * k;
        if (ShadowOffset != Vector2.Zero) painter.FillRoundedRect(rect.Offset(ShadowOffset * k), radius, ShadowColor, ShadowColor, alpha);
        if (OutlineWidth > 0)
        {
            float w = OutlineWidth * k;
            painter.FillRoundedRect(rect.Inflated(w), radius + w, OutlineColor, OutlineColor, alpha);
        }
        painter.FillRoundedRect(rect, radius, Color, BottomColor ?? Color, alpha);
    }
}
