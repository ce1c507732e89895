using System.Runtime.CompilerServices;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Game.Terrain;

/// <summary>
/// One square cell of the sand as a scene object: it shows and collides with whatever its <see cref="BlockGeometry"/>
/// last built. The object is a child of the terrain at local position zero, so everything here is in grid space.
/// </summary>
public sealed class DestructibleBlock : Component
{
    /// <summary>
    /// Draw order of the sand. The renderer draws without a depth test, so every block's side walls go first and
    /// every front face after them: a front face then covers the parts of the walls behind it, which is what depth
    /// would do. One mesh per block with walls after the front would paint walls over the neighbours' sand.
    /// </summary>
    public const int WallSortOrder = -11;
    public const int FrontSortOrder = -10;

    /// <summary>Brightness of a wall at the front face and at the back (0..1): the walls darken with depth.</summary>
    public const float WallFrontShade = 0.86f;
    public const float WallBackShade = 0.46f;

    /// <summary>The block's grid index, resolutionX · y + x.</summary>
    public int ID;
    /// <summary>Collider chains of the last rebuild, grid space (owned by the geometry, valid until its next rebuild).</summary>
    public IReadOnlyList<List<Vector2>> edgesList = Array.Empty<List<Vector2>>();
    /// <summary>One edge collider per chain, reused in list order across rebuilds.</summary>
    public readonly List<EdgeCollider2D> colliders = new();
    /// <summary>The front face, drawn by <see cref="meshRenderer"/>.</summary>
    public Mesh mesh = null!;
    public MeshRenderer meshRenderer = null!;
    /// <summary>The side walls along the cut edges, drawn by <see cref="wallRenderer"/> before every front face, and
    /// a thin shaded lip on the front face along the same edges.</summary>
    public Mesh wallMesh = null!;
    public MeshRenderer wallRenderer = null!;
    /// <summary>Collider of the untouched block; null from its first cut or first edge collider on.</summary>
    public BoxCollider2D? box;

    private readonly List<int> frontTriangles = new();
    private readonly List<int> wallTriangles = new();
    // Made once: every rebuild hands them to the meshes again.
    private Action? fillFront, fillWalls;

    /// <summary>The outlines, colliders chains and mesh arrays this block shows.</summary>
    public BlockGeometry Geometry { get; private set; } = new();

    /// <summary>The block's sand outlines after simplification, integer units (counter-clockwise outers, clockwise holes).</summary>
    public Clipper2Lib.Paths64 polygons => Geometry.Polygons;
    public Clipper2Lib.Paths64 Polygons => Geometry.Polygons;

    public override void OnCreated()
    {
        mesh = new Mesh { Name = "DestructableBlock" };
        wallMesh = new Mesh { Name = "DestructableBlock walls" };
        meshRenderer = GameObject.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SortOrder = FrontSortOrder; });
        wallRenderer = GameObject.AddComponent<MeshRenderer>(r => { r.Mesh = wallMesh; r.SortOrder = WallSortOrder; });
        box = GameObject.AddComponent<BoxCollider2D>();
    }

    /// <summary>Sets the material of the front face and the walls (their light is in their vertex colours).</summary>
    public void SetMaterial(Material material)
    {
        meshRenderer.Material = material;
        wallRenderer.Material = material;
    }

    /// <summary>Shows another geometry (the terrain hands each block the grid's cell after a reset).</summary>
    internal void Bind(BlockGeometry geometry) => Geometry = geometry;

    /// <summary>
    /// Rebuilds from new outlines: simplified outlines, mesh and colliders. The caller has set
    /// <see cref="BlockSimplification"/>'s bounds and tolerance for this block. <paramref name="width"/> and
    /// <paramref name="height"/> are the terrain's size (texture span), <paramref name="depth"/> the wall depth, world units.
    /// </summary>
    public void UpdateGeometryWithMoreVertices(IReadOnlyList<List<IntPoint>> inPolygons, float width, float height, float depth)
    {
        TextureSpan = new Vector2(width, height);
        Geometry.Rebuild(inPolygons, width, height, depth);
        ApplyGeometry(null, ItemMaterial());
    }

    /// <summary>Edge colliders for <paramref name="chains"/>, without ghost vertices.</summary>
    public void UpdateColliders(IReadOnlyList<List<Vector2>> chains) => UpdateColliders(chains, null, ItemMaterial());

    /// <summary>Copies the geometry's last rebuild into the mesh and the colliders.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ApplyGeometry(IReadOnlyList<ChainGhosts>? ghosts, PhysicsMaterial2D? surface)
    {
        edgesList = Geometry.EdgesList;
        // The meshes are built from the geometry when they are next drawn: a frame that cuts a block many times builds
        // them once, and a run that draws nothing never builds them.
        mesh.FillWhenRead(fillFront ??= UpdateFrontMesh);
        wallMesh.FillWhenRead(fillWalls ??= UpdateWallMesh);
        UpdateColliders(edgesList, ghosts, surface);
    }

    /// <summary>Destroys the box collider at once (a cut reached the block: from now on only chains describe it).</summary>
    internal void DestroyBox()
    {
        if (box == null) return;
        box.Enabled = false;
        World.Destroy(box);
        box = null;
    }

    /// <summary>Gives each collider the ghosts of its chain's neighbours; only colliders whose ghosts changed are touched.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshGhosts(IReadOnlyList<ChainGhosts> ghosts)
    {
        for (int i = 0; i < colliders.Count && i < ghosts.Count; i++)
        {
            var (previous, next) = GhostsOf(ghosts[i]);
            var c = colliders[i];
            if (c.GhostPrevious != previous || c.GhostNext != next) c.SetGhosts(previous, next);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateColliders(IReadOnlyList<List<Vector2>> chains, IReadOnlyList<ChainGhosts>? ghosts, PhysicsMaterial2D? surface)
    {
        int have = colliders.Count, want = chains.Count;
        if (have < want)
        {
            for (int i = have; i < want; i++)
            {
                var (previous, next) = ghosts != null && i < ghosts.Count ? GhostsOf(ghosts[i]) : (null, null);
                var chain = chains[i];
                // Points and ghosts go in before the collider joins the world, so its fixture is built once.
                colliders.Add(GameObject.AddComponent<EdgeCollider2D>(c =>
                {
                    c.SharedMaterial = surface;
                    c.SetChain(chain, previous, next);
                }));
            }
            // The box goes only after the first chain has joined: the block's static body then stays in the physics
            // world instead of being removed with the box and made again for the chain.
            DestroyBox();
        }
        else
        {
            for (int i = have - 1; i >= want; i--)
            {
                var surplus = colliders[i];
                surplus.Enabled = false;
                World.Destroy(surplus);
                colliders.RemoveAt(i);
            }
        }

        for (int i = 0; i < Math.Min(have, want); i++)
        {
            var (previous, next) = ghosts != null && i < ghosts.Count ? GhostsOf(ghosts[i]) : (null, null);
            var c = colliders[i];
            // A cut rarely reaches every chain of a block: one it missed keeps its fixture, and with it the contacts
            // of the balls resting on it, instead of being rebuilt point for point the same.
            if (c.GhostPrevious == previous && c.GhostNext == next && SamePoints(c.Points, chains[i])) continue;
            c.SetChain(chains[i], previous, next);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SamePoints(IReadOnlyList<Vector2> a, List<Vector2> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < b.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    private static (Vector2?, Vector2?) GhostsOf(ChainGhosts g) =>
        (g.HasPrevious ? g.Previous : null, g.HasNext ? g.Next : null);

    /// <summary>
    /// The front face from the geometry. The geometry's triangles face away from a camera looking along +z (clockwise
    /// in x/y); the engine's meshes face it counter-clockwise, which is what lights them right, so every triangle is
    /// turned over here (the walls' too).
    /// </summary>
    private void UpdateFrontMesh()
    {
        var g = Geometry;
        int front = g.FrontVertexCount;
        var vertices = g.Vertices;
        var uvs = g.Uvs;
        var triangles = g.Triangles;

        frontTriangles.Clear();
        for (int t = 0; t + 2 < g.FrontIndexCount; t += 3)
        {
            frontTriangles.Add(triangles[t]);
            frontTriangles.Add(triangles[t + 2]);
            frontTriangles.Add(triangles[t + 1]);
        }
        // The mesh keeps the arrays it is given; a rebuild of the same size writes into them again, others swap them.
        var pools = MeshArrays.Of(World);
        var frontVertices = pools.Positions.Resize(mesh.Vertices, front);
        var frontUvs = pools.Uvs.Resize(mesh.Uvs, front);
        vertices[..front].CopyTo(frontVertices);
        uvs[..front].CopyTo(frontUvs);
        mesh.SetData(frontVertices, frontUvs, frontTriangles);
    }

    /// <summary>The side walls and the rim along the cut edges, from the geometry.</summary>
    private void UpdateWallMesh()
    {
        var g = Geometry;
        int front = g.FrontVertexCount, walls = g.VertexCount - front;
        var vertices = g.Vertices;
        var uvs = g.Uvs;
        var triangles = g.Triangles;
        var pools = MeshArrays.Of(World);

        wallTriangles.Clear();
        for (int t = g.FrontIndexCount; t + 2 < triangles.Count; t += 3)
        {
            wallTriangles.Add(triangles[t] - front);
            wallTriangles.Add(triangles[t + 2] - front);
            wallTriangles.Add(triangles[t + 1] - front);
        }
        // Walls first, then as many vertices again for the rim: four per wall segment each.
        var wallVertices = pools.Positions.Resize(wallMesh.Vertices, 2 * walls);
        var wallUvs = pools.Uvs.Resize(wallMesh.Uvs, 2 * walls);
        var shades = pools.Colors.Resize(wallMesh.Colors ?? Array.Empty<Color>(), 2 * walls);
        vertices[front..].CopyTo(wallVertices);
        uvs[front..].CopyTo(wallUvs);
        // Four vertices per wall segment: a front, a back, b front, b back.
        for (int i = 0; i + 3 < walls; i += 4)
        {
            float light = WallLight(wallVertices[i], wallVertices[i + 2]);
            shades[i] = shades[i + 2] = Grey(light * WallFrontShade);
            shades[i + 1] = shades[i + 3] = Grey(light * WallBackShade);
            AddRim(wallVertices, wallUvs, shades, i, walls + i);
        }
        wallMesh.SetData(wallVertices, wallUvs, wallTriangles, shades);
    }

    /// <summary>Width of the darkened band along every cut edge of the front face, world units.</summary>
    public const float RimWidth = 0.05f;
    /// <summary>Brightness of the sand right at a cut edge; the band fades to full brightness inward.</summary>
    public const float RimShade = 0.62f;
    /// <summary>How far the band stands in front of the face so that it wins the depth test, world units.</summary>
    private const float RimLift = 0.004f;

    /// <summary>The sand's size in world units, which its texture spans.</summary>
    internal Vector2 TextureSpan = Vector2.One;

    /// <summary>
    /// A thin band on the front face along the wall segment at <paramref name="wall"/>, darkest at the edge: the cut
    /// reads as a rounded lip even where the wall itself hides behind the face.
    /// </summary>
    private void AddRim(Vector3[] v, Vector2[] uv, Color[] shade, int wall, int o)
    {
        Vector2 a = new(v[wall].X, v[wall].Y), b = new(v[wall + 2].X, v[wall + 2].Y);
        var d = b - a;
        float length = d.Length();
        // Sand lies left of the chain's direction.
        var inward = length > 0f ? new Vector2(-d.Y, d.X) / length * RimWidth : Vector2.Zero;
        v[o] = new Vector3(a, -RimLift);
        v[o + 1] = new Vector3(b, -RimLift);
        v[o + 2] = new Vector3(b + inward, -RimLift);
        v[o + 3] = new Vector3(a + inward, -RimLift);
        for (int k = 0; k < 4; k++) uv[o + k] = new Vector2(v[o + k].X / TextureSpan.X, v[o + k].Y / TextureSpan.Y);
        shade[o] = shade[o + 1] = Grey(RimShade);
        shade[o + 2] = shade[o + 3] = Color.White;
        int t = o;
        wallTriangles.Add(t); wallTriangles.Add(t + 1); wallTriangles.Add(t + 2);
        wallTriangles.Add(t); wallTriangles.Add(t + 2); wallTriangles.Add(t + 3);
    }

    /// <summary>Direction the light comes from (up and to the left, toward the viewer), unit length.</summary>
    private static readonly Vector3 LightFrom = Vector3.Normalize(new Vector3(-0.4f, 0.6f, -0.7f));
    /// <summary>Brightness of a wall turned away from the light, and the part the light adds when it faces it.</summary>
    private const float Ambient = 0.55f, Diffuse = 0.45f;

    /// <summary>
    /// The light on a wall from a to b. Sand lies on the left of every chain (outers turn counter-clockwise, holes
    /// clockwise), so the wall faces right of its direction. Baked into the vertex colours: the walls need no
    /// normals, which would otherwise be recomputed at every rebuild.
    /// </summary>
    private static float WallLight(Vector3 a, Vector3 b)
    {
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        float length = d.Length();
        if (length <= 0f) return Ambient;
        var facing = new Vector3(d.Y / length, -d.X / length, 0f);
        return Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(facing, LightFrom));
    }

    private static Color Grey(float f)
    {
        byte s = (byte)Math.Clamp(255f * f, 0f, 255f);
        return new Color(s, s, s, 255);
    }

    private PhysicsMaterial2D? ItemMaterial() => DestructibleTerrain.SurfaceMaterial(World);
}
