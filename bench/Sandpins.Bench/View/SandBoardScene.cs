/*
 * Builds a repeatable mock game board in a world for timing frames. Build lays the sand grid
 * first, then the board shapes and the HUD, and only the sand changes afterwards. SetCell writes
 * each block's front mesh in the terrain's coordinates, and the list of those meshes goes to a
 * Digger component on the terrain. On each frame Digger picks the next mesh from that list, works
 * out its column and row from its index and calls SetCell again with a new notch depth. The list's
 * order and the grid constants must therefore stay in step between Build and Digger.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Bench.View;

/// <summary>
/// A board like level 1 for draw figures: a 12 × 16 grid of sand blocks, each with its own front mesh and side-wall
/// mesh (the walls on a copied material, as the terrain does), all sharing one grain texture. One block is rebuilt
/// every frame, as while digging, so rebuild cost shows up in the figures too. Around it the board's frame,
/// background, sheen and two slanted walls as shapes, and a HUD of pills, labels, a bar and a button over two
/// see-through full-window layout panels, so a frame costs what a level-1 frame costs.
/// </summary>
internal static class SandBoardScene
{
    /// <summary>
    /// 12 × 16 gives 192 blocks, so Digger needs 192 frames to come round to the same block.
    /// </summary>
    public const int Columns = 12, Rows = 16;
    /// <summary>
    /// With this grid each cell is square: 6.6 / 12 = 8.8 / 16 = 0.55.
    /// </summary>
    public const float Width = 6.6f, Height = 8.8f, WallDepth = 0.25f;

    public static void Build(World world)
    {
        var terrain = world.CreateObject("Terrain");
        // The terrain's origin is the sand's lower left corner, so the sand spans y -5.0 to 3.8
        // and x -3.3 to 3.3.
        terrain.Transform.Position = new Vector3(-Width / 2, -Height / 2 - 0.6f, 0);
        var front = new Material
        {
            Texture = ProceduralTextures.Grain(new Color(226, 190, 120)),
            TextureScale = new Vector2(3, 4),
        };
        float cw = Width / Columns, ch = Height / Rows;
        // The fixed seed gives each run the same notches and cut edges. Both come from this one
        // sequence, so adding or reordering draws changes the board.
        var random = new Random(3);
        var blocks = new List<Mesh>();
        // Row by row, so a block's index is row * Columns + col; Digger reverses exactly this.
        for (int row = 0; row < Rows; row++)
        for (int col = 0; col < Columns; col++)
        {
            var block = world.CreateObject("DestructibleBlock", terrain.Transform);
            // Blocks all sit at the terrain's origin because their vertices already carry the
            // cell's offset.
            block.Transform.LocalPosition = Vector3.Zero;
            var mesh = new Mesh { Name = "block" };
            SetCell(mesh, col * cw, row * ch, cw, ch, (float)random.NextDouble());
            blocks.Add(mesh);
            block.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = front; r.SortOrder = 10; });
            // Cloned before Shaded is set, since the fronts share the one material and would be
            // shaded with it.
            var walls = front.Clone();
            walls.Shaded = true;
            var wallMesh = new Mesh { Name = "block walls" };
            // A quarter of the blocks show a cut edge, as after digging a channel.
            if (random.Next(4) == 0) SetWall(wallMesh, col * cw, row * ch + ch * 0.5f, cw);
            // Added even when the wall mesh was left unfilled, so each block carries two
            // renderers. Order 5 sorts the walls before the fronts at 10.
            block.AddComponent<MeshRenderer>(r => { r.Mesh = wallMesh; r.Material = walls; r.SortOrder = 5; });
        }
        terrain.AddComponent<Digger>(d => d.Blocks = blocks);
        BuildBoard(world);
        BuildHud(world);
    }

    private static void BuildBoard(World world)
    {
        // 6.8 × 11.2, centred on the origin: room for the sand plus a strip above it for the
        // slanted walls.
        var size = new Vector2(Width + 0.2f, Height + 2.4f);
        world.CreateObject("Board").AddComponent<ShapeRenderer>(s =>
        {
            // 0.32 larger than the background in both directions, which leaves a rim of 0.16 on
            // each side.
            s.Kind = ShapeKind.RoundedRect; s.Size = size + new Vector2(0.32f); s.CornerRadius = 0.3f;
            s.Color = new Color(240, 190, 80); s.BottomColor = new Color(156, 123, 52);
            s.ShadowOffset = new Vector2(0.08f, -0.1f); s.ShadowColor = new Color(0, 0, 0, 90); s.SortOrder = -110;
        });
        world.CreateObject("Background").AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect; s.Size = size; s.CornerRadius = 0.2f;
            s.Color = new Color(43, 58, 103); s.BottomColor = new Color(27, 36, 64); s.SortOrder = -100;
        });
        var sheen = world.CreateObject("Sheen");
        sheen.Transform.Position = new Vector3(0, size.Y * 0.25f, 0);
        sheen.AddComponent<ShapeRenderer>(s =>
        {
            // Covers the upper half less a margin: 5.45 high around y 2.8, so it ends 0.075 below
            // the background's top edge.
            s.Kind = ShapeKind.RoundedRect; s.Size = new Vector2(size.X - 0.3f, size.Y * 0.5f - 0.15f); s.CornerRadius = 0.2f;
            s.Color = new Color(255, 255, 255, 22); s.BottomColor = new Color(255, 255, 255, 0); s.SortOrder = -90;
        });
        // Runs twice, for -1 and 1, mirroring position and tilt; the outer end of each wall is the
        // lower one.
        for (int side = -1; side <= 1; side += 2)
        {
            var wall = world.CreateObject("Wall");
            wall.Transform.Position = new Vector3(side * 2.2f, 4.8f, 0);
            wall.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.25f);
            wall.AddComponent<ShapeRenderer>(s =>
            {
                s.Kind = ShapeKind.RoundedRect; s.Size = new Vector2(2.6f, 0.12f); s.CornerRadius = 0.06f;
                s.Color = new Color(120, 134, 190); s.BottomColor = new Color(60, 70, 110);
                s.OutlineWidth = 0.015f; s.OutlineColor = new Color(36, 43, 67, 204); s.ShadowOffset = new Vector2(0.035f, -0.05f);
            });
        }
    }

    /// <summary>
    /// Texts and fill are fixed values, so the HUD's content stays the same from frame to frame.
    /// </summary>
    private static void BuildHud(World world)
    {
        var ink = new Color(30, 34, 58, 225);
        var gold = new Color(246, 190, 60);
        var canvas = world.CreateObject("Canvas").AddComponent<Panel>(p => { p.Stretch(); p.Color = Color.Clear; });
        var game = Add<Panel>(world, canvas.Transform, p => { p.Stretch(); p.Color = Color.Clear; });
        var coins = Add<Panel>(world, game.Transform, p =>
        {
            p.Anchor(new Vector2(0, 0), new Vector2(16, 16), new Vector2(170, 52));
            // A radius of half the height (52 / 2) makes the ends full half circles; the other
            // pills follow the same rule.
            p.Color = ink; p.CornerRadius = 26; p.OutlineWidth = 2; p.OutlineColor = new Color(255, 255, 255, 40);
        });
        var icon = Add<UiImage>(world, coins.Transform, i =>
        {
            i.Anchor(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(38, 38), new Vector2(0, 0.5f));
            i.Color = gold; i.CornerRadius = 19;
        });
        Add<UiLabel>(world, icon.Transform, l => { l.Stretch(); l.Text = "$"; l.FontSize = 26; });
        Add<UiLabel>(world, coins.Transform, l =>
        {
            // 54 is the icon's 8 + 38 plus a gap of 8.
            l.Anchor(new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(108, 44), new Vector2(0, 0.5f));
            l.Text = "757"; l.FontSize = 30; l.Alignment = TextAlignment.Left;
        });
        Add<UiLabel>(world, game.Transform, l =>
        {
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(170, 44), new Vector2(0.5f, 0));
            l.Text = "Level 1"; l.FontSize = 34;
        });
        var income = Add<Panel>(world, game.Transform, p =>
        {
            p.Anchor(new Vector2(1, 0), new Vector2(-16, 16), new Vector2(150, 52));
            p.Color = ink; p.CornerRadius = 26; p.OutlineWidth = 2; p.OutlineColor = new Color(255, 255, 255, 40);
        });
        Add<UiLabel>(world, income.Transform, l => { l.Stretch(10); l.Text = "$2/sec"; l.FontSize = 26; l.Color = gold; });
        var bar = Add<Panel>(world, game.Transform, p =>
        {
            p.Anchor(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(400, 34), new Vector2(0.5f, 0));
            p.Color = ink; p.CornerRadius = 17; p.OutlineWidth = 2; p.OutlineColor = new Color(255, 255, 255, 40);
        });
        // Inset by 3 on each side, the fill is 34 - 6 = 28 high, hence the radius of 14.
        Add<UiImage>(world, bar.Transform, i => { i.Stretch(3); i.Color = new Color(80, 200, 120); i.CornerRadius = 14; i.FillAmount = 0.4f; });
        Add<UiLabel>(world, bar.Transform, l => { l.Stretch(); l.Text = "$3/$818"; l.FontSize = 20; });
        Add<UiButton>(world, game.Transform, b =>
        {
            b.Anchor(new Vector2(0, 1), new Vector2(16, -16), new Vector2(132, 48));
            b.Text = "Reset sand"; b.FontSize = 20; b.Color = new Color(96, 110, 190); b.CornerRadius = 14;
        });
    }

    /// <summary>
    /// Names the object after its element type and returns the component, so its Transform can be
    /// the parent of the next one.
    /// </summary>
    private static T Add<T>(World world, Transform parent, Action<T> configure) where T : UiElement, new() =>
        world.CreateObject(typeof(T).Name, parent).AddComponent(configure);

    /// <summary>A cell as a fan of triangles (a cut block has a few dozen vertices), texture coordinates across the terrain.</summary>
    private static void SetCell(Mesh mesh, float x, float y, float w, float h, float bite)
    {
        const int steps = 12;
        // Vertex 0 is the centre that every triangle of the fan shares; the rim follows as
        // vertices 1 to 12.
        var v = new List<Vector3> { new(x + w / 2, y + h / 2, 0) };
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.Tau / steps;
            // Step 3 points straight up, so the notch is in the middle of the top edge. A larger
            // bite makes it shallower: 0 pulls the point to 0.5 of the half height, 1 only to 0.9.
            float r = i == 3 ? 0.5f + 0.4f * bite : 1f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Stretches the unit direction until its longer axis reaches 1, moving the point from
            // the circle onto the rectangle. At 30°, (0.866, 0.5) becomes (1, 0.577).
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            v.Add(new Vector3(x + w / 2 + d.X * k * w / 2 * r, y + h / 2 + d.Y * k * h / 2 * r, 0));
        }
        var tris = new List<int>();
        // The modulo closes the fan: the last triangle is 0, 12, 1.
        for (int i = 0; i < steps; i++) tris.AddRange([0, 1 + i, 1 + (i + 1) % steps]);
        // Divided by the whole terrain's size, not the cell's, so the grain runs on across
        // neighbouring blocks. SetWall maps the same way.
        var uvs = v.Select(p => new Vector2(p.X / Width, 1 - p.Y / Height)).ToArray();
        mesh.SetData(v.ToArray(), uvs, tris);
    }

    /// <summary>
    /// A flat strip at height y, reaching from the front plane at z 0 back or forth along z to
    /// WallDepth.
    /// </summary>
    private static void SetWall(Mesh mesh, float x, float y, float w)
    {
        var v = new[] { new Vector3(x, y, 0), new Vector3(x + w, y, 0), new Vector3(x + w, y, WallDepth), new Vector3(x, y, WallDepth) };
        var uvs = v.Select(p => new Vector2(p.X / Width, 1 - p.Y / Height)).ToArray();
        // This winding makes both triangles face up, towards +y.
        mesh.SetData(v, uvs, [0, 2, 1, 0, 3, 2]);
    }

    private sealed class Digger : Behaviour
    {
        /// <summary>
        /// Must hold at least one mesh before the first OnFrame, which takes a remainder by its
        /// count.
        /// </summary>
        public List<Mesh> Blocks = new();
        private int next;
        public override void OnFrame()
        {
            int i = next++ % Blocks.Count;
            int col = i % Columns, row = i / Columns;
            float cw = Width / Columns, ch = Height / Rows;
            // The notch depth follows the frame count in a cycle of 50. As 192 is no multiple of
            // 50, a block gets a different shape on its next turn, 192 frames later.
            SetCell(Blocks[i], col * cw, row * ch, cw, ch, (float)((World.Time.FrameCount % 50) / 50.0));
        }
    }
}
