using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// A ribbon that follows this object: points are recorded every frame while <see cref="Emitting"/> and fade out
/// after <see cref="Time"/> seconds, from <see cref="StartColor"/> at the head to <see cref="EndColor"/> at the tail.
/// </summary>
public sealed class TrailRenderer : Visual
{
    internal override DrawList ListIn(DrawLists lists) => lists.Trails;

    private readonly List<(Vector3 point, double at)> points = new(64);

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.4f;
    /// <summary>Width at the head in world units; the tail narrows to <see cref="EndWidth"/>.</summary>
    public float Width { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    /// <summary>Distance in world units the object must move before a new point is kept.</summary>
    public float MinVertexDistance { get; set; } = 0.03f;
    public bool Emitting { get; set; } = true;
    public int SortOrder { get; set; }

    /// <summary>Recorded points, oldest first, with their age in seconds.</summary>
    public int PointCount => points.Count;

    public void Clear() => points.Clear();

    public override void OnFrame() => Record(Transform.Position, World.Time.Time);

    public override void OnDisabled() => Clear();

    internal void Record(Vector3 position, double now)
    {
        while (points.Count > 0 && now - points[0].at > Time) points.RemoveAt(0);
        if (!Emitting) return;
        if (points.Count > 0 && Vector3.DistanceSquared(points[^1].point, position) < MinVertexDistance * MinVertexDistance)
        {
            // Keep the head glued to the object without piling up points while it rests.
            if (points.Count > 1) { points[^1] = (position, points[^1].at); return; }
        }
        points.Add((position, now));
    }

    /// <summary>Point <paramref name="index"/> (0 = oldest) and its age 0..1 of <see cref="Time"/>.</summary>
    public (Vector3 Point, float Age) GetPoint(int index, double now)
    {
        var (p, at) = points[index];
        return (p, Time <= 0 ? 1f : Math.Clamp((float)((now - at) / Time), 0f, 1f));
    }
}
