using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sandpins.Engine;

/// <summary>Conversions at the border between our System.Numerics types and Aether's own.</summary>
internal static class AetherConvert
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>Angle in radians of a rotation about the depth axis (the turn of the object's x axis in the x–y plane).</summary>
    public static float AngleZ(Quaternion q)
    {
        if (MathF.Abs(q.X) < 1e-7f && MathF.Abs(q.Y) < 1e-7f) return 2f * MathF.Atan2(q.Z, q.W);
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    /// <summary>The body's pose as the transform sees it: x/y and the turn about z; z stays with the transform.</summary>
    public static void PoseOf(Transform t, out AVector2 position, out float angle)
    {
        var p = t.Position;
        position = new AVector2(p.X, p.Y);
        angle = AngleZ(t.Rotation);
    }

    /// <summary>Absolute x/y world scale, used to size shapes.</summary>
    public static Vector2 PlanarScale(Transform t)
    {
        var s = t.LossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
