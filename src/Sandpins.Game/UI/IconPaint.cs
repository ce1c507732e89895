using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.UI;

/// <summary>
/// Painting the game's icons from distance fields in the -1..1 square (y down): soft one-pixel edges, outlines,
/// shaded fills, spheres; and making a texture of one, painted on a spare core.
/// </summary>
public static class IconPaint
{
    /// <summary>Pixels of one icon's side.</summary>
    public const int Size = 128;

    public static readonly Color Outline = new(40, 26, 20, 235);

    /// <summary>The icon's texture at once, its pixels painted on a spare core (about 10 ms each, which the first
    /// frame should not wait for); the renderer uploads them again when they are done.</summary>
    public static Texture2DAsset Make(string name, Func<Vector2, Color> shade)
    {
        var pixels = new Color[Size * Size];
        var t = Texture2DAsset.FromPixels(Size, Size, pixels);
        t.Name = "icon-" + name;
        Task.Run(() =>
        {
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    pixels[y * Size + x] = shade(new Vector2((x + 0.5f) / Size * 2 - 1, (y + 0.5f) / Size * 2 - 1));
            Thread.MemoryBarrier();
            t.MarkChanged();
        });
        return t;
    }


    /// <summary>Pixel width in the -1..1 square, for soft edges.</summary>
    public const float Pixel = 2f / Size;

    public static Color Coverage(float d, Color c) => c.WithAlpha(c.A / 255f * Math.Clamp(0.5f - d / Pixel, 0f, 1f));

    /// <summary>A filled shape with a dark outline, shaded from top to bottom.</summary>
    public static Color Filled(float d, Color top, Color bottom, float y)
    {
        var fill = Color.Lerp(top, bottom, Math.Clamp((y + 1f) * 0.5f, 0f, 1f));
        const float line = 0.07f;
        var body = Coverage(d + line, fill);
        return Over(Coverage(d, Outline), body);
    }

    public static Color Edge(float d, Color c) => Coverage(d, c);

    public static Color Sphere(Vector2 p, Vector2 centre, float radius, Color tint)
    {
        var q = (p - centre) / radius;
        float r2 = q.LengthSquared();
        var lit = BallSkins.Shade(0, Math.Clamp(q.X, -1f, 1f), Math.Clamp(q.Y, -1f, 1f));
        float k = lit.R / 255f;
        var shaded = new Color((byte)(tint.R * k), (byte)(tint.G * k), (byte)(tint.B * k));
        // Highlight: the lit pixel's brightness above the tint.
        if (k > 0.98f) shaded = Color.Lerp(shaded, Color.White, (k - 0.98f) * 20f);
        float d = (MathF.Sqrt(r2) - 1f) * radius;
        return Over(Coverage(d, Outline), Coverage(d + 0.05f, shaded));
    }

    public static Color Ring(Vector2 p, Vector2 centre, float radius, float width, Color c) =>
        Coverage(MathF.Abs((p - centre).Length() - radius) - width * 0.5f, c);

    public static Color Chevron(Vector2 p, Vector2 at, Color c)
    {
        var q = p - at;
        // Two strokes meeting at the top: an upward "^".
        float left = SegmentDistance(q, new Vector2(-0.34f, 0.16f), new Vector2(0, -0.16f));
        float right = SegmentDistance(q, new Vector2(0.34f, 0.16f), new Vector2(0, -0.16f));
        return Coverage(MathF.Min(left, right) - 0.07f, c);
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => (p - centre).Length() - radius;

    public static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length();
    }

    /// <summary>Signed distance to a simple polygon: negative inside.</summary>
    public static float PolygonDistance(Vector2 p, Vector2[] poly)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            best = MathF.Min(best, SegmentDistance(p, poly[j], poly[i]));
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside ? -best : best;
    }

    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary><paramref name="top"/> painted over <paramref name="under"/> (straight alpha).</summary>
    public static Color Over(Color under, Color top)
    {
        float ta = top.A / 255f, ua = under.A / 255f;
        float a = ta + ua * (1 - ta);
        if (a <= 0f) return Color.Clear;
        byte Mix(byte t, byte u) => (byte)Math.Clamp(MathF.Round((t * ta + u * ua * (1 - ta)) / a), 0, 255);
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), (byte)MathF.Round(a * 255f));
    }
}
