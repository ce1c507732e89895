using System.Numerics;

namespace Sandpins.IconMaker;

/// <summary>
/// The icon, as a picture function over the unit square (x right, y down): the board's navy behind a golden
/// frame, a block of sand with a channel winding through it, a golden pin in the channel and a red ball on its way.
/// Colours are the board's own.
/// </summary>
public static class IconArt
{
    private static readonly Vector4 Navy = Rgb(0x1B, 0x24, 0x40), NavyLight = Rgb(0x2B, 0x3A, 0x67);
    private static readonly Vector4 Gold = Rgb(255, 200, 60), GoldDeep = Rgb(214, 138, 24);
    private static readonly Vector4 SandLight = Rgb(0xF0, 0xD0, 0x96), SandDeep = Rgb(0xD2, 0xA4, 0x62);
    private static readonly Vector4 Ball = Rgb(0xE0, 0x3A, 0x3E), BallShade = Rgb(0x8E, 0x1C, 0x24);
    private static readonly Vector4 Cream = Rgb(255, 246, 225);

    private const float Corner = 0.2f, Margin = 0.03f, FrameWidth = 0.045f;
    private const float ChannelHalfWidth = 0.12f;

    /// <summary>Straight (not premultiplied) colour at a point of the icon; transparent outside it.</summary>
    public static Vector4 At(float x, float y)
    {
        float outer = RoundedBox(x, y, 0.5f - Margin, Corner);
        if (outer > 0) return Vector4.Zero;
        if (outer > -FrameWidth) return Vector4.Lerp(Gold, GoldDeep, y);
        float inner = RoundedBox(x, y, 0.5f - Margin - FrameWidth, Corner - FrameWidth);
        var colour = Vector4.Lerp(NavyLight, Navy, y);
        // The sand fills the board below its top strip, except for the channel.
        float channel = MathF.Abs(x - ChannelX(y)) - ChannelHalfWidth;
        if (y > 0.2f && channel > 0 && inner < -0.02f)
        {
            float grain = Hash(MathF.Floor(x * 96), MathF.Floor(y * 96)) * 0.08f - 0.04f;
            colour = Vector4.Lerp(SandLight, SandDeep, Math.Clamp(y + grain, 0, 1));
            // A soft shade along the channel's edge gives the cut some depth.
            if (channel < 0.025f) colour = Vector4.Lerp(colour, SandDeep * 0.85f, 1 - channel / 0.025f);
            colour.W = 1;
        }
        var pin = new Vector2(ChannelX(0.42f), 0.42f);
        if (Capsule(new Vector2(x, y), pin - new Vector2(0.085f, 0), pin + new Vector2(0.085f, 0), 0.032f) < 0)
            colour = Vector2.Distance(new Vector2(x, y), pin) < 0.022f ? Cream : Vector4.Lerp(Gold, GoldDeep, (y - pin.Y + 0.032f) / 0.064f);
        var ball = new Vector2(ChannelX(0.7f), 0.7f);
        float r = Vector2.Distance(new Vector2(x, y), ball);
        if (r < 0.085f)
        {
            // Lit from the top left: a bright spot fading into the shaded side.
            float lit = Vector2.Distance(new Vector2(x, y), ball + new Vector2(-0.03f, -0.03f)) / 0.12f;
            colour = Vector4.Lerp(Vector4.Lerp(Cream, Ball, Math.Clamp(lit * 2.2f, 0, 1)), BallShade, Math.Clamp(lit - 0.45f, 0, 1));
        }
        return colour;
    }

    /// <summary>Centre of the channel at height y: a gentle S from the top strip to the bottom.</summary>
    private static float ChannelX(float y) => 0.5f + 0.15f * MathF.Sin((y - 0.2f) * 2.2f * MathF.PI);

    private static float RoundedBox(float x, float y, float half, float radius)
    {
        float qx = MathF.Abs(x - 0.5f) - (half - radius), qy = MathF.Abs(y - 0.5f) - (half - radius);
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    private static float Hash(float x, float y)
    {
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.547f;
        return h - MathF.Floor(h);
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);
}
