/*
 * Checks a mesh's own bookkeeping and the upload decision built on it, without opening a window.
 * The version number rises with each change, and a fill can be left waiting until the data is next
 * read. GpuMeshes.Decide compares mesh and material with what an Entry holds from the last upload,
 * and picks no upload, a rewrite in place or new buffers. The upload test plays the renderer's
 * part by filling in the Entry by hand.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

public class MeshTests
{
    /// <summary>
    /// Corners run counter-clockwise from the origin with x right and y up. The normals test relies
    /// on that order, and the index test on 3 being the last valid index.
    /// </summary>
    private static Mesh Quad(float size = 1f)
    {
        var mesh = new Mesh();
        mesh.SetData([new(0, 0, 0), new(size, 0, 0), new(size, size, 0), new(0, size, 0)],
            [new(0, 1), new(1, 1), new(1, 0), new(0, 0)], [0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    [Fact]
    public void Every_change_bumps_the_version()
    {
        var mesh = Quad();
        int v = mesh.Version;
        // v is read again after each step, so every kind of change must raise the version by
        // itself.
        mesh.Vertices = mesh.Vertices.ToArray(); Assert.True(mesh.Version > v); v = mesh.Version;
        mesh.Uvs = mesh.Uvs.ToArray(); Assert.True(mesh.Version > v); v = mesh.Version;
        mesh.Colors = new Color[4]; Assert.True(mesh.Version > v); v = mesh.Version;
        mesh.SetTriangles([0, 1, 2]); Assert.True(mesh.Version > v); v = mesh.Version;
        mesh.RecalculateNormals(); Assert.True(mesh.Version > v); v = mesh.Version;
        mesh.Clear(); Assert.True(mesh.Version > v);
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void A_fill_left_for_the_next_read_runs_once_then_and_the_read_sees_its_data()
    {
        var mesh = Quad();
        int fills = 0;
        int before = mesh.Version;
        mesh.FillWhenRead(() => { fills++; mesh.SetData([new(0, 0, 0), new(2, 0, 0), new(0, 2, 0)], null, [0, 1, 2]); });
        Assert.Equal(0, fills);
        // Must come before the Version check, because reading Version already runs the fill.
        Assert.True(mesh.FillPending);
        // Whatever is read first (the renderer asks for the version, a test for the vertices) fills the mesh.
        Assert.True(mesh.Version > before);
        Assert.Equal(1, fills);
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal([0, 1, 2], mesh.Triangles);
        Assert.False(mesh.FillPending);
        _ = mesh.Vertices;
        Assert.Equal(1, fills);
    }

    [Fact]
    public void New_data_set_before_a_read_drops_the_waiting_fill()
    {
        var mesh = new Mesh();
        int fills = 0;
        mesh.FillWhenRead(() => fills++);
        mesh.SetData([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], null, [0, 1, 2]);
        Assert.Equal(3, mesh.VertexCount);
        mesh.FillWhenRead(() => fills++);
        mesh.Clear();
        // Reading the count would run a fill still waiting, so zero fills afterwards shows that
        // SetData and Clear each dropped theirs.
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, fills);
    }

    [Fact]
    public void Setting_data_from_its_own_lists_keeps_the_triangles()
    {
        var mesh = Quad();
        // The arguments may be the mesh's own lists: clearing a list before copying from it would
        // empty the source too.
        mesh.SetData(mesh.Vertices, mesh.Uvs, mesh.Triangles);
        mesh.SetTriangles(mesh.Triangles);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
    }

    [Fact]
    public void Normals_of_counter_clockwise_triangles_face_the_camera()
    {
        var mesh = Quad();
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// The quad has vertices 0 to 3. The bad lists are, in turn, not a multiple of three, past the
    /// last vertex, and negative. SetTriangles takes them all; IsValid is what reports them.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, false)]
    [InlineData(new[] { 0, 1, 4 }, false)]
    [InlineData(new[] { 0, 1, -1 }, false)]
    [InlineData(new[] { 0, 1, 2 }, true)]
    public void Invalid_index_lists_are_caught_before_upload(int[] triangles, bool valid)
    {
        var mesh = Quad();
        mesh.SetTriangles(triangles);
        Assert.Equal(valid, mesh.IsValid(out _));
    }

    [Fact]
    public void Upload_happens_only_when_the_mesh_or_baked_material_settings_change()
    {
        var mesh = Quad();
        var material = new Material();
        var entry = new GpuMeshes.Entry();
        Assert.Equal(GpuMeshes.UploadAction.Reallocate, GpuMeshes.Decide(entry, mesh, material));

        // What the renderer records after the first upload.
        (entry.VertexCapacity, entry.TriangleCapacity) = GpuMeshes.CapacityFor(mesh.VertexCount, mesh.TriangleCount);
        entry.Version = mesh.Version;
        // UvOffset can keep its default here, since it equals a new material's offset.
        entry.UvScale = material.TextureScale;
        Assert.Equal(GpuMeshes.UploadAction.None, GpuMeshes.Decide(entry, mesh, material));

        // The mesh's version does not move here, so Decide has to compare the material's settings
        // as well.
        material.TextureOffset = new Vector2(0.5f, 0);
        Assert.Equal(GpuMeshes.UploadAction.UpdateInPlace, GpuMeshes.Decide(entry, mesh, material));
        entry.UvOffset = material.TextureOffset;

        // A sand block rebuilt after a cut with a few more points still fits the headroom.
        var cut = Quad(2f);
        var verts = cut.Vertices.Concat([new Vector3(1, 3, 0), new Vector3(2, 3, 0)]).ToArray();
        var uvs = cut.Uvs.Concat([Vector2.Zero, Vector2.Zero]).ToArray();
        // Six vertices and four triangles, up from four and two. The entry still holds the old
        // version, so an upload is due.
        mesh.SetData(verts, uvs, [0, 1, 2, 0, 2, 3, 3, 2, 4, 2, 5, 4]);
        Assert.True(mesh.VertexCount <= entry.VertexCapacity);
        Assert.Equal(GpuMeshes.UploadAction.UpdateInPlace, GpuMeshes.Decide(entry, mesh, material));

        // Far past the headroom: new buffers.
        var big = Enumerable.Range(0, 400).Select(i => new Vector3(i, 0, 0)).ToArray();
        // A fan around vertex 0: 398 triangles over 400 vertices, the last one being 0, 398, 399.
        mesh.SetData(big, null, Enumerable.Range(0, 398).SelectMany(i => new[] { 0, i + 1, i + 2 }));
        Assert.Equal(GpuMeshes.UploadAction.Reallocate, GpuMeshes.Decide(entry, mesh, material));
    }

    [Fact]
    public void Headroom_leaves_room_to_grow()
    {
        var (v, t) = GpuMeshes.CapacityFor(1000, 900);
        Assert.True(v >= 1500 && t >= 1350);
        // Headroom must not push a large mesh past the number of vertices an index can address.
        Assert.True(GpuMeshes.CapacityFor(60000, 10).vertices <= GpuMeshes.MaxIndexedVertices);
    }
}
