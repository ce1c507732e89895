using System.Numerics;

namespace Sandpins.Engine;

/// <summary>A ray in game space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// The perspective camera, looking along +z with x to the right and y up (game coordinates). Screen points are
/// pixels with the origin top-left and y down. The window renderer draws with exactly these numbers, so
/// picking and drawing agree.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 100f;
    /// <summary>Clear colour behind everything.</summary>
    public Color Background { get; set; } = new(32, 36, 56);

    /// <summary>World width that must stay visible on the plane <see cref="FitDepth"/> units ahead, however narrow
    /// the window; the view widens (the vertical angle grows) to keep it. 0 keeps the field of view fixed.</summary>
    public float MinVisibleWidth { get; set; }
    /// <summary>Distance ahead of the camera of the plane <see cref="MinVisibleWidth"/> is measured on (the board).</summary>
    public float FitDepth { get; set; } = 12f;

    public Vector2 ScreenSize => World.Input.ScreenSize;

    /// <summary>The vertical field of view in degrees actually used this frame (after fitting the width).</summary>
    public float EffectiveFieldOfView => 2f * MathF.Atan(TanHalf) * Angles.Rad2Deg;

    private float TanHalf
    {
        get
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad);
            if (MinVisibleWidth <= 0 || FitDepth <= 0) return tan;
            return MathF.Max(tan, MinVisibleWidth * 0.5f / (FitDepth * Aspect));
        }
    }
    private float Aspect => ScreenSize.Y <= 0 ? 1 : ScreenSize.X / ScreenSize.Y;

    /// <summary>The world point at <paramref name="screen"/> (pixels) and <paramref name="depth"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth)
    {
        var size = ScreenSize;
        float ndcX = screen.X / size.X * 2f - 1f;
        float ndcY = 1f - screen.Y / size.Y * 2f;
        var cam = Transform.Position;
        return new Vector3(cam.X + ndcX * depth * TanHalf * Aspect, cam.Y + ndcY * depth * TanHalf, cam.Z + depth);
    }

    /// <summary>The screen point (pixels) of a world point, and its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var rel = world - Transform.Position;
        float depth = rel.Z;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float ndcX = rel.X / (depth * TanHalf * Aspect);
        float ndcY = rel.Y / (depth * TanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, rel.Z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = Transform.Position;
        var through = ScreenToWorldPoint(screen, 1f);
        return new Ray(origin, Vector3.Normalize(through - origin));
    }

    /// <summary>How many world units one pixel spans on a plane <paramref name="depth"/> units away.</summary>
    public float WorldUnitsPerPixel(float depth) => 2f * depth * TanHalf / ScreenSize.Y;
}
