using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// The line of one finger step, for building the capsule and for a cheap block pre-test.
/// <see cref="dividend"/> widens the test margin for diagonal steps, whose blocks lie farther from the line.
/// </summary>
public struct TouchLineOverlapCheck
{
    public float a;
    public float b;
    public float c;
    /// <summary>Direction of the step, degrees (−180 … 180).</summary>
    public float angle;
    public float dividend;

    public TouchLineOverlapCheck(Vector2 p1, Vector2 p2)
    {
        Vector2 d = p2 - p1;
        float len = d.Length();
        if (len == 0f)
        {
            // A zero step has no direction; treat it as pointing along +x rather than filling the outline with NaN.
            d = Vector2.UnitX;
            len = 1f;
        }
        a = -d.Y / len;
        b = d.X / len;
        c = -(b * p1.Y + a * p1.X);
        angle = MathF.Atan2(-a, b) * 57.29578f;
        float t = d.X / d.Y < 0 ? angle : -angle;
        dividend = MathF.Abs(MathF.Cos((t + 45f) * 0.017453292f) * 0.71428573f);
    }

    /// <summary>Distance of p from the infinite line through the step.</summary>
    public readonly float GetDistance(Vector2 p) => MathF.Abs(c + b * p.Y + a * p.X);
}
