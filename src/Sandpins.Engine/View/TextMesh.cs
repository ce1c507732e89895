namespace Sandpins.Engine;

public enum TextAlignment { Left, Center, Right }
public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>Text placed in the world (money floats over pins): the anchor is this object's position, the size is
/// the cap height in world units, so it scales with the camera like everything else. Rich text is understood.</summary>
public sealed class TextMesh : Visual
{
    internal override DrawList ListIn(DrawLists lists) => lists.Texts;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in world units (times the object's x scale).</summary>
    public float Size { get; set; } = 0.3f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;
    public bool Bold { get; set; } = true;
    /// <summary>A dark outline keeps light text readable over sand and balls.</summary>
    public Color? OutlineColor { get; set; } = new Color(0, 0, 0, 150);
    public int SortOrder { get; set; }
}
