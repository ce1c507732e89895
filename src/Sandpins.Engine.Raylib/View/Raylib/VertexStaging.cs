using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// CPU-side vertex arrays in the layout the GPU buffers take (positions, texture coordinates, colours with the
/// material's light baked in, 16-bit indices). One mesh or many can be appended before an upload; the arrays grow
/// and are kept, so steady frames allocate nothing.
/// </summary>
internal sealed class VertexStaging
{
    public Vector3[] Positions = new Vector3[256];
    public Vector2[] Uvs = new Vector2[256];
    public Raylib_cs.Color[] Colors = new Raylib_cs.Color[256];
    public ushort[] Indices = new ushort[768];
    public int VertexCount, IndexCount;

    public int TriangleCount => IndexCount / 3;

    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, 0.6f, -0.7f));

    public void Clear() => VertexCount = IndexCount = 0;

    /// <summary>Appends <paramref name="mesh"/>; with <paramref name="toWorld"/> its positions are moved into world
    /// space (for meshes drawn together in one call), otherwise they stay local. Light uses the local normals either way.</summary>
    public void Append(Mesh mesh, Material material, Matrix4x4? toWorld = null)
    {
        int vc = mesh.VertexCount, tc = mesh.TriangleCount;
        int v0 = VertexCount, i0 = IndexCount;
        Reserve(v0 + vc, i0 + tc * 3);
        var v = mesh.Vertices; var uv = mesh.Uvs; var col = mesh.Colors;
        var normals = material.Shaded ? (mesh.Normals.Length == vc ? mesh.Normals : ComputeNormals(mesh)) : null;
        bool hasUv = uv.Length == vc;
        var scale = material.TextureScale; var offset = material.TextureOffset;
        for (int i = 0; i < vc; i++)
        {
            // Game space; the model matrix carries the z flip.
            Positions[v0 + i] = toWorld is { } m ? Vector3.Transform(v[i], m) : v[i];
            Uvs[v0 + i] = (hasUv ? uv[i] : Vector2.Zero) * scale + offset;
            var c = col != null ? col[i] : Color.White;
            if (normals != null)
            {
                float light = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(normals[i], LightDirection));
                c = new Color((byte)(c.R * light), (byte)(c.G * light), (byte)(c.B * light), c.A);
            }
            Colors[v0 + i] = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
        }
        var tris = mesh.Triangles;
        for (int i = 0; i < tc * 3; i++) Indices[i0 + i] = (ushort)(v0 + tris[i]);
        VertexCount += vc;
        IndexCount += tc * 3;
    }

    private void Reserve(int vertices, int indices)
    {
        if (Positions.Length < vertices)
        {
            int n = Math.Max(vertices, Positions.Length * 2);
            Array.Resize(ref Positions, n); Array.Resize(ref Uvs, n); Array.Resize(ref Colors, n);
        }
        if (Indices.Length < indices) Array.Resize(ref Indices, Math.Max(indices, Indices.Length * 2));
    }

    private static Vector3[] ComputeNormals(Mesh mesh)
    {
        var copy = new Mesh();
        copy.SetData(mesh.Vertices, null, mesh.Triangles);
        copy.RecalculateNormals();
        return copy.Normals;
    }
}
