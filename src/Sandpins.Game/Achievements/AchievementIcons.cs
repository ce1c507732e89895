using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.UI;
using static Sandpins.Game.UI.IconPaint;

namespace Sandpins.Game.Achievements;

/// <summary>
/// The achievements' medals, painted by the game: a disc of the tier's metal with a rim and a little light, and the
/// achievement's glyph in ink at its middle. One texture per glyph and tier, made on first use and shared; an
/// achievement not yet earned shows the same medal greyed by its image's colour.
/// </summary>
public static class AchievementIcons
{
    private static readonly Dictionary<(AchievementGlyph, AchievementTier), Texture2DAsset> made = new();
    private static readonly Lock gate = new();

    private static readonly Color Ink = new(48, 30, 18, 240);

    public static Texture2DAsset For(Achievement a) => For(a.Glyph, a.Tier);

    public static Texture2DAsset For(AchievementGlyph glyph, AchievementTier tier)
    {
        lock (gate)
        {
            if (!made.TryGetValue((glyph, tier), out var t))
                made[(glyph, tier)] = t = Make($"medal-{glyph}-{tier}", p => Medal(p, glyph, tier));
            return t;
        }
    }

    private static (Color light, Color deep) Metal(AchievementTier tier) => tier switch
    {
        AchievementTier.Gold => (new Color(255, 222, 110), new Color(214, 138, 24)),
        AchievementTier.Silver => (new Color(236, 240, 248), new Color(150, 158, 178)),
        _ => (new Color(238, 170, 110), new Color(160, 90, 40)),
    };

    private static Color Medal(Vector2 p, AchievementGlyph glyph, AchievementTier tier)
    {
        var (light, deep) = Metal(tier);
        float disc = Circle(p, Vector2.Zero, 0.9f);
        var medal = Filled(disc, light, deep, p.Y);
        // An inner rim a little in from the edge, and the glyph on the face.
        medal = Over(medal, Ring(p, Vector2.Zero, 0.74f, 0.05f, deep.WithAlpha(0.8f)));
        float g = Glyph(p / 0.62f, glyph) * 0.62f;
        return Over(medal, Coverage(g, Ink));
    }

    /// <summary>Distance to the glyph in its own -1..1 square: negative inside.</summary>
    private static float Glyph(Vector2 p, AchievementGlyph glyph) => glyph switch
    {
        // A spade's blade under its handle.
        AchievementGlyph.Dig => MathF.Min(SegmentDistance(p, new(0, -0.85f), new(0, 0.05f)) - 0.12f,
            PolygonDistance(p, [new(-0.42f, 0.05f), new(0.42f, 0.05f), new(0.3f, 0.6f), new(0, 0.85f), new(-0.3f, 0.6f)])),
        // A pin: a post with a round head.
        AchievementGlyph.Pin => MathF.Min(Circle(p, new(0, -0.35f), 0.42f), SegmentDistance(p, new(0, -0.1f), new(0, 0.8f)) - 0.13f),
        AchievementGlyph.Ball => MathF.Max(Circle(p, Vector2.Zero, 0.72f), -Circle(p, new(-0.25f, -0.25f), 0.18f)),
        // Three balls in a triangle.
        AchievementGlyph.Merge => MathF.Min(Circle(p, new(0, -0.42f), 0.36f),
            MathF.Min(Circle(p, new(-0.42f, 0.34f), 0.36f), Circle(p, new(0.42f, 0.34f), 0.36f))),
        AchievementGlyph.Star => PolygonDistance(p, StarPoints),
        // A coin: a disc with a ring cut in it.
        AchievementGlyph.Coin => MathF.Max(Circle(p, Vector2.Zero, 0.8f), -(MathF.Abs(Circle(p, Vector2.Zero, 0.52f)) - 0.07f)),
        // A crescent moon.
        AchievementGlyph.Moon => MathF.Max(Circle(p, Vector2.Zero, 0.78f), -Circle(p, new(0.36f, -0.22f), 0.62f)),
        // A ring with a slash across it.
        AchievementGlyph.NoAds => MathF.Min(MathF.Abs(Circle(p, Vector2.Zero, 0.68f)) - 0.13f,
            SegmentDistance(p, new(-0.5f, -0.5f), new(0.5f, 0.5f)) - 0.13f),
        // A clock face with its two hands.
        AchievementGlyph.Clock => MathF.Min(MathF.Abs(Circle(p, Vector2.Zero, 0.74f)) - 0.11f,
            MathF.Min(SegmentDistance(p, Vector2.Zero, new(0, -0.5f)) - 0.1f, SegmentDistance(p, Vector2.Zero, new(0.38f, 0.1f)) - 0.1f)),
        _ => 1f,
    };

    private static readonly Vector2[] StarPoints = Enumerable.Range(0, 10).Select(i =>
    {
        float r = i % 2 == 0 ? 0.9f : 0.38f, a = (i * 36 - 90) * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + 0.06f);
    }).ToArray();
}
