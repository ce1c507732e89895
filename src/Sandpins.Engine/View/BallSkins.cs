using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// The ball looks, made in code: a lit sphere with a pattern painted on it (stripes, rings, dots, swirl…). All
/// skins share one atlas so every ball of a frame is one draw. Pixels are mostly white-to-grey so the ball's
/// colour tints them; patterns darken or lighten that tint.
/// </summary>
public static class BallSkins
{
    public const int Count = 12;
    /// <summary>Pixels of one skin's square cell in the atlas.</summary>
    public const int CellSize = 64;
    /// <summary>Skins per atlas row.</summary>
    public const int Columns = 4;
    public static readonly string[] Names =
    [
        "Plain", "Stripes", "Rings", "Dots", "Gradient", "Swirl",
        "Checker", "Star", "Band", "Marble", "Halves", "Glow",
    ];

    /// <summary>Wraps any skin number into 0..Count−1.</summary>
    public static int Normalize(int skin) => ((skin % Count) + Count) % Count;

    /// <summary>The atlas cell of a skin in texture coordinates (u0, v0, u1, v1).</summary>
    public static Vector4 CellUv(int skin)
    {
        skin = Normalize(skin);
        int rows = (Count + Columns - 1) / Columns;
        float cw = 1f / Columns, ch = 1f / rows;
        int cx = skin % Columns, cy = skin / Columns;
        // Half a texel inset keeps bilinear filtering from bleeding the neighbour cell in.
        float iu = 0.5f / (Columns * CellSize), iv = 0.5f / (rows * CellSize);
        return new Vector4(cx * cw + iu, cy * ch + iv, (cx + 1) * cw - iu, (cy + 1) * ch - iv);
    }

    public static Texture2DAsset BuildAtlas()
    {
        int rows = (Count + Columns - 1) / Columns;
        int w = Columns * CellSize, h = rows * CellSize;
        var pixels = new Color[w * h];
        for (int s = 0; s < Count; s++)
        {
            int ox = s % Columns * CellSize, oy = s / Columns * CellSize;
            for (int y = 0; y < CellSize; y++)
                for (int x = 0; x < CellSize; x++)
                    pixels[(oy + y) * w + ox + x] = Shade(s, (x + 0.5f) / CellSize * 2f - 1f, (y + 0.5f) / CellSize * 2f - 1f);
        }
        return Texture2DAsset.FromPixels(w, h, pixels);
    }

    /// <summary>Pixel of skin <paramref name="skin"/> at (px, py) in −1..1, y down.</summary>
    public static Color Shade(int skin, float px, float py)
    {
        float r2 = px * px + py * py;
        float r = MathF.Sqrt(r2);
        // Soft one-pixel edge so balls are not jagged.
        float edge = Math.Clamp((1f - r) * CellSize * 0.5f, 0f, 1f);
        if (edge <= 0f) return Color.Clear;
        float nz = MathF.Sqrt(MathF.Max(0f, 1f - r2));
        var n = new Vector3(px, -py, nz);
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.65f));
        float diffuse = MathF.Max(0f, Vector3.Dot(n, light));
        float pattern = Pattern(skin, px, py, r, n);
        float shade = (0.42f + 0.58f * diffuse) * pattern;
        // Rim darkening gives the silhouette weight; the highlight sells the gloss.
        shade *= 0.85f + 0.15f * nz;
        var reflect = 2f * Vector3.Dot(n, light) * n - light;
        float highlight = MathF.Pow(MathF.Max(0f, reflect.Z), 24f) * 0.75f;
        float v = Math.Clamp(shade, 0f, 1f);
        byte Channel(float c) => (byte)Math.Clamp(MathF.Round((c + highlight * (1f - c)) * 255f), 0, 255);
        byte g = Channel(v);
        return new Color(g, g, g, (byte)MathF.Round(edge * 255f));
    }

    private static float Pattern(int skin, float px, float py, float r, Vector3 n)
    {
        const float dark = 0.62f;
        switch (Normalize(skin))
        {
            case 1: return MathF.Sin(n.X * 9f) > 0 ? 1f : dark;                       // stripes
            case 2: return MathF.Sin(r * 15f) > 0 ? 1f : dark;                        // rings
            case 3:                                                                    // dots
            {
                float gx = px * 3.2f, gy = py * 3.2f;
                float dx = gx - MathF.Round(gx), dy = gy - MathF.Round(gy);
                return dx * dx + dy * dy < 0.09f ? dark : 1f;
            }
            case 4: return 0.7f + 0.3f * (1f - (py + 1f) * 0.5f);                      // gradient
            case 5:                                                                    // swirl
            {
                float a = MathF.Atan2(py, px) + r * 5f;
                return MathF.Sin(a * 3f) > 0 ? 1f : dark;
            }
            case 6: return ((int)MathF.Floor(n.X * 3f + 3f) + (int)MathF.Floor(n.Y * 3f + 3f)) % 2 == 0 ? 1f : dark; // checker
            case 7:                                                                    // star
            {
                float a = MathF.Atan2(py, px);
                float arm = 0.55f + 0.25f * MathF.Cos(a * 5f);
                return r < arm ? 1f : dark;
            }
            case 8: return MathF.Abs(n.Y) < 0.25f ? dark : 1f;                        // band
            case 9:                                                                    // marble
            {
                float m = MathF.Sin(px * 6f + MathF.Sin(py * 7f) * 1.8f + MathF.Sin(px * 3f + py * 4f));
                return 0.78f + 0.22f * m;
            }
            case 10: return n.X + n.Y * 0.3f > 0 ? 1f : dark;                          // halves
            case 11: return 1.15f - 0.45f * r;                                         // glow
            default: return 1f;                                                        // plain
        }
    }
}
