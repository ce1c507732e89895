using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// Conversions between world floats and the integer points of the clipping. One world unit is
/// <see cref="float2int64"/> integer units; products are taken in single precision and truncated toward zero,
/// so the same float always lands on the same integer point (saved dug points replay onto identical outlines).
/// </summary>
public static class VectorEx
{
    /// <summary>Integer units per world unit.</summary>
    public static readonly float float2int64 = 100000.0f;

    public static IntPoint ToVector2i(Vector2 p)
    {
        float x = p.X * float2int64;
        float y = p.Y * float2int64;
        return new IntPoint((long)x, (long)y);
    }

    public static Vector2 ToVector2f(IntPoint p) => new((float)p.X / float2int64, (float)p.Y / float2int64);

    public static Vector3 ToVector3f(IntPoint p) => new((float)p.X / float2int64, (float)p.Y / float2int64, 0f);

    public static Vector3 ToVector3f(Vector2 p) => new(p.X, p.Y, 0f);

    /// <summary>A line in normal form a·x + b·y + c = 0 with (a, b) of unit length; <see cref="angle"/> in degrees.</summary>
    public struct Line
    {
        public float a;
        public float b;
        public float c;
        public float angle;

        /// <summary>Line through two integer points (no angle: the simplifier only needs distances).</summary>
        public Line(IntPoint p1, IntPoint p2)
        {
            long dx = p2.X - p1.X;
            long dy = p2.Y - p1.Y;
            float len = MathF.Sqrt((float)(dx * dx + dy * dy));
            a = -dy / len;
            b = dx / len;
            c = -(b * p1.Y + a * p1.X);
            angle = 0f;
        }

        public Line(Vector2 p1, Vector2 p2)
        {
            Vector2 d = p2 - p1;
            float len = d.Length();
            a = -d.Y / len;
            b = d.X / len;
            c = -(b * p1.Y + a * p1.X);
            angle = MathF.Atan2(-a, b) * 57.29578f;
        }

        public readonly float GetDistance(Vector2 p) => MathF.Abs(c + b * p.Y + a * p.X);

        public readonly float GetDistance(IntPoint p) => MathF.Abs(c + b * (float)p.Y + a * (float)p.X);
    }
}
