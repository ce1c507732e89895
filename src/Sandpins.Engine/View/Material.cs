using System.Numerics;

namespace Sandpins.Engine;

/// <summary>How a surface is drawn: a tint (alpha included), an optional texture with offset and scale of its
/// texture coordinates, and whether a simple directional light shades it.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;
    public Texture2DAsset? Texture { get; set; }
    public Vector2 TextureOffset { get; set; } = Vector2.Zero;
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Light from the upper left toward the board darkens faces turned away from it.</summary>
    public bool Shaded { get; set; }

    public bool IsTransparent => Color.A < 255;

    public Material() { }
    public Material(Color color) => Color = color;

    public Material Clone() => (Material)MemberwiseClone();
}
