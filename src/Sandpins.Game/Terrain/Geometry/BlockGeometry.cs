using System.Runtime.CompilerServices;
using System.Numerics;
using Clipper2Lib;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// Everything one block shows and collides with, rebuilt from its outlines after a cut: the simplified outlines, the
/// collider chains (grid space) and the mesh arrays (a flat front face at z = 0 and side walls back to z = depth).
/// All buffers are reused between rebuilds; the spans and lists are valid until the next <see cref="Rebuild"/>.
/// The caller sets <see cref="BlockSimplification"/>'s bounds and tolerance for this block first. The outlines and
/// chains are made at once, the mesh arrays when they are first read after a change: the sand collides at once, but
/// is triangulated only for what draws it, once however often it was cut in between.
/// </summary>
public sealed class BlockGeometry
{
    private readonly Paths64 polygons = new();
    private readonly Stack<Path64> freeOutlines = new();
    private readonly List<List<Vector2>> edgesList = new();
    private readonly Stack<List<Vector2>> freeChains = new();
    private readonly List<int> triangles = new();
    private readonly List<int> firstVertex = new();
    private readonly List<IntPoint> kept = new();
    private readonly Paths64 aliasCopy = new();
    private readonly FrontFaceTriangulator holeTriangulator = new();
    private readonly SeamCoverage coverage = new();
    /// <summary>The seam spans that carry chains now, each from its start to its end with the sand on its left.</summary>
    private readonly List<(IntPoint From, IntPoint To)> seams = new();
    private int outlineChainCount;
    private float depth, width, height;
    /// <summary>The front face (and so the walls after it) or the walls alone wait to be built from the outlines.</summary>
    private bool frontStale, wallsStale;
    private int frontIndexCount;
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();

    /// <summary>The block's sand outlines after simplification, integer units (counter-clockwise outers, clockwise holes).</summary>
    public Paths64 Polygons => polygons;

    /// <summary>Collider chains, grid space: those of the outlines (a hole's chain is a closed loop, first point = last
    /// point), then one per seam span that faces open space (<see cref="SetSeams"/>).</summary>
    public IReadOnlyList<List<Vector2>> EdgesList => edgesList;

    /// <summary>Where the outlines run along the block's borders.</summary>
    public SeamCoverage Coverage => coverage;

    /// <summary>Front vertices first (outlines in order, each laid down reversed), then four vertices per wall segment.</summary>
    public ReadOnlySpan<Vector3> Vertices { get { BuildMesh(); return vertices.AsSpan(0, VertexCount); } }

    /// <summary>Front: position over terrain size, so one texture spans the sand without seams. Walls: (0, 0).</summary>
    public ReadOnlySpan<Vector2> Uvs { get { BuildMesh(); return uvs.AsSpan(0, VertexCount); } }

    /// <summary>Front triangles (clockwise in x/y, y up), then wall triangles.</summary>
    public IReadOnlyList<int> Triangles { get { BuildMesh(); return triangles; } }

    public int VertexCount { get; private set; }
    public int FrontVertexCount { get; private set; }
    public int FrontIndexCount { get { BuildMesh(); return frontIndexCount; } }

    /// <summary>The box around the block's sand, integer units; null when no sand is left. A cut that misses it takes
    /// nothing away, so the grid need not clip the block at all.</summary>
    public (long MinX, long MinY, long MaxX, long MaxY)? SandBounds { get; private set; }

    /// <summary>True when the last rebuild found a hole outline and triangulated the front face as a whole.</summary>
    public bool HasHoles { get; private set; }

    /// <summary>Rebuilds from the block's new outlines. <paramref name="width"/> and <paramref name="height"/> are the
    /// terrain's size in world units (texture span), <paramref name="depth"/> the wall depth in world units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild(IReadOnlyList<List<IntPoint>> inPolygons, float width, float height, float depth)
    {
        if (ReferenceEquals(inPolygons, polygons))
        {
            aliasCopy.Clear();
            foreach (Path64 p in polygons) aliasCopy.Add(new Path64(p));
            inPolygons = aliasCopy;
        }

        foreach (Path64 p in polygons) freeOutlines.Push(p);
        polygons.Clear();
        foreach (List<Vector2> chain in edgesList) freeChains.Push(chain);
        edgesList.Clear();

        int front = 0;
        bool holes = false;
        coverage.Clear();
        for (int i = 0; i < inPolygons.Count; i++)
        {
            if (!BlockSimplification.Execute(inPolygons[i], edgesList, kept, freeChains)) continue;
            Path64 outline = freeOutlines.Count > 0 ? freeOutlines.Pop() : new Path64(kept.Count);
            outline.Clear();
            outline.AddRange(kept);
            polygons.Add(outline);
            coverage.AddOutline(outline);
            front += kept.Count;
            if (kept.Count >= 3 && Clipper.Area(outline) < 0) holes = true;
        }
        aliasCopy.Clear();
        SandBounds = BoundsOf(polygons);
        coverage.Normalize();
        outlineChainCount = edgesList.Count;
        // The seam chains stay until the grid hands over new ones: most cuts leave them as they were.
        AddSeamChains();

        FrontVertexCount = front;
        HasHoles = holes;
        this.depth = depth;
        this.width = width;
        this.height = height;
        frontStale = true;
        CountWallVertices();
    }

    /// <summary>Lays down and triangulates what changed since the mesh arrays were last read.</summary>
    private void BuildMesh()
    {
        if (frontStale)
        {
            frontStale = false;
            EnsureCapacity(FrontVertexCount);
            triangles.Clear();
            LayDownFront(width, height);
            TriangulateFront();
            frontIndexCount = triangles.Count;
            wallsStale = true;
        }
        if (wallsStale)
        {
            wallsStale = false;
            EnsureCapacity(VertexCount);
            triangles.RemoveRange(frontIndexCount, triangles.Count - frontIndexCount);
            BuildWalls(FrontVertexCount, depth);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (long, long, long, long)? BoundsOf(Paths64 outlines)
    {
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        foreach (var outline in outlines)
            foreach (var p in outline)
            {
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
        return minX > maxX ? null : (minX, minY, maxX, maxY);
    }

    /// <summary>
    /// Replaces the seam chains: one two-point chain per span of the block's border where its sand faces open space
    /// (the neighbour across has none there). Only the walls are rebuilt. Returns false when the spans are the ones
    /// the block already has.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool SetSeams(IReadOnlyList<(IntPoint From, IntPoint To)> spans)
    {
        if (spans.Count == seams.Count)
        {
            bool same = true;
            for (int i = 0; i < spans.Count && same; i++) same = spans[i] == seams[i];
            if (same) return false;
        }
        for (int i = edgesList.Count - 1; i >= outlineChainCount; i--)
        {
            freeChains.Push(edgesList[i]);
            edgesList.RemoveAt(i);
        }
        seams.Clear();
        seams.AddRange(spans);
        AddSeamChains();
        CountWallVertices();
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddSeamChains()
    {
        foreach (var (from, to) in seams)
        {
            List<Vector2> chain = freeChains.Count > 0 ? freeChains.Pop() : new List<Vector2>(2);
            chain.Clear();
            chain.Add(VectorEx.ToVector2f(from));
            chain.Add(VectorEx.ToVector2f(to));
            edgesList.Add(chain);
        }
    }

    /// <summary>Grows the vertex arrays to hold <paramref name="count"/> vertices, keeping what they hold.</summary>
    private void EnsureCapacity(int count)
    {
        if (vertices.Length >= count) return;
        int capacity = Math.Max(count, vertices.Length * 2);
        Array.Resize(ref vertices, capacity);
        Array.Resize(ref uvs, capacity);
    }

    /// <summary>The chains changed: the walls, after the front vertices and triangles, are built again when read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CountWallVertices()
    {
        int side = 0;
        foreach (List<Vector2> chain in edgesList) side += 4 * (chain.Count - 1);
        VertexCount = FrontVertexCount + side;
        wallsStale = true;
    }

    private void LayDownFront(float width, float height)
    {
        firstVertex.Clear();
        int o = 0;
        foreach (Path64 outline in polygons)
        {
            firstVertex.Add(o);
            int m = outline.Count;
            for (int k = 0; k < m; k++)
            {
                Vector3 v = VectorEx.ToVector3f(outline[m - 1 - k]);
                vertices[o + k] = v;
                uvs[o + k] = new Vector2(v.X / width, v.Y / height);
            }
            o += m;
        }
    }

    private void TriangulateFront()
    {
        if (HasHoles && holeTriangulator.TryTriangulate(polygons, 0, polygons.Count, firstVertex, triangles)) return;

        for (int i = 0; i < polygons.Count; i++)
        {
            int o = firstVertex[i];
            int before = triangles.Count;
            if (Triangulate.Execute(vertices, o, o + polygons[i].Count, triangles)) continue;

            // The ear clipper ran out of steps on an awkward outline: rather than leave a gap in the sand, hand this
            // outline to the library's triangulator; keep the partial result only if that fails too.
            int partial = triangles.Count;
            var redo = new List<int>();
            if (holeTriangulator.TryTriangulate(polygons, i, 1, firstVertex, redo))
            {
                triangles.RemoveRange(before, partial - before);
                triangles.AddRange(redo);
            }
        }
    }

    private void BuildWalls(int v, float depth)
    {
        foreach (List<Vector2> chain in edgesList)
        {
            for (int k = 0; k + 1 < chain.Count; k++)
            {
                Vector2 a = chain[k], b = chain[k + 1];
                vertices[v] = new Vector3(a.X, a.Y, 0f);
                vertices[v + 1] = new Vector3(a.X, a.Y, depth);
                vertices[v + 2] = new Vector3(b.X, b.Y, 0f);
                vertices[v + 3] = new Vector3(b.X, b.Y, depth);
                uvs[v] = uvs[v + 1] = uvs[v + 2] = uvs[v + 3] = Vector2.Zero;
                triangles.Add(v);
                triangles.Add(v + 2);
                triangles.Add(v + 1);
                triangles.Add(v + 2);
                triangles.Add(v + 3);
                triangles.Add(v + 1);
                v += 4;
            }
        }
    }
}
