namespace Sandpins.Engine;

/// <summary>
/// A ball drawn as a camera-facing quad of a shaded-sphere texture, tinted. Every ball of a frame goes into one
/// batched draw (one texture atlas holds all skins), so hundreds of balls cost about as much as one mesh.
/// </summary>
public sealed class BallRenderer : Visual
{
    internal override DrawList ListIn(DrawLists lists) => lists.Balls;

    /// <summary>Radius in world units (times the object's x scale).</summary>
    public float Radius { get; set; } = 0.15f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplied with <see cref="Color"/>'s alpha.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Texture pattern, 0 to <see cref="BallSkins.Count"/> − 1 (other values wrap).</summary>
    public int Skin { get; set; }
    public int SortOrder { get; set; }
}

/// <summary>A camera-facing textured quad (sparks, icons in the world). Batched by texture.</summary>
public sealed class BillboardRenderer : Visual
{
    internal override DrawList ListIn(DrawLists lists) => lists.Billboards;

    public Texture2DAsset? Texture { get; set; }
    /// <summary>Width and height in world units.</summary>
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;
    public Color Color { get; set; } = Color.White;
    public int SortOrder { get; set; }
}
