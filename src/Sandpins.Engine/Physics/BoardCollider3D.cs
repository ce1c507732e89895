using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// A flat rectangle facing the camera, in the plane z = its object's z, for rays from the camera (picking a
/// point on the board). Axis-aligned: the object's rotation is ignored, its x/y scale is not.
/// </summary>
public sealed class BoardCollider3D : Component
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Centre relative to the object, in local units.</summary>
    public Vector2 Center { get; set; }

    public override void OnCreated() => World.Physics.Register(this);
    public override void OnDestroyed() => World.Physics.Unregister(this);

    /// <summary>Distance along the ray to the rectangle, or false when it misses.</summary>
    internal bool Intersect(in Ray ray, float maxDistance, out float distance, out Vector3 point)
    {
        distance = 0; point = default;
        var t = Transform;
        var pos = t.Position;
        var d = ray.Direction;
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float along = (pos.Z - ray.Origin.Z) / d.Z;
        if (along < 0f || along > maxDistance) return false;
        point = ray.Origin + d * along;
        var s = AetherConvert.PlanarScale(t);
        float cx = pos.X + Center.X * s.X, cy = pos.Y + Center.Y * s.Y;
        if (MathF.Abs(point.X - cx) > Size.X * s.X * 0.5f || MathF.Abs(point.Y - cy) > Size.Y * s.Y * 0.5f) return false;
        distance = along;
        return true;
    }
}
