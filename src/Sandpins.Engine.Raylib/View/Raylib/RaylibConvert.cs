using System.Numerics;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// The one boundary between game space and raylib space. Game space is left-handed as seen on screen (x right,
/// y up, z away from the camera); raylib is right-handed. Negating z here, and only here, keeps +x on the right
/// and counter-clockwise triangles facing the camera, and keeps raylib's own projection (picking, world-to-screen)
/// in agreement with the picture. No mirroring scale anywhere.
/// </summary>
internal static class RaylibConvert
{
    public static Vector3 ToRaylib(Vector3 game) => new(game.X, game.Y, -game.Z);

    public static Raylib_cs.Color ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    public static Raylib_cs.Color ToRaylib(Color c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));

    /// <summary>The raylib camera that sees what <paramref name="camera"/> sees (it looks along game +z).</summary>
    public static Camera3D ToRaylib(Camera camera)
    {
        var position = camera.Transform.Position;
        return new Camera3D(ToRaylib(position), ToRaylib(position + Vector3.UnitZ), Vector3.UnitY,
            camera.EffectiveFieldOfView, CameraProjection.Perspective);
    }

    /// <summary>Model matrix in raylib's layout: game local → game world → raylib world.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld)
    {
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        // System.Numerics multiplies row vectors; raylib's matrix is the transpose.
        return Matrix4x4.Transpose(localToWorld * flip);
    }
}
