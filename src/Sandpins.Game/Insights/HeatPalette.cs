using Sandpins.Engine;

namespace Sandpins.Game.Insights;

/// <summary>
/// The income map's colours. The heat runs along a ramp from deep blue through teal and green to yellow, which reads
/// the same to the common colour-blind eyes and in grey; the marks take orange and sky blue from a palette made for
/// colour-blind readers. Everything is translucent so the board stays readable underneath.
/// </summary>
public static class HeatPalette
{
    private static readonly Color[] Ramp =
    [
        new(62, 116, 168), new(33, 160, 150), new(110, 206, 88), new(253, 231, 37),
    ];

    /// <summary>Alpha of the quietest and the busiest cells.</summary>
    private const float QuietAlpha = 110, BusyAlpha = 200;

    public static readonly Color Stuck = new(230, 159, 0, 230);
    public static readonly Color Waited = new(86, 180, 233, 230);
    public static readonly Color Label = new(255, 246, 225);
    public static readonly Color IdleLabel = new(200, 200, 210, 200);

    /// <summary>The colour of a cell at <paramref name="t"/> from 0 (quiet) to 1 (the busiest).</summary>
    public static Color At(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float scaled = t * (Ramp.Length - 1);
        int i = Math.Min((int)scaled, Ramp.Length - 2);
        float f = scaled - i;
        Color a = Ramp[i], b = Ramp[i + 1];
        byte Mix(byte x, byte y) => (byte)MathF.Round(x + (y - x) * f);
        return new Color(Mix(a.R, b.R), Mix(a.G, b.G), Mix(a.B, b.B), (byte)MathF.Round(QuietAlpha + (BusyAlpha - QuietAlpha) * t));
    }
}
