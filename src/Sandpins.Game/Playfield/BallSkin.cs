using Sandpins.Engine;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The look of one ball level: a material whose colour tints the sphere and whose texture offset and scale
/// pick the pattern's cell in the shared ball atlas. The ball renderer on the same object draws it; it is added
/// the first time the skin is shown, so a ball carries one renderer for the level it has rather than one per
/// level (fewer components to make for every clone and to visit every frame).
/// </summary>
public sealed class BallSkin : Component
{
    private Material material = new();

    /// <summary>Radius of the drawn sphere, world units.</summary>
    public float Radius { get; set; } = 0.15f;

    public Material Material
    {
        get => material;
        set { material = value; Apply(); }
    }

    /// <summary>The atlas pattern shown (see <see cref="BallSkins"/>).</summary>
    public int Pattern { get; set; }

    public override void OnCreated() => Apply();

    /// <summary>Makes sure the skin can be drawn (called when it is shown).</summary>
    public void EnsureRenderer()
    {
        if (GameObject.GetComponent<BallRenderer>() != null) return;
        GameObject.AddComponent<BallRenderer>(r => r.Radius = Radius);
        Apply();
    }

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
