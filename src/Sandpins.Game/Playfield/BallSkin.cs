using Sandpins.Engine;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The look of one ball level: a material whose colour tints the sphere and whose texture offset and scale
/// pick the pattern's cell in the shared ball atlas. The ball renderer on the same object draws it.
/// </summary>
public sealed class BallSkin : Component
{
    private Material material = new();

    public Material Material
    {
        get => material;
        set { material = value; Apply(); }
    }

    /// <summary>The atlas pattern shown (see <see cref="BallSkins"/>).</summary>
    public int Pattern { get; set; }

    public override void OnCreated() => Apply();

    private void Apply()
    {
        if (GameObject.GetComponent<BallRenderer>() is not { } renderer) return;
        renderer.Color = material.Color;
        renderer.Alpha = 1f;
        renderer.Skin = Pattern;
    }

    /// <summary>A material for pattern <paramref name="pattern"/> in <paramref name="color"/>, tiled to its atlas cell.</summary>
    public static Material MaterialFor(int pattern, Color color)
    {
        var uv = BallSkins.CellUv(pattern);
        return new Material(color)
        {
            TextureOffset = new System.Numerics.Vector2(uv.X, uv.Y),
            TextureScale = new System.Numerics.Vector2(uv.Z - uv.X, uv.W - uv.Y),
        };
    }
}
