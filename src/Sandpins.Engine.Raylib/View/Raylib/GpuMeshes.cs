using System.Numerics;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// GPU buffers of <see cref="Mesh"/>es. A mesh is uploaded when its version (or the material settings baked into
/// it) changed; buffers carry headroom, so a rebuilt mesh of similar size is rewritten in place with
/// sub-buffer updates instead of new buffers. Meshes not drawn for a while are freed.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its buffers are freed.</summary>
    public const int UnusedFramesBeforeFree = 300;
    /// <summary>Spare room allocated over the first size, as a factor.</summary>
    public const float Headroom = 1.5f;
    public const int MaxIndexedVertices = 65535;

    internal sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int VertexCapacity, TriangleCapacity, TriangleCount;
        public int Version = -1;
        public Vector2 UvOffset, UvScale;
        public bool Shaded;
        public long LastUsedFrame;
        public int Uploads, Allocations;
    }

    private readonly Dictionary<Mesh, Entry> cache = new(ReferenceEqualityComparer.Instance);
    private readonly VertexStaging staging = new();

    public int LiveCount => cache.Count;

    private readonly Log log;
    private readonly HashSet<Mesh> warned = new(ReferenceEqualityComparer.Instance);

    public GpuMeshes(Log log) => this.log = log;

    public Entry? Prepare(Mesh mesh, Material material, long frame)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return null;
        if (mesh.VertexCount > MaxIndexedVertices)
        {
            // 16-bit indices: split such a mesh into smaller ones.
            if (warned.Add(mesh)) log.Warning($"mesh {mesh.Name} has {mesh.VertexCount} vertices (at most {MaxIndexedVertices}); not drawn");
            return null;
        }
        if (!cache.TryGetValue(mesh, out var entry)) cache[mesh] = entry = new Entry();
        entry.LastUsedFrame = frame;
        var action = Decide(entry, mesh, material);
        if (action == UploadAction.None) return entry.TriangleCount > 0 ? entry : null;
        if (!mesh.IsValid(out var reason))
        {
            if (warned.Add(mesh)) log.Warning($"mesh {mesh.Name} not drawn: {reason}");
            entry.Version = mesh.Version;
            entry.TriangleCount = 0;
            return null;
        }
        Upload(mesh, material, entry, action == UploadAction.Reallocate);
        return entry;
    }

    internal enum UploadAction { None, UpdateInPlace, Reallocate }

    /// <summary>What a draw of <paramref name="mesh"/> needs: nothing, a rewrite of the existing buffers, or new
    /// (bigger) buffers.</summary>
    internal static UploadAction Decide(Entry entry, Mesh mesh, Material material)
    {
        bool stale = entry.Version != mesh.Version || entry.UvOffset != material.TextureOffset
            || entry.UvScale != material.TextureScale || entry.Shaded != material.Shaded;
        if (!stale) return UploadAction.None;
        bool fits = entry.VertexCapacity > 0 && mesh.VertexCount <= entry.VertexCapacity && mesh.TriangleCount <= entry.TriangleCapacity;
        return fits ? UploadAction.UpdateInPlace : UploadAction.Reallocate;
    }

    internal static (int vertices, int triangles) CapacityFor(int vertexCount, int triangleCount) =>
        (Math.Min(MaxIndexedVertices, Math.Max(16, (int)(vertexCount * Headroom))), Math.Max(16, (int)(triangleCount * Headroom)));

    private void Upload(Mesh mesh, Material material, Entry entry, bool reallocate)
    {
        staging.Clear();
        staging.Append(mesh, material);
        Write(entry, staging, reallocate);
        entry.Version = mesh.Version;
        entry.UvOffset = material.TextureOffset;
        entry.UvScale = material.TextureScale;
        entry.Shaded = material.Shaded;
    }

    /// <summary>Puts <paramref name="data"/> into the entry's buffers: rewritten in place when it fits (and
    /// <paramref name="reallocate"/> is false), otherwise in new buffers sized with <see cref="Headroom"/>.</summary>
    internal static unsafe void Write(Entry entry, VertexStaging data, bool reallocate)
    {
        int vc = data.VertexCount, tc = data.TriangleCount;
        if (reallocate || entry.Gpu.VaoId == 0 || vc > entry.VertexCapacity || tc > entry.TriangleCapacity)
        {
            if (entry.Gpu.VaoId != 0) Raylib.UnloadMesh(entry.Gpu);
            var (vcap, tcap) = CapacityFor(vc, tc);
            var m = new Raylib_cs.Mesh(vcap, tcap);
            m.AllocVertices(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
            Raylib.UploadMesh(ref m, true);
            entry.Gpu = m;
            entry.VertexCapacity = vcap;
            entry.TriangleCapacity = tcap;
            entry.Allocations++;
        }
        Raylib.UpdateMeshBuffer(entry.Gpu, 0, new ReadOnlySpan<Vector3>(data.Positions, 0, vc), 0);
        Raylib.UpdateMeshBuffer(entry.Gpu, 1, new ReadOnlySpan<Vector2>(data.Uvs, 0, vc), 0);
        Raylib.UpdateMeshBuffer(entry.Gpu, 3, new ReadOnlySpan<Raylib_cs.Color>(data.Colors, 0, vc), 0);
        fixed (ushort* indices = data.Indices)
            Rlgl.UpdateVertexBufferElements(entry.Gpu.VboId[6], indices, tc * 3 * sizeof(ushort), 0);
        entry.TriangleCount = tc;
        entry.Uploads++;
    }

    /// <summary>Frees meshes not drawn for <see cref="UnusedFramesBeforeFree"/> frames.</summary>
    public void Collect(long frame)
    {
        List<Mesh>? stale = null;
        foreach (var (mesh, entry) in cache)
            if (frame - entry.LastUsedFrame > UnusedFramesBeforeFree) (stale ??= new()).Add(mesh);
        if (stale == null) return;
        foreach (var mesh in stale)
        {
            if (cache[mesh].Gpu.VaoId != 0) Raylib.UnloadMesh(cache[mesh].Gpu);
            cache.Remove(mesh);
        }
    }

    public Entry? Find(Mesh mesh) => cache.GetValueOrDefault(mesh);

    public void Dispose()
    {
        foreach (var entry in cache.Values) if (entry.Gpu.VaoId != 0) Raylib.UnloadMesh(entry.Gpu);
        cache.Clear();
    }
}
