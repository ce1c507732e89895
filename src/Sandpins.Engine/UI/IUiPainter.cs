namespace Sandpins.Engine;

/// <summary>Where and how one control is painted this frame: its rectangle in window pixels, window pixels per
/// reference pixel, its alpha with its ancestors', and the unscaled time for animated text.</summary>
public readonly record struct UiPaint(UiRect Rect, float Scale, float Alpha, double Time);

/// <summary>How a block of text looks: colour, weight, alignment in its box, and an optional shadow or outline.</summary>
public readonly record struct TextStyle(Color Color, bool Bold, TextAlignment Alignment, VerticalAlignment VerticalAlignment,
    Color? Shadow = null, Color? Outline = null);

/// <summary>
/// The drawing primitives a screen control paints itself with, in window pixels (origin top-left, y down). The
/// window backend implements them; controls never see the window library. A new kind of control (a card, a
/// progress ring, a mask, a hand hint, an overlay) is a new <see cref="UiElement"/> that overrides
/// <see cref="UiElement.Paint"/> with these; the renderer does not change.
/// </summary>
public interface IUiPainter
{
    /// <summary>A rounded rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillRoundedRect(UiRect rect, float radius, Color top, Color bottom, float alpha);

    /// <summary>The left <paramref name="share"/> (0..1) of <paramref name="texture"/> stretched over <paramref name="dest"/>.</summary>
    void DrawTexture(Texture2DAsset texture, UiRect dest, float share, Color tint, float alpha);

    /// <summary>Width in pixels of <paramref name="text"/> (one line, no markup) at a font size of one pixel; widths
    /// grow in proportion to the size.</summary>
    float MeasureWidth(string text, bool bold);

    /// <summary>Laid-out text (see <see cref="TextLayout"/>) inside <paramref name="box"/>.</summary>
    void DrawText(TextBlock block, UiRect box, in TextStyle style, float alpha, double time);
}
