using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// Triangles as plain data (game space: x right, y up, z away from the camera; counter-clockwise seen from the
/// camera faces it). Every change bumps <see cref="Version"/>; the renderer re-uploads a mesh only when its
/// version moved, into GPU buffers kept with headroom so a rebuilt mesh of similar size updates in place.
/// A mesh can also be left to fill itself when it is next read (<see cref="FillWhenRead"/>).
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector2[] uvs = [];
    private Vector3[] normals = [];
    private Color[]? colors;
    private readonly List<int> triangles = new();
    private Action? pendingFill;
    private int version;

    public string Name { get; set; } = "";
    public int Version { get { Fill(); return version; } private set => version = value; }

    public Vector3[] Vertices
    {
        get { Fill(); return vertices; }
        set { Fill(); vertices = value ?? []; normals = []; version++; }
    }

    public Vector2[] Uvs
    {
        get { Fill(); return uvs; }
        set { Fill(); uvs = value ?? []; version++; }
    }

    /// <summary>Per-vertex colours multiplied with the material's; null draws white.</summary>
    public Color[]? Colors
    {
        get { Fill(); return colors; }
        set { Fill(); colors = value; version++; }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public IReadOnlyList<int> Triangles { get { Fill(); return triangles; } }
    public Vector3[] Normals { get { Fill(); return normals; } }
    public int VertexCount { get { Fill(); return vertices.Length; } }
    public int TriangleCount { get { Fill(); return triangles.Count / 3; } }

    /// <summary>
    /// Leaves the mesh to <paramref name="fill"/>, which runs once, the next time anything reads the mesh (the renderer
    /// before it draws, a test), and replaces the data then. Content that changes many times between two frames is
    /// built once, and a mesh nothing draws (a headless run) is never built. <paramref name="fill"/> must set the
    /// mesh's data; a later <see cref="SetData"/> or <see cref="Clear"/> drops it unrun.
    /// </summary>
    public void FillWhenRead(Action fill) => pendingFill = fill;

    /// <summary>Whether a fill is waiting for the next read.</summary>
    public bool FillPending => pendingFill != null;

    private void Fill()
    {
        if (pendingFill is not { } fill) return;
        pendingFill = null;
        fill();
    }

    public void SetTriangles(IEnumerable<int> indices)
    {
        Fill();
        // Copy first: the caller may pass this mesh's own Triangles back in.
        var copy = indices.ToArray();
        triangles.Clear();
        triangles.AddRange(copy);
        version++;
    }

    /// <summary>Replaces everything at once (one version bump).</summary>
    public void SetData(Vector3[] newVertices, Vector2[]? newUvs, IEnumerable<int> newTriangles, Color[]? newColors = null)
    {
        pendingFill = null;
        // Copy first: the caller may pass this mesh's own Triangles back in.
        var indexCopy = newTriangles.ToArray();
        vertices = newVertices ?? [];
        uvs = newUvs ?? [];
        colors = newColors;
        normals = [];
        triangles.Clear();
        triangles.AddRange(indexCopy);
        version++;
    }

    public void Clear()
    {
        pendingFill = null;
        vertices = [];
        uvs = [];
        normals = [];
        colors = null;
        triangles.Clear();
        version++;
    }

    /// <summary>Smooth normals from the triangles (area-weighted), facing the camera for counter-clockwise triangles.</summary>
    public void RecalculateNormals()
    {
        Fill();
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            // Counter-clockwise in x-y seen from -z gives a normal toward -z (the camera).
            var face = Vector3.Cross(vertices[c] - vertices[a], vertices[b] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : -Vector3.UnitZ;
        normals = n;
        version++;
    }

    /// <summary>Checks indices and array lengths; the renderer skips a mesh that fails this.</summary>
    public bool IsValid(out string reason)
    {
        Fill();
        if (triangles.Count % 3 != 0) { reason = "triangle index count is not a multiple of 3"; return false; }
        if (uvs.Length != 0 && uvs.Length != vertices.Length) { reason = "uv count differs from vertex count"; return false; }
        if (colors != null && colors.Length != vertices.Length) { reason = "colour count differs from vertex count"; return false; }
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) { reason = $"index {i} is outside {vertices.Length} vertices"; return false; }
        reason = "";
        return true;
    }
}
