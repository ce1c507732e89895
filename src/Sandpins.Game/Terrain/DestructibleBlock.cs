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
    /// <summary>The side walls along the cut edges, drawn by <see cref="wallRenderer"/> before every front face.</summary>
    public Mesh wallMesh = null!;
    public MeshRenderer wallRenderer = null!;
    /// <summary>Collider of the untouched block; null from its first cut or first edge collider on.</summary>
    public BoxCollider2D? box;

    private readonly List<int> frontTriangles = new();
    private readonly List<int> wallTriangles = new();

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

    /// <summary>Sets the material of the front face; the walls get a shaded copy so their slope to the light shows.</summary>
    public void SetMaterial(Material material)
    {
        meshRenderer.Material = material;
        var walls = material.Clone();
        walls.Shaded = true;
        wallRenderer.Material = walls;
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
        Geometry.Rebuild(inPolygons, width, height, depth);
        ApplyGeometry(null, ItemMaterial());
    }

    /// <summary>Edge colliders for <paramref name="chains"/>, without ghost vertices.</summary>
    public void UpdateColliders(IReadOnlyList<List<Vector2>> chains) => UpdateColliders(chains, null, ItemMaterial());

    /// <summary>Copies the geometry's last rebuild into the mesh and the colliders.</summary>
    internal void ApplyGeometry(IReadOnlyList<ChainGhosts>? ghosts, PhysicsMaterial2D? surface)
    {
        edgesList = Geometry.EdgesList;
        UpdateMeshes();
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
    internal void RefreshGhosts(IReadOnlyList<ChainGhosts> ghosts)
    {
        for (int i = 0; i < colliders.Count && i < ghosts.Count; i++)
        {
            var (previous, next) = GhostsOf(ghosts[i]);
            var c = colliders[i];
            if (c.GhostPrevious != previous || c.GhostNext != next) c.SetGhosts(previous, next);
        }
    }

    private void UpdateColliders(IReadOnlyList<List<Vector2>> chains, IReadOnlyList<ChainGhosts>? ghosts, PhysicsMaterial2D? surface)
    {
        int have = colliders.Count, want = chains.Count;
        if (have < want)
        {
            DestroyBox();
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
            colliders[i].SetChain(chains[i], previous, next);
        }
    }

    private static (Vector2?, Vector2?) GhostsOf(ChainGhosts g) =>
        (g.HasPrevious ? g.Previous : null, g.HasNext ? g.Next : null);

    /// <summary>
    /// The geometry's triangles face away from a camera looking along +z (clockwise in x/y); the engine's meshes face
    /// it counter-clockwise, which is what lights them right, so every triangle is turned over here.
    /// </summary>
    private void UpdateMeshes()
    {
        var g = Geometry;
        int front = g.FrontVertexCount, walls = g.VertexCount - front;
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
        // The mesh keeps the arrays it is given; a rebuild of the same size writes into them again.
        var frontVertices = Sized(mesh.Vertices, front);
        var frontUvs = Sized(mesh.Uvs, front);
        vertices[..front].CopyTo(frontVertices);
        uvs[..front].CopyTo(frontUvs);
        mesh.SetData(frontVertices, frontUvs, frontTriangles);

        wallTriangles.Clear();
        for (int t = g.FrontIndexCount; t + 2 < triangles.Count; t += 3)
        {
            wallTriangles.Add(triangles[t] - front);
            wallTriangles.Add(triangles[t + 2] - front);
            wallTriangles.Add(triangles[t + 1] - front);
        }
        var wallVertices = Sized(wallMesh.Vertices, walls);
        var wallUvs = Sized(wallMesh.Uvs, walls);
        var shades = wallMesh.Colors is { } c && c.Length == walls ? c : new Color[walls];
        vertices[front..].CopyTo(wallVertices);
        uvs[front..].CopyTo(wallUvs);
        for (int i = 0; i < walls; i++) shades[i] = wallVertices[i].Z > 0f ? BackShade : FrontShade;
        wallMesh.SetData(wallVertices, wallUvs, wallTriangles, shades);
        if (walls > 0) wallMesh.RecalculateNormals();
    }

    private static readonly Color FrontShade = Grey(WallFrontShade);
    private static readonly Color BackShade = Grey(WallBackShade);

    private static Color Grey(float f)
    {
        byte s = (byte)(255 * f);
        return new Color(s, s, s, 255);
    }

    private static T[] Sized<T>(T[] current, int length) => current.Length == length ? current : new T[length];

    private PhysicsMaterial2D? ItemMaterial() => DestructibleTerrain.SurfaceMaterial(World);
}
