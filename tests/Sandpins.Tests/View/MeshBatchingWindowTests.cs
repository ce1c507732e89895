using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>Meshes of one look drawn as one call must look exactly as when drawn one by one, and a member rebuilt
/// every frame must rewrite the combined buffers in place, not allocate new ones.</summary>
[Collection(WindowCollection.Name)]
public class MeshBatchingWindowTests
{
    private readonly XvfbDisplay display = XvfbDisplay.Shared;

    private const int Width = 540, Height = 960, Frames = 20, Columns = 6, Rows = 8;

    private sealed record Run(int DrawCalls, (int batches, int uploads, int allocations) Batches, string Shot);

    /// <summary>A grid of textured cells under a moved, rotated parent, each cell with its own offset and a few
    /// rotated; every cell has a front on one shared material and a strip on its own shaded copy (equal looks,
    /// different objects). Cell 0 is rebuilt every frame, as a sand block after a cut.</summary>
    private static void Build(World world)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -17.5f);
        world.MainCamera = camObj.AddComponent<Camera>(c => c.Background = new Color(28, 34, 62));
        var root = world.CreateObject("Grid");
        root.Transform.Position = new Vector3(0.3f, 0.4f, 0);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
        var front = new Material(new Color(240, 220, 170)) { Texture = ProceduralTextures.Grain(Color.White, 0.3f), TextureScale = new Vector2(2, 2) };
        Mesh? rebuilt = null;
        for (int i = 0; i < Columns * Rows; i++)
        {
            var cell = world.CreateObject("Cell", root.Transform);
            cell.Transform.LocalPosition = new Vector3((i % Columns - Columns / 2f) * 1.05f, (i / Columns - Rows / 2f) * 1.05f, 0);
            if (i % 5 == 0) cell.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            var mesh = Quad(0, 0.9f, 0.9f, i);
            rebuilt ??= mesh;
            cell.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = front; r.SortOrder = 2; });
            var strip = front.Clone();
            strip.Shaded = true;
            strip.Color = new Color(200, 150, 90);
            // In the gap under the cell, so it shows.
            var stripMesh = Quad(-0.12f, 0.9f, 0.1f, i);
            cell.AddComponent<MeshRenderer>(r => { r.Mesh = stripMesh; r.Material = strip; r.SortOrder = 1; });
        }
        root.AddComponent<Rebuilder>(r => r.Mesh = rebuilt!);
    }

    private static Mesh Quad(float y, float w, float h, int seed)
    {
        var mesh = new Mesh();
        var v = new[] { new Vector3(0, y, 0), new Vector3(w, y, 0), new Vector3(w, y + h, 0), new Vector3(0, y + h, 0) };
        float u0 = seed % 7 * 0.1f;
        mesh.SetData(v, [new(u0, 1), new(u0 + 0.3f, 1), new(u0 + 0.3f, 0.6f), new(u0, 0.6f)], [0, 2, 1, 0, 3, 2]);
        return mesh;
    }

    private sealed class Rebuilder : Behaviour
    {
        public Mesh Mesh = null!;
        public override void OnFrame() => Mesh.SetData(Mesh.Vertices, Mesh.Uvs, Mesh.Triangles.ToArray());
    }

    private static Run Draw(bool batch, string folder)
    {
        var shot = Path.Combine(folder, batch ? "batched.png" : "single.png");
        var world = new World(new WorldOptions { Headless = false });
        Build(world);
        int calls = 0;
        (int, int, int) counts = default;
        var host = new WindowHost(new WindowOptions { Width = Width, Height = Height, MaxFrames = Frames, ScreenshotPath = shot, Antialias = false, FixedDeltaTime = 1 / 30.0 });
        world.Loop.AfterInputPoll += _ =>
        {
            if (host.Renderer is not { } r) return;
            r.BatchMeshes = batch;
            calls = r.MeshDrawCalls;
            counts = r.MeshBatchCounts;
        };
        host.Run(world);
        return new Run(calls, counts, shot);
    }

    [SkippableFact]
    public void Batched_meshes_look_the_same_and_rebuild_in_place()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var folder = Path.Combine(Path.GetTempPath(), $"sandpins-batch-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var single = Draw(false, folder);
        var batched = Draw(true, folder);

        Assert.Equal(2 * Columns * Rows, single.DrawCalls);
        Assert.Equal(0, single.Batches.batches);
        // Two looks (the strips' copies are equal to each other): two calls.
        Assert.Equal(2, batched.DrawCalls);
        Assert.Equal(2, batched.Batches.batches);
        Assert.Equal(2, batched.Batches.allocations);
        Assert.InRange(batched.Batches.uploads, Frames - 3, Frames + 2);

        var a = Raylib_cs.Raylib.LoadImage(single.Shot);
        var b = Raylib_cs.Raylib.LoadImage(batched.Shot);
        try
        {
            int differing = 0, sand = 0;
            for (int y = 0; y < Height; y += 2)
                for (int x = 0; x < Width; x += 2)
                {
                    var p = Raylib_cs.Raylib.GetImageColor(a, x, y);
                    var q = Raylib_cs.Raylib.GetImageColor(b, x, y);
                    if (p.R > 150 && p.G > 120) sand++;
                    if (Math.Abs(p.R - q.R) > 24 || Math.Abs(p.G - q.G) > 24 || Math.Abs(p.B - q.B) > 24) differing++;
                }
            Assert.True(sand > 5000, $"the grid was drawn ({sand} sand samples)");
            // World-space positions round a little differently at triangle edges; nothing more may change.
            Assert.True(differing < sand / 200, $"{differing} samples differ between batched and single draws");
        }
        finally { Raylib_cs.Raylib.UnloadImage(a); Raylib_cs.Raylib.UnloadImage(b); }
    }
}
