using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// Meshes that are drawn one after another with the same look (material colour, texture, texture offset and
/// scale, light) are put together into one GPU mesh and drawn with one call. Without a GPU every draw call costs
/// a fixed setup, so a board of hundreds of small sand blocks would spend its frame on calls, not pixels.
/// Positions go in already moved to world space, so members may sit anywhere. The combined buffer is rebuilt in
/// one pass only when a member's version, place or the membership changed, into buffers with headroom (in place).
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    /// <summary>What a batch is drawn with; meshes with equal looks may share one draw call.</summary>
    internal readonly record struct Look(Color Color, Texture2DAsset? Texture, Vector2 Offset, Vector2 Scale, bool Shaded)
    {
        public static Look Of(Material m) => new(m.Color, m.Texture, m.TextureOffset, m.TextureScale, m.Shaded);
    }

    /// <summary>Where a batch sits in the frame: its sort order, look, and how many batches of that order and look
    /// came before it this frame (a look can return after other geometry, or be split at the index limit).</summary>
    internal readonly record struct Key(int Order, Look Look, int Occurrence);

    private readonly record struct Member(Mesh Mesh, int Version, Matrix4x4 Matrix);

    private sealed class Batch
    {
        public readonly GpuMeshes.Entry Gpu = new();
        public readonly List<Member> Members = new();
        public long LastUsedFrame;
    }

    private readonly Dictionary<Key, Batch> batches = new();
    private readonly VertexStaging staging = new();
    private readonly Log log;
    private readonly HashSet<Mesh> warned = new(ReferenceEqualityComparer.Instance);

    public MeshBatches(Log log) => this.log = log;

    public int LiveCount => batches.Count;
    public (int uploads, int allocations) Totals()
    {
        int uploads = 0, allocations = 0;
        foreach (var b in batches.Values) { uploads += b.Gpu.Uploads; allocations += b.Gpu.Allocations; }
        return (uploads, allocations);
    }

    /// <summary>Whether <paramref name="mesh"/> can go into a batch at all (16-bit indices).</summary>
    public static bool Fits(Mesh mesh) => mesh.VertexCount <= GpuMeshes.MaxIndexedVertices;

    /// <summary>The GPU mesh holding <paramref name="run"/> (renderers in draw order, all with <paramref name="material"/>'s
    /// look, together within <see cref="GpuMeshes.MaxIndexedVertices"/>), rebuilt if anything in it changed.</summary>
    public GpuMeshes.Entry? Prepare(Key key, List<MeshRenderer> run, Material material, long frame)
    {
        if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch();
        batch.LastUsedFrame = frame;
        if (Changed(batch, run)) Rebuild(batch, run, material);
        return batch.Gpu.TriangleCount > 0 ? batch.Gpu : null;
    }

    private static bool Changed(Batch batch, List<MeshRenderer> run)
    {
        if (batch.Members.Count != run.Count) return true;
        for (int i = 0; i < run.Count; i++)
        {
            var m = batch.Members[i];
            var r = run[i];
            if (!ReferenceEquals(m.Mesh, r.Mesh) || m.Version != r.Mesh!.Version || m.Matrix != r.Transform.LocalToWorldMatrix) return true;
        }
        return false;
    }

    private void Rebuild(Batch batch, List<MeshRenderer> run, Material material)
    {
        batch.Members.Clear();
        staging.Clear();
        foreach (var r in run)
        {
            var mesh = r.Mesh!;
            var matrix = r.Transform.LocalToWorldMatrix;
            batch.Members.Add(new Member(mesh, mesh.Version, matrix));
            if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) continue;
            if (!mesh.IsValid(out var reason))
            {
                if (warned.Add(mesh)) log.Warning($"mesh {mesh.Name} not drawn: {reason}");
                continue;
            }
            staging.Append(mesh, material, matrix.IsIdentity ? null : matrix);
        }
        if (staging.VertexCount == 0) { batch.Gpu.TriangleCount = 0; return; }
        GpuMeshes.Write(batch.Gpu, staging, reallocate: false);
    }

    /// <summary>Frees batches not drawn for <see cref="GpuMeshes.UnusedFramesBeforeFree"/> frames.</summary>
    public void Collect(long frame)
    {
        List<Key>? stale = null;
        foreach (var (key, batch) in batches)
            if (frame - batch.LastUsedFrame > GpuMeshes.UnusedFramesBeforeFree) (stale ??= new()).Add(key);
        if (stale == null) return;
        foreach (var key in stale)
        {
            if (batches[key].Gpu.Gpu.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(batches[key].Gpu.Gpu);
            batches.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var b in batches.Values) if (b.Gpu.Gpu.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(b.Gpu.Gpu);
        batches.Clear();
    }
}
