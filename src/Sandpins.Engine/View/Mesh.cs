using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// Triangles as plain data (game space: x right, y up, z away from the camera; counter-clockwise seen from the
/// camera faces it). Every change bumps <see cref="Version"/>; the renderer re-uploads a mesh only when its
/// version moved, into GPU buffers kept with headroom so a rebuilt mesh of similar size updates in place.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector2[] uvs = [];
    private Vector3[] normals = [];
    private Color[]? colors;
    private readonly List<int> triangles = new();

    public string Name { get; set; } = "";
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; normals = []; Version++; }
    }

    public Vector2[] Uvs
    {
        get => uvs;
        set { uvs = value ?? []; Version++; }
    }

    /// <summary>Per-vertex colours multiplied with the material's; null draws white.</summary>
    public Color[]? Colors
    {
        get => colors;
        set { colors = value; Version++; }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public IReadOnlyList<int> Triangles => triangles;
    public Vector3[] Normals => normals;
    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Count / 3;

    public void SetTriangles(IEnumerable<int> indices)
    {
        // Copy first: the caller may pass this mesh's own Triangles back in.
        var copy = indices.ToArray();
        triangles.Clear();
        triangles.AddRange(copy);
        Version++;
    }

    /// <summary>Replaces everything at once (one version bump).</summary>
    public void SetData(Vector3[] newVertices, Vector2[]? newUvs, IEnumerable<int> newTriangles, Color[]? newColors = null)
    {
        // Copy first: the caller may pass this mesh's own Triangles back in.
        var indexCopy = newTriangles.ToArray();
        vertices = newVertices ?? [];
        uvs = newUvs ?? [];
        colors = newColors;
        normals = [];
        triangles.Clear();
        triangles.AddRange(indexCopy);
        Version++;
    }

    public void Clear()
    {
        vertices = [];
        uvs = [];
        normals = [];
        colors = null;
        triangles.Clear();
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area-weighted), facing the camera for counter-clockwise triangles.</summary>
    public void RecalculateNormals()
    {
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
        Version++;
    }

    /// <summary>Checks indices and array lengths; the renderer skips a mesh that fails this.</summary>
    public bool IsValid(out string reason)
    {
        if (triangles.Count % 3 != 0) { reason = "triangle index count is not a multiple of 3"; return false; }
        if (uvs.Length != 0 && uvs.Length != vertices.Length) { reason = "uv count differs from vertex count"; return false; }
        if (colors != null && colors.Length != vertices.Length) { reason = "colour count differs from vertex count"; return false; }
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) { reason = $"index {i} is outside {vertices.Length} vertices"; return false; }
        reason = "";
        return true;
    }
}
