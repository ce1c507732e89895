/*
 * Appends triangles, three points each, to a list the caller owns and never clears it, so several
 * shapes can share one list. Filled shapes go straight to triangles, many of them through Quad,
 * which splits four corners into two. RoundedRectOutline instead returns a loop of points, the
 * form OutlineLoop takes to build a band. No state is kept between calls.
 */
using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// Turns filled primitives into triangle lists (local 2D, y up, counter-clockwise), shared by world shapes and
/// screen panels. Pure arithmetic, so it is tested without a window.
/// </summary>
public static class ShapeTessellator
{
    /// <summary>
    /// A fan around the centre, with at least 8 slices; 40 segments append 120 points. Each angle
    /// is computed from its index, so rounding errors do not add up around the circle.
    /// </summary>
    public static void Disc(List<Vector2> tris, Vector2 centre, float radius, int segments)
    {
        segments = Math.Max(8, segments);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            tris.Add(centre);
            tris.Add(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius);
            tris.Add(centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius);
        }
    }

    public static void Ring(List<Vector2> tris, Vector2 centre, float inner, float outer, int segments)
    {
        segments = Math.Max(8, segments);
        // The outer radius must not be negative, because Math.Clamp throws when its maximum is
        // below its minimum. An inner radius of 0 fills the whole disc, with one triangle of each
        // quad collapsing to no area.
        inner = Math.Clamp(inner, 0f, outer);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Quad(tris, centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner);
        }
    }

    /// <summary>A rectangle centred on <paramref name="centre"/>; the corner radius is capped at half the shorter side.</summary>
    /// <summary>
    /// A cross of two rectangles plus a small fan in each corner: the outline of <see cref="RoundedRectOutline"/>,
    /// but no long slivers from the centre to the arcs, which a software rasteriser pays for in every screen tile
    /// they cross (a board-sized panel drawn as one fan cost about a millisecond more per frame).
    /// </summary>
    public static void RoundedRect(List<Vector2> tris, Vector2 centre, Vector2 size, float radius, int segments)
    {
        // Absolute values keep the winding the same when a size is negative.
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        if (r <= 0) { Rect(tris, centre, half * 2); return; }
        // The arc centres sit at (±ix, ±iy). A 4 by 2 rectangle with radius 0.5 gives ix 1.5 and
        // iy 0.5: a middle band 3 wide and 2 tall, plus side bands 0.5 wide and 1 tall. With
        // radius 1, iy is 0 and the side bands are skipped.
        float ix = half.X - r, iy = half.Y - r;
        if (ix > 0) Quad(tris, centre + new Vector2(-ix, -half.Y), centre + new Vector2(ix, -half.Y), centre + new Vector2(ix, half.Y), centre + new Vector2(-ix, half.Y));
        if (iy > 0)
        {
            Quad(tris, centre + new Vector2(-half.X, -iy), centre + new Vector2(-ix, -iy), centre + new Vector2(-ix, iy), centre + new Vector2(-half.X, iy));
            Quad(tris, centre + new Vector2(ix, -iy), centre + new Vector2(half.X, -iy), centre + new Vector2(half.X, iy), centre + new Vector2(ix, iy));
        }
        int perCorner = Math.Max(2, segments / 4);
        // This order must match the start angles below: corner c sweeps the quarter turn from c *
        // 90 degrees, beginning at the top right.
        Vector2[] corners = [new(ix, iy), new(-ix, iy), new(-ix, -iy), new(ix, -iy)];
        for (int c = 0; c < 4; c++)
        {
            var pivot = centre + corners[c];
            float start = c * MathF.PI * 0.5f;
            var previous = pivot + new Vector2(MathF.Cos(start), MathF.Sin(start)) * r;
            for (int i = 1; i <= perCorner; i++)
            {
                float a = start + i * (MathF.PI * 0.5f) / perCorner;
                var next = pivot + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                tris.Add(pivot); tris.Add(previous); tris.Add(next);
                previous = next;
            }
        }
    }

    /// <summary>
    /// Returns the corners counter-clockwise without repeating the first at the end, as OutlineLoop
    /// closes the loop itself. Each arc includes both its ends, so 40 segments give 4 * 11 = 44
    /// points; radius 0 gives just the 4 corners.
    /// </summary>
    public static List<Vector2> RoundedRectOutline(Vector2 centre, Vector2 size, float radius, int segments)
    {
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var points = new List<Vector2>();
        int perCorner = r <= 0 ? 0 : Math.Max(2, segments / 4);
        Vector2[] corners =
        [
            new(half.X - r, half.Y - r), new(-half.X + r, half.Y - r),
            new(-half.X + r, -half.Y + r), new(half.X - r, -half.Y + r),
        ];
        for (int c = 0; c < 4; c++)
        {
            float start = c * MathF.PI * 0.5f;
            if (perCorner == 0) { points.Add(centre + corners[c]); continue; }
            for (int i = 0; i <= perCorner; i++)
            {
                float a = start + i * (MathF.PI * 0.5f) / perCorner;
                points.Add(centre + corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        return points;
    }

    /// <summary>
    /// The sign of the size is kept, so a single negative side reverses the winding; RoundedRect
    /// passes absolute values.
    /// </summary>
    public static void Rect(List<Vector2> tris, Vector2 centre, Vector2 size)
    {
        var h = size * 0.5f;
        Quad(tris, centre + new Vector2(-h.X, -h.Y), centre + new Vector2(h.X, -h.Y), centre + new Vector2(h.X, h.Y), centre + new Vector2(-h.X, h.Y));
    }

    /// <summary>Ear-clipping of a simple polygon of either winding; degenerate input yields nothing.</summary>
    public static void Polygon(List<Vector2> tris, IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        if (n < 3) return;
        var idx = new List<int>(n);
        for (int i = 0; i < n; i++) idx.Add(i);
        // The ear test below expects counter-clockwise order, so clockwise input is walked
        // backwards.
        if (SignedArea(points) < 0) idx.Reverse();
        int guard = 0;
        // Each pass cuts off one corner or stops, so n corners yield at most n - 2 triangles; a
        // square gives 2.
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                var a = points[idx[(i + idx.Count - 1) % idx.Count]];
                var b = points[idx[i]];
                var c = points[idx[(i + 1) % idx.Count]];
                // A reflex or straight corner cannot be an ear.
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                for (int j = 0; j < idx.Count && !inside; j++)
                {
                    var p = points[idx[j]];
                    // Compared by value, so repeated points equal to an ear corner do not block
                    // it; InTriangle would count them as inside.
                    if (p == a || p == b || p == c) continue;
                    inside = InTriangle(p, a, b, c);
                }
                if (inside) continue;
                tris.Add(a); tris.Add(b); tris.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // With no ear left the loop would repeat unchanged, so it ends here; triangles already
            // added stay in the list.
            if (!clipped) break;
        }
        if (idx.Count == 3) { tris.Add(points[idx[0]]); tris.Add(points[idx[1]]); tris.Add(points[idx[2]]); }
    }

    /// <summary>A band of <paramref name="width"/> along a closed outline (centred on it).</summary>
    public static void OutlineLoop(List<Vector2> tris, IReadOnlyList<Vector2> loop, float width)
    {
        int n = loop.Count;
        if (n < 2 || width <= 0) return;
        float h = width * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % n];
            var d = b - a;
            // Coincident points have no direction, and normalizing a zero vector would put NaN
            // into the triangles.
            if (d.LengthSquared() < 1e-12f) continue;
            var nrm = Vector2.Normalize(new Vector2(-d.Y, d.X)) * h;
            // Stretch each segment by half the width so neighbouring bands overlap at the corners.
            var along = Vector2.Normalize(d) * h;
            // From (0,0) to (2,0) with width 0.2, the band spans (-0.1,-0.1) to (2.1,0.1). The
            // normal is always to the left of the direction, so the quad is counter-clockwise
            // whichever way the loop runs.
            Quad(tris, a - nrm - along, b - nrm + along, b + nrm + along, a + nrm - along);
        }
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise points with y up: (0,0), (1,0), (1,1), (0,1)
    /// gives 1, and the reverse order gives -1.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float area = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    /// <summary>
    /// Takes corners in order around the shape and splits along a-c; both triangles keep the
    /// winding of the input.
    /// </summary>
    private static void Quad(List<Vector2> tris, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        tris.Add(a); tris.Add(b); tris.Add(c);
        tris.Add(a); tris.Add(c); tris.Add(d);
    }

    /// <summary>
    /// Positive when b turns left from a, zero when they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Valid only for counter-clockwise a, b, c, where an inside point is left of all three edges.
    /// Points on an edge count as inside, so Polygon rejects ears that touch another corner.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
