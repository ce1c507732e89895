using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>Small white shapes for the interface, made in code (tint them with the image's colour); the font has
/// only plain letters, so stars and arrows are textures.</summary>
public static class UiArt
{
    private const int Size = 64;
    private const int Samples = 4;

    /// <summary>A five-pointed star, point up.</summary>
    public static Texture2DAsset Star { get; } = Shape(StarOutline());

    /// <summary>A play arrow, pointing right.</summary>
    public static Texture2DAsset Play { get; } = Shape([new(0.22f, 0.12f), new(0.88f, 0.5f), new(0.22f, 0.88f)]);

    private static Vector2[] StarOutline()
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.53f + r * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>The polygon filled white on clear, its edge smoothed by sampling each pixel several times.</summary>
    private static Texture2DAsset Shape(Vector2[] polygon)
    {
        var pixels = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (Inside(polygon, new Vector2((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size))) inside++;
                pixels[y * Size + x] = Color.White.WithAlpha(inside / (float)(Samples * Samples));
            }
        return Texture2DAsset.FromPixels(Size, Size, pixels);
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
