namespace Sandpins.Engine;

/// <summary>Text in a rectangle (rich text understood), wrapped to its width and aligned inside it.</summary>
public sealed class UiLabel : UiElement
{
    private readonly TextCache cache = new();

    public string Text { get; set; } = "";
    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;
    public bool Bold { get; set; } = true;
    /// <summary>A soft dark copy one step down-right; null draws none.</summary>
    public Color? ShadowColor { get; set; } = new Color(0, 0, 0, 90);
    /// <summary>Breaks lines at spaces so the text stays within the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Shrinks the font until the (wrapped) text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>The text as it was last laid out for painting; null before the first paint.</summary>
    public TextBlock? LastLayout => cache.Block;

    public override void Paint(IUiPainter painter, in UiPaint paint)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var rect = paint.Rect;
        var block = cache.Get(painter, Text, FontSize * paint.Scale, rect.Width, rect.Height, Wrap, ShrinkToFit, Bold);
        painter.DrawText(block, rect, new TextStyle(Color, Bold, Alignment, VerticalAlignment, ShadowColor), paint.Alpha, paint.Time);
    }
}

/// <summary>A control's text laid out once and kept until the text, its box or its size changes, so painting a
/// steady label every frame neither measures nor allocates.</summary>
internal sealed class TextCache
{
    private readonly TextBlock block = new();
    private IUiPainter? painter;
    private string? text;
    private float size, width, height;
    private bool wrap, shrink, bold, laidOut;
    private Func<string, bool, float>? measure;

    public TextBlock? Block => laidOut ? block : null;

    public TextBlock Get(IUiPainter p, string t, float fontSize, float w, float h, bool wrapLines, bool shrinkToFit, bool isBold)
    {
        if (laidOut && ReferenceEquals(p, painter) && t == text && fontSize == size && w == width && h == height
            && wrapLines == wrap && shrinkToFit == shrink && isBold == bold) return block;
        if (!ReferenceEquals(p, painter)) { painter = p; measure = p.MeasureWidth; }
        text = t; size = fontSize; width = w; height = h; wrap = wrapLines; shrink = shrinkToFit; bold = isBold;
        TextLayout.Layout(block, RichText.Parse(t), measure!, fontSize, w, h, wrapLines, shrinkToFit, isBold);
        laidOut = true;
        return block;
    }
}
