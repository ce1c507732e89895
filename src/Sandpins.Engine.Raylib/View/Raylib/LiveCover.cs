using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sandpins.Engine;

/// <summary>
/// Whether anything drawn live this frame (geometry after the kept texture, trails, balls, particles, billboards,
/// world texts) can reach a pixel the interface covers. While nothing does, the interface may be drawn once with
/// the kept geometry beneath it and the live world over both: the picture is the same as drawing it all in order.
/// Each thing is measured by a screen box that holds it (a little larger is fine; smaller never).
/// </summary>
internal sealed class LiveCover
{
    private readonly record struct Box(Vector3 Min, Vector3 Max, int Version);

    private readonly ConditionalWeakTable<Mesh, StrongBox<Box>> meshBoxes = new();

    /// <summary>The camera's projection taken once a frame (the same numbers as <see cref="Camera.WorldToScreenPoint"/>),
    /// so hundreds of balls do not each work out the camera's angles again.</summary>
    private readonly record struct Projection(Vector3 Eye, float TanX, float TanY, Vector2 Size, float Near)
    {
        public static Projection Of(Camera camera)
        {
            var size = camera.ScreenSize;
            float tanY = camera.WorldUnitsPerPixel(1f) * size.Y * 0.5f;
            return new Projection(camera.Transform.Position, tanY * (size.Y <= 0 ? 1 : size.X / size.Y), tanY, size, camera.NearClip);
        }

        public Vector3 Project(Vector3 world)
        {
            var rel = world - Eye;
            float depth = MathF.Abs(rel.Z) < 1e-6f ? 1e-6f : rel.Z;
            return new Vector3((rel.X / (depth * TanX) + 1f) * 0.5f * Size.X, (1f - rel.Y / (depth * TanY)) * 0.5f * Size.Y, rel.Z);
        }

        public float PerPixel(float depth) => 2f * depth * TanY / Size.Y;
    }

    public bool Reaches(UiCommands ui, FrameVisuals visuals, int firstLive, Camera cam, double now, Func<TextMesh, Vector2> textSize)
    {
        if (ui.Count == 0) return false;
        var camera = Projection.Of(cam);
        for (int i = firstLive; i < visuals.Geometry.Count; i++)
            if (ui.Covers(ScreenBox(camera, visuals.Geometry[i].component))) return true;
        foreach (var (position, r) in visuals.BallPlaces)
            if (ui.Covers(Around(camera, position, r, r))) return true;
        foreach (var t in visuals.Trails)
        {
            float half = MathF.Max(t.Width, t.EndWidth) * 0.5f;
            if (ui.Covers(Around(camera, t.Transform.Position, half, half))) return true;
            for (int i = 0; i < t.PointCount; i++)
                if (ui.Covers(Around(camera, t.GetPoint(i, now).Point, half, half))) return true;
        }
        foreach (var e in visuals.Emitters)
        {
            float half = MathF.Max(e.StartSize, e.EndSize) * 0.5f;
            foreach (ref readonly var p in e.Particles)
                if (ui.Covers(Around(camera, p.Position, MathF.Max(half, p.Size * 0.5f), MathF.Max(half, p.Size * 0.5f)))) return true;
        }
        foreach (var b in visuals.Billboards)
        {
            var s = b.Transform.LossyScale;
            if (ui.Covers(Around(camera, b.Transform.Position, b.Size.X * 0.5f * MathF.Abs(s.X), b.Size.Y * 0.5f * MathF.Abs(s.Y)))) return true;
        }
        foreach (var t in visuals.Texts)
        {
            var centre = camera.Project(t.Transform.Position);
            if (centre.Z <= camera.Near) return true;
            // Whatever its alignment, the text lies within its own size of its anchor, outline and overhang included.
            var size = textSize(t);
            float pad = size.Y;
            if (ui.Covers(new UiRect(centre.X - size.X - pad, centre.Y - size.Y - pad, 2 * (size.X + pad), 2 * (size.Y + pad)))) return true;
        }
        return false;
    }

    /// <summary>A screen box around a world point, <paramref name="halfX"/> by <paramref name="halfY"/> world units
    /// either side; NaN when the point is not in front of the camera (which covers everything).</summary>
    private static UiRect Around(in Projection camera, Vector3 centre, float halfX, float halfY)
    {
        var p = camera.Project(centre);
        if (p.Z <= camera.Near) return new UiRect(float.NaN, 0, 0, 0);
        float perPixel = camera.PerPixel(p.Z);
        // A pixel more on every side for the rasterizer's rounding.
        float w = halfX / perPixel + 1f, h = halfY / perPixel + 1f;
        return new UiRect(p.X - w, p.Y - h, 2 * w, 2 * h);
    }

    private UiRect ScreenBox(in Projection camera, Component c)
    {
        Vector3 min, max;
        Matrix4x4 matrix;
        Vector3 shadow = Vector3.Zero;
        switch (c)
        {
            case MeshRenderer { Mesh: null }:
                return default;
            case MeshRenderer m:
                (min, max) = MeshBox(m.Mesh!);
                matrix = m.Transform.LocalToWorldMatrix;
                break;
            case ShapeRenderer s:
                var reach = ShapeHalf(s) + new Vector2(s.OutlineWidth);
                // The shadow is the fill moved in world space.
                shadow = new Vector3(s.ShadowOffset, 0);
                min = new Vector3(-reach, 0); max = new Vector3(reach, 0);
                matrix = s.Transform.LocalToWorldMatrix;
                break;
            default:
                return new UiRect(float.NaN, 0, 0, 0);
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 16; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var p = camera.Project(Vector3.Transform(corner, matrix) + ((k & 8) == 0 ? Vector3.Zero : shadow));
            if (p.Z <= camera.Near) return new UiRect(float.NaN, 0, 0, 0);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new UiRect(x0 - 1, y0 - 1, x1 - x0 + 2, y1 - y0 + 2);
    }

    /// <summary>Half the extent of a shape's fill in its own frame, before outline and shadow.</summary>
    private static Vector2 ShapeHalf(ShapeRenderer s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Disc:
            case ShapeKind.Ring:
                return new Vector2(s.Radius);
            case ShapeKind.Polygon:
                var half = Vector2.Zero;
                foreach (var p in s.Points) half = Vector2.Max(half, Vector2.Abs(p));
                return half;
            default:
                return s.Size * 0.5f;
        }
    }

    /// <summary>A mesh's own box, measured again only when it changed.</summary>
    private (Vector3 min, Vector3 max) MeshBox(Mesh mesh)
    {
        var box = meshBoxes.GetValue(mesh, static _ => new StrongBox<Box>(new Box(default, default, -1)));
        if (box.Value.Version != mesh.Version)
        {
            var vertices = mesh.Vertices;
            Vector3 min = vertices.Length > 0 ? vertices[0] : default, max = min;
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            box.Value = new Box(min, max, mesh.Version);
        }
        return (box.Value.Min, box.Value.Max);
    }
}
