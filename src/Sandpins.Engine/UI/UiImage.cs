namespace Sandpins.Engine;

/// <summary>A sprite or a plain colour block; <see cref="FillAmount"/> shows only the left share (bars, timers).</summary>
public sealed class UiImage : UiElement
{
    private float fillAmount = 1f;

    public Color Color { get; set; } = Color.White;
    public Texture2DAsset? Texture { get; set; }
    /// <summary>Corner radius in reference pixels for untextured images.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Share of the width shown, from the left, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The drawn part of <paramref name="full"/>: its left <see cref="FillAmount"/> share.</summary>
    public UiRect FilledRect(UiRect full) => full with { Width = full.Width * fillAmount };

    public override void Paint(IUiPainter painter, in UiPaint paint)
    {
        var filled = FilledRect(paint.Rect);
        if (filled.Width <= 0.01f) return;
        if (Texture != null)
        {
            painter.DrawTexture(Texture, filled, fillAmount, Color, paint.Alpha);
            return;
        }
        // A bar keeps its rounded end even when nearly empty: the radius never exceeds half the filled width.
        float radius = MathF.Min(CornerRadius * paint.Scale, filled.Width * 0.5f);
        painter.FillRoundedRect(filled, radius, Color, Color.Shaded(0.85f), paint.Alpha);
    }
}
