using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Bench.View;

/// <summary>
/// A board like level 1 for draw figures: a 12 × 16 grid of sand blocks, each with its own front mesh and side-wall
/// mesh (the walls on a copied material, as the terrain does), all sharing one grain texture. One block is rebuilt
/// every frame, as while digging, so rebuild cost shows up in the figures too.
/// </summary>
internal static class SandBoardScene
{
    public const int Columns = 12, Rows = 16;
    public const float Width = 6.6f, Height = 8.8f, WallDepth = 0.25f;

    public static void Build(World world)
    {
        var terrain = world.CreateObject("Terrain");
        terrain.Transform.Position = new Vector3(-Width / 2, -Height / 2 - 0.6f, 0);
        var front = new Material
        {
            Texture = ProceduralTextures.Grain(new Color(226, 190, 120)),
            TextureScale = new Vector2(3, 4),
        };
        float cw = Width / Columns, ch = Height / Rows;
        var random = new Random(3);
        var blocks = new List<Mesh>();
        for (int row = 0; row < Rows; row++)
        for (int col = 0; col < Columns; col++)
        {
            var block = world.CreateObject("DestructibleBlock", terrain.Transform);
            block.Transform.LocalPosition = Vector3.Zero;
            var mesh = new Mesh { Name = "block" };
            SetCell(mesh, col * cw, row * ch, cw, ch, (float)random.NextDouble());
            blocks.Add(mesh);
            block.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = front; r.SortOrder = 10; });
            var walls = front.Clone();
            walls.Shaded = true;
            var wallMesh = new Mesh { Name = "block walls" };
            // A quarter of the blocks show a cut edge, as after digging a channel.
            if (random.Next(4) == 0) SetWall(wallMesh, col * cw, row * ch + ch * 0.5f, cw);
            block.AddComponent<MeshRenderer>(r => { r.Mesh = wallMesh; r.Material = walls; r.SortOrder = 5; });
        }
        terrain.AddComponent<Digger>(d => d.Blocks = blocks);
    }

    /// <summary>A cell as a fan of triangles (a cut block has a few dozen vertices), texture coordinates across the terrain.</summary>
    private static void SetCell(Mesh mesh, float x, float y, float w, float h, float bite)
    {
        const int steps = 12;
        var v = new List<Vector3> { new(x + w / 2, y + h / 2, 0) };
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.Tau / steps;
            float r = i == 3 ? 0.5f + 0.4f * bite : 1f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            v.Add(new Vector3(x + w / 2 + d.X * k * w / 2 * r, y + h / 2 + d.Y * k * h / 2 * r, 0));
        }
        var tris = new List<int>();
        for (int i = 0; i < steps; i++) tris.AddRange([0, 1 + i, 1 + (i + 1) % steps]);
        var uvs = v.Select(p => new Vector2(p.X / Width, 1 - p.Y / Height)).ToArray();
        mesh.SetData(v.ToArray(), uvs, tris);
    }

    private static void SetWall(Mesh mesh, float x, float y, float w)
    {
        var v = new[] { new Vector3(x, y, 0), new Vector3(x + w, y, 0), new Vector3(x + w, y, WallDepth), new Vector3(x, y, WallDepth) };
        var uvs = v.Select(p => new Vector2(p.X / Width, 1 - p.Y / Height)).ToArray();
        mesh.SetData(v, uvs, [0, 2, 1, 0, 3, 2]);
    }

    private sealed class Digger : Behaviour
    {
        public List<Mesh> Blocks = new();
        private int next;
        public override void OnFrame()
        {
            int i = next++ % Blocks.Count;
            int col = i % Columns, row = i / Columns;
            float cw = Width / Columns, ch = Height / Rows;
            SetCell(Blocks[i], col * cw, row * ch, cw, ch, (float)((World.Time.FrameCount % 50) / 50.0));
        }
    }
}
