using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sandpins.Engine;

/// <summary>
/// Each shape's triangles in its own frame, made once and kept until the shape's outline changes: most shapes on the
/// board and the interface stand still for the whole level, and cutting a rounded panel into triangles every frame
/// was a good part of a frame's own work.
/// </summary>
internal sealed class ShapeTriangles
{
    /// <summary>What a shape is cut by: its kind and sizes, how much it is grown, and its points (copied, so a
    /// polygon edited in place is noticed).</summary>
    private readonly record struct Outline(ShapeKind Kind, float Radius, float InnerRadius, Vector2 Size, float CornerRadius, int Segments, float Grow);

    private sealed class Entry
    {
        public Outline Outline;
        public Vector2[] Points = [];
        public bool Made;
        public readonly List<Vector2> Triangles = new();
    }

    /// <summary>The fill, the outline grown behind it and a polygon's outline band.</summary>
    public enum Part { Fill, GrownOutline, PolygonOutline }

    private readonly ConditionalWeakTable<ShapeRenderer, Entry[]> table = new();

    /// <summary>The triangles of <paramref name="part"/>, made by <paramref name="make"/> only when they changed.</summary>
    public List<Vector2> Of(ShapeRenderer s, Part part, float grow, Action<ShapeRenderer, List<Vector2>, float> make)
    {
        var entries = table.GetValue(s, static _ => new Entry[3]);
        var entry = entries[(int)part] ??= new Entry();
        var outline = new Outline(s.Kind, s.Radius, s.InnerRadius, s.Size, s.CornerRadius, s.Segments, grow);
        var points = s.Points;
        if (entry.Made && entry.Outline == outline && SamePoints(entry.Points, points)) return entry.Triangles;
        entry.Outline = outline;
        if (entry.Points.Length != points.Length) entry.Points = new Vector2[points.Length];
        points.CopyTo(entry.Points, 0);
        entry.Triangles.Clear();
        make(s, entry.Triangles, grow);
        entry.Made = true;
        return entry.Triangles;
    }

    private static bool SamePoints(Vector2[] kept, Vector2[] now) => kept.AsSpan().SequenceEqual(now);
}
