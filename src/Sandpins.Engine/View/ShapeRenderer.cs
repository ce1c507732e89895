using System.Numerics;

namespace Sandpins.Engine;

public enum ShapeKind
{
    /// <summary>A filled circle of <see cref="ShapeRenderer.Radius"/>.</summary>
    Disc,
    /// <summary>A circle outline from <see cref="ShapeRenderer.InnerRadius"/> to <see cref="ShapeRenderer.Radius"/>.</summary>
    Ring,
    /// <summary>A rectangle of <see cref="ShapeRenderer.Size"/> with corners of <see cref="ShapeRenderer.CornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>A plain rectangle of <see cref="ShapeRenderer.Size"/>.</summary>
    Quad,
    /// <summary>A simple polygon through <see cref="ShapeRenderer.Points"/> (either winding).</summary>
    Polygon,
}

/// <summary>
/// A filled primitive in this object's x-y plane, centred on its position, in world units: walls, pins, boosters,
/// gates, the catcher, the frame. A vertical gradient from <see cref="Color"/> (top) to
/// <see cref="BottomColor"/> and an optional outline and soft drop shadow give it a finished look.
/// </summary>
public sealed class ShapeRenderer : Visual
{
    internal override DrawList ListIn(DrawLists lists) => lists.Geometry;

    public ShapeKind Kind { get; set; } = ShapeKind.Quad;
    public Color Color { get; set; } = Color.White;
    /// <summary>Colour at the bottom edge; null fills flat with <see cref="Color"/>.</summary>
    public Color? BottomColor { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float InnerRadius { get; set; } = 0.4f;
    public Vector2 Size { get; set; } = Vector2.One;
    public float CornerRadius { get; set; } = 0.1f;
    /// <summary>Polygon corners in local units.</summary>
    public Vector2[] Points { get; set; } = [];
    /// <summary>Outline width in world units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 160);
    /// <summary>Offset of a dark translucent copy drawn behind; zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 70);
    /// <summary>Lower draws first; ties keep creation order. Shared with meshes.</summary>
    public int SortOrder { get; set; }
    /// <summary>Segments of a full circle (discs, rings, rounded corners get a share).</summary>
    public int Segments { get; set; } = 40;
}
