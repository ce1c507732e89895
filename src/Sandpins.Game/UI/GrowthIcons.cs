using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;
using static Sandpins.Game.UI.IconPaint;

namespace Sandpins.Game.UI;

/// <summary>
/// The pictures of the purchase cards, the merge control and the drag hint, drawn in code from distance fields
/// (soft one-pixel edges, an outline, a little light) so they match the board's pieces at any size. Each is made on
/// first use, painted in the background, and shared.
/// </summary>
public static class GrowthIcons
{
    /// <summary>Pixels of one icon's side.</summary>
    public const int Size = IconPaint.Size;

    private static readonly Lazy<Texture2DAsset> ball = new(() => Make("ball", BallPixel));
    /// <summary>The placeable kinds' pictures by the names <see cref="ItemKind.Icon"/> gives.</summary>
    private static readonly Dictionary<string, Lazy<Texture2DAsset>> items = new(StringComparer.Ordinal)
    {
        ["pin"] = new(() => Make("pin", PinPixel)),
        ["booster"] = new(() => Make("booster", BoosterPixel)),
    };
    private static readonly Lazy<Texture2DAsset> merge = new(() => Make("merge", MergePixel));
    private static readonly Lazy<Texture2DAsset> hand = new(() => Make("hand", HandPixel));
    private static readonly Lazy<Texture2DAsset> pointer = new(() => Make("pointer", PointerPixel));
    private static readonly Lazy<Texture2DAsset> play = new(() => Make("play", PlayPixel));

    public static Texture2DAsset Ball => ball.Value;
    /// <summary>The picture of a placeable kind's card.</summary>
    public static Texture2DAsset Of(ItemKind kind) => items[kind.Icon].Value;
    /// <summary>Whether a placeable kind's card has a picture.</summary>
    public static bool Paints(ItemKind kind) => items.ContainsKey(kind.Icon);
    public static Texture2DAsset Merge => merge.Value;
    /// <summary>A hand holding something, for the drag hint.</summary>
    public static Texture2DAsset Hand => hand.Value;
    /// <summary>A mouse pointer, for the drag hint.</summary>
    public static Texture2DAsset Pointer => pointer.Value;
    /// <summary>The "watch a video" triangle of the ad controls.</summary>
    public static Texture2DAsset Play => play.Value;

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
}
