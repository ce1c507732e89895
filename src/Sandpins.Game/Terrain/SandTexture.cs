using System.Collections.Concurrent;
using Sandpins.Engine;

namespace Sandpins.Game.Terrain;

/// <summary>
/// The sand's look, made in code: one texture over the whole sand (the block meshes map the terrain's size onto
/// 0..1), so its layers run across block borders without seams. Warm base colour, soft wavy strata, blotches of
/// slightly different sand and a fine grain with a few dark and bright specks.
/// </summary>
public static class SandTexture
{
    /// <summary>Texture pixels per world unit of sand.</summary>
    public const int PixelsPerUnit = 64;
    /// <summary>Largest side in pixels.</summary>
    public const int MaxSide = 768;

    private static readonly ConcurrentDictionary<(int, int, Color), Texture2DAsset> made = new();

    /// <summary>A material for sand of <paramref name="width"/> × <paramref name="height"/> world units.</summary>
    public static Material Material(Color baseColor, float width, float height) =>
        new(Color.White) { Texture = Create(baseColor, width, height) };

    /// <summary>The texture for sand of this size and colour; made once and shared (it is plain data).</summary>
    public static Texture2DAsset Create(Color baseColor, float width, float height)
    {
        int w = Math.Clamp((int)MathF.Ceiling(width * PixelsPerUnit), 8, MaxSide);
        int h = Math.Clamp((int)MathF.Ceiling(height * PixelsPerUnit), 8, MaxSide);
        return made.GetOrAdd((w, h, baseColor), key => Generate(key.Item1, key.Item2, key.Item3, width, height));
    }

    private static Texture2DAsset Generate(int w, int h, Color baseColor, float width, float height)
    {
        var random = new Random(20261223);
        var blotches = new ValueNoise(random, 8);
        var warp = new ValueNoise(random, 8);
        var pixels = new Color[w * h];
        for (int py = 0; py < h; py++)
        {
            // Image rows run top-down; the sand's texture coordinate v = y / height starts at the bottom row.
            float y = (py + 0.5f) / h * height;
            for (int px = 0; px < w; px++)
            {
                float x = (px + 0.5f) / w * width;
                // Layers: wavy, of uneven strength, fading in and out along their length like laid-down sand.
                float layer = y * 2.3f + 0.9f * warp.Sample(x * 0.5f, y * 0.35f);
                float strength = 0.35f + 0.9f * blotches.Sample(x * 0.35f + 40f, y * 1.1f);
                float strata = strength * (0.03f * MathF.Sin(layer * MathF.Tau) + 0.018f * MathF.Sin(layer * 3.7f * MathF.Tau + 1.7f));
                float blotch = 0.08f * (blotches.Sample(x * 0.8f, y * 0.8f) - 0.5f) + 0.05f * (blotches.Sample(x * 2.7f + 17f, y * 2.7f) - 0.5f);
                float grain = ((float)random.NextDouble() - 0.5f) * 0.2f;
                double speck = random.NextDouble();
                float k = 1f + strata + blotch + grain;
                if (speck < 0.02) k -= 0.25f;
                else if (speck > 0.99) k += 0.18f;
                // Deeper sand a little darker and redder.
                float depthTint = 0.05f * (y / height - 0.5f);
                pixels[py * w + px] = Shade(baseColor, k + depthTint, depthTint);
            }
        }
        var texture = Texture2DAsset.FromPixels(w, h, pixels);
        texture.Name = "sand";
        return texture;
    }

    private static Color Shade(Color c, float k, float warmth)
    {
        byte S(byte v, float f) => (byte)Math.Clamp(MathF.Round(v * f), 0, 255);
        return new Color(S(c.R, k), S(c.G, k + warmth * 0.4f), S(c.B, k + warmth), c.A);
    }

    /// <summary>Smooth value noise in 0..1 over a lattice of random values.</summary>
    private sealed class ValueNoise
    {
        private readonly float[] values;
        private readonly int size;

        public ValueNoise(Random random, int size)
        {
            this.size = size;
            values = new float[size * size];
            for (int i = 0; i < values.Length; i++) values[i] = (float)random.NextDouble();
        }

        public float Sample(float x, float y)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = Smooth(x - x0), fy = Smooth(y - y0);
            float a = At(x0, y0), b = At(x0 + 1, y0), c = At(x0, y0 + 1), d = At(x0 + 1, y0 + 1);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        private float At(int x, int y) => values[(((y % size) + size) % size) * size + (((x % size) + size) % size)];

        private static float Smooth(float t) => t * t * (3f - 2f * t);
    }
}
