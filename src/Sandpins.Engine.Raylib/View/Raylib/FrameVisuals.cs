namespace Sandpins.Engine;

/// <summary>
/// What one frame draws, in drawing order, taken from the world's lists of switched-on visuals
/// (<see cref="World.Visuals"/>), which are kept as visuals come and go: nothing here walks the world's objects, so a
/// ball waiting unseen at the spawn point or a pooled copy costs a frame nothing. The geometry keeps last frame's
/// order while nothing in it came, went, or changed its sort order, see-through state or mesh.
/// </summary>
internal sealed class FrameVisuals
{
    /// <summary>The kind of a mesh renderer without a mesh: sorted last in its order, drawn never.</summary>
    public const int NoMesh = 3;

    private int geometryVersion = -1;

    /// <summary>Meshes and shapes by sort order, then kind (opaque meshes, see-through meshes, shapes), then creation.</summary>
    public List<(int order, int kind, int index, Component component)> Geometry { get; } = new(256);
    /// <summary>By sort order, then creation, so balls that overlap never swap from frame to frame.</summary>
    public List<BallRenderer> Balls { get; } = new(1024);
    /// <summary>Each ball's world position and drawn radius, in the order of <see cref="Balls"/>: worked out once a
    /// frame for all who need them.</summary>
    public List<(System.Numerics.Vector3 Position, float Radius)> BallPlaces { get; } = new(1024);
    public List<TrailRenderer> Trails { get; } = new(256);
    public List<ParticleEmitter> Emitters { get; } = new(16);
    public List<BillboardRenderer> Billboards { get; } = new(16);
    public List<TextMesh> Texts { get; } = new(64);

    public void Collect(World world)
    {
        var v = world.Visuals;
        Balls.Clear(); Trails.Clear(); Emitters.Clear(); Billboards.Clear(); Texts.Clear();
        for (int i = 0; i < v.Balls.Count; i++) Balls.Add((BallRenderer)v.Balls[i]);
        for (int i = 0; i < v.Trails.Count; i++) if (v.Trails[i] is TrailRenderer { PointCount: > 0 } t) Trails.Add(t);
        for (int i = 0; i < v.Emitters.Count; i++) if (v.Emitters[i] is ParticleEmitter { ParticleCount: > 0 } e) Emitters.Add(e);
        for (int i = 0; i < v.Billboards.Count; i++) Billboards.Add((BillboardRenderer)v.Billboards[i]);
        for (int i = 0; i < v.Texts.Count; i++) if (v.Texts[i] is TextMesh t && !string.IsNullOrEmpty(t.Text)) Texts.Add(t);
        // They come in creation order: only those given sort orders of their own need sorting.
        if (!InSortOrder(Balls, static b => b.SortOrder))
            Balls.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder)
                : a.GameObject.CreationIndex.CompareTo(b.GameObject.CreationIndex));
        if (!InSortOrder(Texts, static t => t.SortOrder))
            Texts.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder)
                : a.GameObject.CreationIndex.CompareTo(b.GameObject.CreationIndex));
        BallPlaces.Clear();
        foreach (var b in Balls) BallPlaces.Add((b.Transform.Position, b.Radius * MathF.Abs(b.Transform.LossyScale.X)));
        if (v.Geometry.Version == geometryVersion && GeometryOrderHolds()) return;
        geometryVersion = v.Geometry.Version;
        Geometry.Clear();
        for (int i = 0; i < v.Geometry.Count; i++)
        {
            var c = v.Geometry[i];
            Geometry.Add((SortOrderOf(c), KindOf(c), i, c));
        }
        Geometry.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order)
            : a.kind != b.kind ? a.kind.CompareTo(b.kind) : a.index.CompareTo(b.index));
    }

    private static bool InSortOrder<T>(List<T> list, Func<T, int> order)
    {
        for (int i = 1; i < list.Count; i++) if (order(list[i]) < order(list[i - 1])) return false;
        return true;
    }

    /// <summary>Whether every piece of geometry still has the sort order and kind it was sorted with.</summary>
    private bool GeometryOrderHolds()
    {
        foreach (var item in Geometry)
            if (SortOrderOf(item.component) != item.order || KindOf(item.component) != item.kind) return false;
        return true;
    }

    private static int SortOrderOf(Component c) => c is MeshRenderer m ? m.SortOrder : ((ShapeRenderer)c).SortOrder;

    /// <summary>Opaque meshes, then see-through meshes, then shapes, within one sort order; meshes not set yet last
    /// (they draw nothing, and must not split a run of one look).</summary>
    private static int KindOf(Component c) => c is MeshRenderer m ? (m.Mesh == null ? NoMesh : m.Material.IsTransparent ? 1 : 0) : 2;
}
