namespace Sandpins.Engine;

/// <summary>Small textures made in code for a soft, finished look without image files.</summary>
public static class ProceduralTextures
{
    /// <summary>A round dot fading to transparent at the edge (particles, glows).</summary>
    public static Texture2DAsset SoftDot(int size = 32) => Texture2DAsset.Generate(size, size, (u, v) =>
    {
        float dx = u * 2 - 1, dy = v * 2 - 1;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = Math.Clamp(1f - d, 0f, 1f);
        return Color.White.WithAlpha(a * a * (3 - 2 * a));
    });

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture2DAsset VerticalGradient(Color top, Color bottom, int height = 64) =>
        Texture2DAsset.Generate(1, height, (_, v) => Color.Lerp(top, bottom, v));

    /// <summary>Grainy noise around <paramref name="baseColor"/> (sand), tiling.</summary>
    public static Texture2DAsset Grain(Color baseColor, float amount = 0.12f, int size = 128, int seed = 7)
    {
        var random = new Random(seed);
        var pixels = new Color[size * size];
        for (int i = 0; i < pixels.Length; i++)
        {
            float k = 1f + ((float)random.NextDouble() * 2f - 1f) * amount;
            byte S(byte c) => (byte)Math.Clamp(MathF.Round(c * k), 0, 255);
            pixels[i] = new Color(S(baseColor.R), S(baseColor.G), S(baseColor.B), baseColor.A);
        }
        var texture = Texture2DAsset.FromPixels(size, size, pixels);
        texture.Wrap = TextureWrap.Repeat;
        return texture;
    }
}
