namespace Sandpins.Engine;

/// <summary>A filled rectangle with rounded corners, an optional vertical gradient, outline and soft shadow.</summary>
public sealed class Panel : UiElement
{
    public Color Color { get; set; } = new(40, 44, 70, 230);
    /// <summary>Colour at the bottom edge; null fills flat.</summary>
    public Color? BottomColor { get; set; }
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 16f;
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(255, 255, 255, 60);
    /// <summary>Shadow offset in reference pixels (down-right); zero draws none.</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 80);
}
