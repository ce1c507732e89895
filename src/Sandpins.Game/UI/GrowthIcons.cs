using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.UI;

/// <summary>
/// The pictures of the purchase cards, the merge control and the drag hint, drawn in code from distance fields
/// (soft one-pixel edges, an outline, a little light) so they match the board's pieces at any size. Each is made on
/// first use, painted in the background, and shared.
/// </summary>
public static class GrowthIcons
{
    /// <summary>Pixels of one icon's side.</summary>
    public const int Size = 128;

    private static readonly Lazy<Texture2DAsset> ball = new(() => Make("ball", BallPixel));
    private static readonly Lazy<Texture2DAsset> pin = new(() => Make("pin", PinPixel));
    private static readonly Lazy<Texture2DAsset> booster = new(() => Make("booster", BoosterPixel));
    private static readonly Lazy<Texture2DAsset> merge = new(() => Make("merge", MergePixel));
    private static readonly Lazy<Texture2DAsset> hand = new(() => Make("hand", HandPixel));
    private static readonly Lazy<Texture2DAsset> pointer = new(() => Make("pointer", PointerPixel));
    private static readonly Lazy<Texture2DAsset> play = new(() => Make("play", PlayPixel));

    public static Texture2DAsset Ball => ball.Value;
    public static Texture2DAsset Pin => pin.Value;
    public static Texture2DAsset Booster => booster.Value;
    public static Texture2DAsset Merge => merge.Value;
    /// <summary>A hand holding something, for the drag hint.</summary>
    public static Texture2DAsset Hand => hand.Value;
    /// <summary>A mouse pointer, for the drag hint.</summary>
    public static Texture2DAsset Pointer => pointer.Value;
    /// <summary>The "watch a video" triangle of the ad controls.</summary>
    public static Texture2DAsset Play => play.Value;

    private static readonly Color Outline = new(40, 26, 20, 235);

    /// <summary>The icon's texture at once, its pixels painted on a spare core (about 10 ms each, which the first
    /// frame should not wait for); the renderer uploads them again when they are done.</summary>
    private static Texture2DAsset Make(string name, Func<Vector2, Color> shade)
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

    // ---------------- the pictures, in -1..1 with y down ----------------

    private static Color BallPixel(Vector2 p) => Sphere(p, Vector2.Zero, 0.82f, BallPrefab.Skins[0].Color);

    private static Color PinPixel(Vector2 p)
    {
        var c = Color.Clear;
        c = Over(c, Ring(p, Vector2.Zero, 0.86f, 0.1f, Palette.Gold.WithAlpha(0.55f)));
        // The paddle, tilted as a flipping pin is.
        var q = Rotate(p, 25f);
        c = Over(c, Filled(RoundedBox(q, new Vector2(0.78f, 0.17f), 0.17f), Palette.Gold, Palette.GoldDeep, p.Y));
        c = Over(c, Filled(Circle(p, Vector2.Zero, 0.22f), Palette.Cream, new Color(230, 200, 150), p.Y));
        return c;
    }

    private static Color BoosterPixel(Vector2 p)
    {
        var c = Filled(Circle(p, Vector2.Zero, 0.84f), Palette.BoosterTop, Palette.BoosterBottom, p.Y);
        c = Over(c, Ring(p, Vector2.Zero, 0.66f, 0.06f, new Color(255, 255, 255, 120)));
        c = Over(c, Chevron(p, new Vector2(0, 0.16f), Color.White));
        c = Over(c, Chevron(p, new Vector2(0, -0.2f), new Color(255, 240, 220)));
        return c;
    }

    private static Color MergePixel(Vector2 p)
    {
        var small = BallPrefab.Skins[0].Color;
        var big = BallPrefab.Skins[1].Color;
        var c = Color.Clear;
        c = Over(c, Sphere(p, new Vector2(-0.62f, -0.55f), 0.3f, small));
        c = Over(c, Sphere(p, new Vector2(-0.05f, -0.72f), 0.3f, small));
        c = Over(c, Sphere(p, new Vector2(-0.72f, 0.05f), 0.3f, small));
        c = Over(c, Sphere(p, new Vector2(0.3f, 0.3f), 0.6f, big));
        return c;
    }

    private static Color HandPixel(Vector2 p)
    {
        // A closed hand seen from the back, the index finger along the thing it holds.
        float palm = RoundedBox(p - new Vector2(0.05f, 0.25f), new Vector2(0.5f, 0.42f), 0.28f);
        float finger = RoundedBox(p - new Vector2(-0.12f, -0.42f), new Vector2(0.15f, 0.45f), 0.15f);
        float thumb = RoundedBox(Rotate(p - new Vector2(-0.5f, 0.12f), -35f), new Vector2(0.13f, 0.3f), 0.13f);
        float cuff = RoundedBox(p - new Vector2(0.08f, 0.8f), new Vector2(0.42f, 0.14f), 0.06f);
        float d = MathF.Min(MathF.Min(palm, finger), MathF.Min(thumb, cuff));
        var skin = Filled(d, new Color(255, 255, 255), new Color(226, 230, 240), p.Y);
        // Knuckle lines.
        for (int k = 0; k < 3; k++)
        {
            float x = -0.2f + 0.22f * k;
            float line = MathF.Abs(p.X - x) - 0.025f;
            if (p.Y is > 0.05f and < 0.32f && x > -0.15f) skin = Over(skin, Edge(MathF.Max(line, palm), new Color(150, 156, 175, 200)));
        }
        return skin;
    }

    private static Color PointerPixel(Vector2 p)
    {
        Vector2[] arrow = [new(-0.55f, -0.85f), new(-0.55f, 0.5f), new(-0.22f, 0.2f), new(0.02f, 0.75f), new(0.22f, 0.66f), new(-0.02f, 0.12f), new(0.42f, 0.12f)];
        float d = PolygonDistance(p, arrow);
        return Filled(d, Color.White, new Color(226, 230, 240), p.Y);
    }

    private static Color PlayPixel(Vector2 p)
    {
        Vector2[] triangle = [new(-0.45f, -0.65f), new(0.7f, 0f), new(-0.45f, 0.65f)];
        float d = PolygonDistance(p, triangle) - 0.08f;
        return Coverage(d, Color.White);
    }

    // ---------------- helpers ----------------

    /// <summary>Pixel width in the -1..1 square, for soft edges.</summary>
    private const float Pixel = 2f / Size;

    private static Color Coverage(float d, Color c) => c.WithAlpha(c.A / 255f * Math.Clamp(0.5f - d / Pixel, 0f, 1f));

    /// <summary>A filled shape with a dark outline, shaded from top to bottom.</summary>
    private static Color Filled(float d, Color top, Color bottom, float y)
    {
        var fill = Color.Lerp(top, bottom, Math.Clamp((y + 1f) * 0.5f, 0f, 1f));
        const float line = 0.07f;
        var body = Coverage(d + line, fill);
        return Over(Coverage(d, Outline), body);
    }

    private static Color Edge(float d, Color c) => Coverage(d, c);

    private static Color Sphere(Vector2 p, Vector2 centre, float radius, Color tint)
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

    private static Color Ring(Vector2 p, Vector2 centre, float radius, float width, Color c) =>
        Coverage(MathF.Abs((p - centre).Length() - radius) - width * 0.5f, c);

    private static Color Chevron(Vector2 p, Vector2 at, Color c)
    {
        var q = p - at;
        // Two strokes meeting at the top: an upward "^".
        float left = SegmentDistance(q, new Vector2(-0.34f, 0.16f), new Vector2(0, -0.16f));
        float right = SegmentDistance(q, new Vector2(0.34f, 0.16f), new Vector2(0, -0.16f));
        return Coverage(MathF.Min(left, right) - 0.07f, c);
    }

    private static float Circle(Vector2 p, Vector2 centre, float radius) => (p - centre).Length() - radius;

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length();
    }

    /// <summary>Signed distance to a simple polygon: negative inside.</summary>
    private static float PolygonDistance(Vector2 p, Vector2[] poly)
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

    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary><paramref name="top"/> painted over <paramref name="under"/> (straight alpha).</summary>
    private static Color Over(Color under, Color top)
    {
        float ta = top.A / 255f, ua = under.A / 255f;
        float a = ta + ua * (1 - ta);
        if (a <= 0f) return Color.Clear;
        byte Mix(byte t, byte u) => (byte)Math.Clamp(MathF.Round((t * ta + u * ua * (1 - ta)) / a), 0, 255);
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), (byte)MathF.Round(a * 255f));
    }
}
