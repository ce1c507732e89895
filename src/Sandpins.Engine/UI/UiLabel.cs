namespace Sandpins.Engine;

/// <summary>Text in a rectangle (rich text understood), aligned inside it.</summary>
public sealed class UiLabel : UiElement
{
    public string Text { get; set; } = "";
    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;
    public bool Bold { get; set; } = true;
    /// <summary>A soft dark copy one step down-right; null draws none.</summary>
    public Color? ShadowColor { get; set; } = new Color(0, 0, 0, 90);
    /// <summary>Shrinks the font so the text fits the rectangle's width.</summary>
    public bool ShrinkToFit { get; set; } = true;
}
