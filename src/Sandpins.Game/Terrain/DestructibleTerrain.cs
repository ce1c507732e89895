using System.Runtime.CompilerServices;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Game.Terrain;

/// <summary>
/// The sand of a level as scene objects: a grid of <see cref="DestructibleBlock"/> children over a
/// <see cref="TerrainGrid"/>, which does the clipping and the geometry. A cut rebuilds only the blocks the shape may
/// touch; afterwards the ghost vertices of those blocks and their neighbours are brought up to date in the same pass,
/// so no chain keeps a ghost that points at sand that has gone. The object must carry no rotation or scale: clip
/// shapes convert world points to grid space by subtracting its position only.
/// </summary>
public sealed class DestructibleTerrain : Behaviour
{
    /// <summary>How far the digging rectangle reaches past the sand on every side, world units.</summary>
    public const float TouchMargin = 0.5f;
    public const string BlockName = "DestructableBlock";

    public Material material = new();
    /// <summary>Side of one block, world units.</summary>
    public float blockSize = 1f;
    /// <summary>Block side in integer units (world units × 100000).</summary>
    public long blockSizeScaled;
    /// <summary>Outline simplification tolerance, percent of the block side; read again at every cut.</summary>
    public float simplifyEpsilonPercent;
    public int resolutionX = 10;
    public int resolutionY = 10;
    /// <summary>Thickness of the sand mesh along z, world units.</summary>
    public float depth = 1f;
    /// <summary>Size of the sand, world units.</summary>
    public float width;
    public float height;
    public DestructibleBlock[] blocks = Array.Empty<DestructibleBlock>();

    private TerrainGrid grid = null!;
    private readonly List<int> changed = new();
    private readonly List<int> untouched = new();
    private readonly List<int> refresh = new();
    /// <summary>Per block, the sync pass that rebuilt it or listed it for a ghost refresh: a block is in a pass's set
    /// when its mark equals the pass, so no set is cleared or hashed between cuts.</summary>
    private int[] changedMark = Array.Empty<int>(), refreshMark = Array.Empty<int>();
    private int syncPass;
    private readonly List<int> pending = new();
    private readonly HashSet<int> pendingSet = new();
    private bool deferSync;
    private readonly List<ChainGhosts> ghosts = new();

    /// <summary>The geometry the blocks show.</summary>
    public TerrainGrid Grid => grid;

    /// <summary>Counts fresh grids: a reset brings back sand that earlier cuts had removed.</summary>
    public int Generation { get; private set; }

    /// <summary>Blocks rebuilt by the last cut, in rebuild order.</summary>
    public IReadOnlyList<int> LastChangedBlocks => changed;

    /// <summary>Blocks the last cut reached without removing sand: they keep what they had.</summary>
    public IReadOnlyList<int> LastUntouchedBlocks => untouched;

    public override void OnCreated()
    {
        BlockSimplification.epsilon = BlockBounds.Epsilon(simplifyEpsilonPercent, blockSize);
        width = blockSize * (float)resolutionX;
        height = blockSize * (float)resolutionY;
        blockSizeScaled = (long)(blockSize * 100000f);
        Initialize();
    }

    /// <summary>Builds a fresh, untouched grid of block objects at once.</summary>
    public void Initialize()
    {
        grid = new TerrainGrid(blockSize, resolutionX, resolutionY, simplifyEpsilonPercent, depth);
        Generation++;
        pending.Clear();
        pendingSet.Clear();
        deferSync = false;
        blocks = new DestructibleBlock[resolutionX * resolutionY];
        changedMark = new int[blocks.Length];
        refreshMark = new int[blocks.Length];
        var surface = SurfaceMaterial(World);
        for (int x = 0; x < resolutionX; x++)
        {
            for (int y = 0; y < resolutionY; y++)
            {
                int index = resolutionX * y + x;
                var block = CreateBlock();
                blocks[index] = block;
                UpdateBlockBounds(x, y);
                block.ID = index;
                block.Bind(grid.Block(index));
                block.TextureSpan = new Vector2(width, height);
                if (block.box != null)
                {
                    // Centred on the block and as large as it. (Centring it at (x + 0.5, y + 0.5) with the unit size
                    // only fits blocks of one unit; with smaller blocks the boxes would stand outside the sand.)
                    block.box.Offset = new Vector2((x + 0.5f) * blockSize, (y + 0.5f) * blockSize);
                    block.box.Size = new Vector2(blockSize, blockSize);
                }
                if (!grid.HasBoxCollider(index)) block.DestroyBox();
                block.ApplyGeometry(null, surface);
            }
        }
        for (int i = 0; i < blocks.Length; i++) RefreshGhosts(i);
    }

    /// <summary>A new block object under the terrain, at local position zero, drawn with <see cref="material"/>.</summary>
    public DestructibleBlock CreateBlock()
    {
        var obj = World.CreateObject(BlockName, Transform);
        obj.Transform.LocalPosition = Vector3.Zero;
        var block = obj.AddComponent<DestructibleBlock>();
        block.SetMaterial(material);
        return block;
    }

    /// <summary>Sets the borders the outline simplification treats as block (x, y)'s.</summary>
    public void UpdateBlockBounds(int x, int y) => BlockBounds.UpdateBlockBounds(x, y, resolutionX, resolutionY, blockSizeScaled);

    /// <summary>The terrain's world position in 2D: world minus this is grid space.</summary>
    public Vector2 GetPositionOffset()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The lower-left corner of the sand widened by <see cref="TouchMargin"/>, world units.</summary>
    public Vector3 MinPos => Transform.Position + new Vector3(-TouchMargin, -TouchMargin, 0f);

    /// <summary>The upper-right corner of the sand widened by <see cref="TouchMargin"/>, world units.</summary>
    public Vector3 MaxPos => Transform.Position + new Vector3(blockSize * resolutionX + TouchMargin, blockSize * resolutionY + TouchMargin, 0f);

    /// <summary>
    /// Subtracts the shape from every block it may touch. Meshes and chains of those blocks are rebuilt, then the
    /// ghost vertices of every chain in and around them, so the whole cut lands in the physics world in one pass.
    /// After <see cref="DeferSceneSync"/> the sand is cut at once but the meshes and colliders follow at the next
    /// physics step or frame hook, once for all cuts made until then.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ExecuteClip(IClip clip)
    {
        if (!deferSync) SyncPending();
        grid.SimplifyEpsilonPercent = simplifyEpsilonPercent;
        // Blocks the shape reached without removing sand keep what they had, box included.
        grid.ExecuteClip(clip, changed, untouched);
        if (changed.Count == 0) return;
        if (deferSync)
        {
            foreach (int index in changed)
            {
                DropBoxIfGone(index);
                if (pendingSet.Add(index)) pending.Add(index);
            }
            return;
        }
        // A rebuilt block drops its box once its chains are in (see the block), so it keeps its static body.
        Sync(changed);
        foreach (int index in changed) DropBoxIfGone(index);
    }

    /// <summary>The grid says when a block's box gives way: once it lost sand or got its first collider chain.</summary>
    private void DropBoxIfGone(int index)
    {
        if (!grid.HasBoxCollider(index)) blocks[index].DestroyBox();
    }

    /// <summary>
    /// Lets the meshes and colliders of the next cuts wait until the next physics step or frame hook. Replaying dug
    /// points cuts 25 overlapping circles a frame, which reach the same blocks again and again: each block is then
    /// rebuilt in the scene once instead of once per circle. Nothing can touch the sand in between.
    /// </summary>
    public void DeferSceneSync() => deferSync = true;

    /// <summary>Brings every block cut since <see cref="DeferSceneSync"/> into the scene.</summary>
    public void SyncPending()
    {
        deferSync = false;
        if (pending.Count == 0) return;
        Sync(pending);
        pending.Clear();
        pendingSet.Clear();
    }

    public override void OnPhysicsStep() => SyncPending();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Sync(IReadOnlyList<int> rebuilt)
    {
        var surface = SurfaceMaterial(World);
        syncPass++;
        // Indexed loops: the list comes as an interface, whose enumerator would be garbage at every cut.
        for (int i = 0; i < rebuilt.Count; i++) changedMark[rebuilt[i]] = syncPass;
        CollectNeighbours(rebuilt);

        // Rebuilt blocks get points and ghosts in one fixture rebuild each; their ghosts can only be found once
        // every one of them has its new chains, which the grid has already made.
        for (int i = 0; i < rebuilt.Count; i++)
        {
            int index = rebuilt[i];
            grid.FindGhosts(index, ghosts);
            blocks[index].ApplyGeometry(ghosts, surface);
        }
        foreach (int index in refresh)
            if (EndsTouchChangedBlock(index)) RefreshGhosts(index);
    }

    /// <summary>The unchanged neighbours of the changed blocks, each once: their chains may end where a changed chain began.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectNeighbours(IReadOnlyList<int> rebuilt)
    {
        refresh.Clear();
        for (int i = 0; i < rebuilt.Count; i++)
        {
            int index = rebuilt[i];
            int cx = index % resolutionX, cy = index / resolutionX;
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(resolutionX - 1, cx + 1); x++)
                for (int y = Math.Max(0, cy - 1); y <= Math.Min(resolutionY - 1, cy + 1); y++)
                {
                    int n = resolutionX * y + x;
                    if (changedMark[n] == syncPass || refreshMark[n] == syncPass) continue;
                    refreshMark[n] = syncPass;
                    refresh.Add(n);
                }
        }
    }

    /// <summary>Whether a chain of the block ends on the square of a changed block: only such ends can have had
    /// their continuation changed (a ghost refers to the chain that starts or ends at the same point).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool EndsTouchChangedBlock(int index)
    {
        var chains = blocks[index].edgesList;
        for (int i = 0; i < chains.Count; i++)
        {
            var chain = chains[i];
            if (chain.Count < 2) continue;
            if (OnChangedBlock(chain[0]) || OnChangedBlock(chain[^1])) return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool OnChangedBlock(Vector2 p)
    {
        // The blocks whose closed square holds p: one, or two or four when p lies on a border or a corner.
        float gx = p.X / blockSize, gy = p.Y / blockSize;
        int x0 = (int)MathF.Floor(gx - BorderTolerance), x1 = (int)MathF.Floor(gx + BorderTolerance);
        int y0 = (int)MathF.Floor(gy - BorderTolerance), y1 = (int)MathF.Floor(gy + BorderTolerance);
        for (int x = Math.Max(0, x0); x <= Math.Min(resolutionX - 1, x1); x++)
            for (int y = Math.Max(0, y0); y <= Math.Min(resolutionY - 1, y1); y++)
                if (changedMark[resolutionX * y + x] == syncPass) return true;
        return false;
    }

    /// <summary>How close to a grid line a chain end counts as on it, in blocks (ends are matched to 1e-4 units).</summary>
    private const float BorderTolerance = 1e-3f;

    /// <summary>Replaces the whole grid with a fresh one. Old blocks leave the scene at once and are destroyed at the end of the frame.</summary>
    public void ResetMe()
    {
        foreach (var block in blocks)
        {
            if (block == null || block.GameObject.IsDestroyed) continue;
            block.GameObject.SetActive(false);
            World.Destroy(block.GameObject);
        }
        Initialize();
    }

    public override void OnFrame() => SyncPending();

    /// <summary>Whole sand in place: a fresh grid, and the level's pre-cut pockets cut again, as after the reset
    /// button's reload. What was saved of the old channels is the caller's to forget.</summary>
    public void WipeChannels()
    {
        ResetMe();
        foreach (var pocket in World.FindObjectsOfType<AwakeCircleClipper>())
            if (pocket.isLevelPocket && pocket.terrain == this) pocket.Execute(0f);
    }

    /// <summary>Counts for tests and benchmarks.</summary>
    public TerrainStats Stats()
    {
        int front = 0, edges = 0, chainPoints = 0, boxes = 0;
        foreach (var block in blocks)
        {
            front += block.Geometry.FrontVertexCount;
            edges += block.colliders.Count;
            foreach (var chain in block.edgesList) chainPoints += chain.Count;
            if (block.box != null) boxes++;
        }
        return new TerrainStats(blocks.Length, front, edges, chainPoints, boxes);
    }

    /// <summary>The surface balls roll on: the item factory's, or the engine default when there is none. Whoever answers
    /// for it stands in the world's registry, so a cut reads it without searching the scene (the blocks come first in
    /// it, and a search ran once a frame the sand was dug).</summary>
    internal static PhysicsMaterial2D? SurfaceMaterial(World world) => world.Instances.Get<ISandSurface>()?.SandSurface;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshGhosts(int index)
    {
        // A block without chains has no ghosts to bring up to date (untouched inner blocks, dug-out blocks).
        if (blocks[index].colliders.Count == 0) return;
        grid.FindGhosts(index, ghosts);
        blocks[index].RefreshGhosts(ghosts);
    }
}

/// <summary>Sizes of the sand: blocks, front-face vertices, edge colliders, collider chain points, box colliders left.</summary>
public readonly record struct TerrainStats(int Blocks, int FrontVertices, int EdgeColliders, int ChainPoints, int BoxColliders);
