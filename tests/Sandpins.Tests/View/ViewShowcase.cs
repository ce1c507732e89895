/*
 * Fills a world with shapes, a mesh, balls, particles, text and screen controls, so that one
 * rendered frame exercises them together. Build creates the camera, then the world objects, then
 * the screen interface, and returns the sand mesh so a caller can follow that instance through the
 * renderer. Two private behaviours change the board on each frame: one rewrites the mesh's top
 * edge, the other moves the runner ball. The window test depends on the layout and colours: a red
 * frame left of centre, green sand on the right and an orange button at the bottom.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>A small board with every kind of visual, for the window test and for looking at the screenshot.</summary>
internal static class ViewShowcase
{
    /// <summary>
    /// The window test counts pixels within 12 of this on each channel and wants hardly any right
    /// of centre, so keep the colour off other visuals there.
    /// </summary>
    public static readonly Color FrameColor = new(232, 64, 72);
    /// <summary>
    /// The window test knows it by hue: green above 120, 50 over red and 30 over blue. Darkened to
    /// 0.7 this gives 42, 140, 77, which still passes.
    /// </summary>
    public static readonly Color MeshColor = new(60, 200, 110);

    /// <summary>Builds the board; returns the sand mesh, which is rebuilt every frame like a block after a cut.</summary>
    public static Mesh Build(World world)
    {
        var camObj = world.CreateObject("Main Camera");
        // Smaller z is nearer the camera: the backdrop at 1 lies behind the board at 0, the balls
        // at -0.1 in front of it.
        camObj.Transform.Position = new Vector3(0, 0, -17.5f);
        var camera = camObj.AddComponent<Camera>(c => c.Background = new Color(28, 34, 62));
        world.MainCamera = camera;

        // A backdrop gradient panel in the world.
        var back = world.CreateObject("Backdrop");
        back.Transform.Position = new Vector3(0, 0, 1);
        back.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect; s.Size = new Vector2(7.4f, 12.6f); s.CornerRadius = 0.4f;
            s.Color = new Color(58, 72, 128); s.BottomColor = new Color(30, 38, 76); s.SortOrder = -10;
        });

        // The coloured frame rectangle left of centre (the pixel check looks for it).
        var frame = world.CreateObject("Frame");
        // The window test projects this same point, so move both together. At 1.6 wide the frame
        // spans x from -3.0 to -1.4, wholly left of centre.
        frame.Transform.Position = new Vector3(-2.2f, 1.2f, 0);
        frame.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect; s.Size = new Vector2(1.6f, 3.0f); s.CornerRadius = 0.25f;
            s.Color = FrameColor; s.OutlineWidth = 0.06f; s.OutlineColor = new Color(255, 255, 255, 200);
            s.ShadowOffset = new Vector2(0.08f, -0.1f);
        });

        // A sand-like mesh right of centre, wound counter-clockwise as seen from the camera.
        var sand = world.CreateObject("Sand");
        sand.Transform.Position = new Vector3(1.2f, -2.5f, 0);
        var mesh = new Mesh();
        var verts = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        const int columns = 24;
        for (int i = 0; i <= columns; i++)
        {
            float x = i * 3f / columns;
            float top = 1.4f + 0.35f * MathF.Sin(i * 0.7f);
            // Each column adds its bottom vertex and then its top, so bottoms have even indexes
            // and tops odd ones; Rebuilder relies on that order.
            verts.Add(new Vector3(x, 0, 0)); uvs.Add(new Vector2(x / 3f, 1));
            verts.Add(new Vector3(x, top, 0)); uvs.Add(new Vector2(x / 3f, 1 - top / 2f));
            if (i > 0)
            {
                // Corners of the strip between the last column and this one: a and b are the old
                // bottom and top, c and d the new. For i = 1 they are 0, 1, 2, 3, giving triangles
                // 0-2-3 and 0-3-1.
                int a = (i - 1) * 2, b = a + 1, c = a + 2, d = a + 3;
                tris.AddRange([a, c, d, a, d, b]);
            }
        }
        mesh.SetData(verts.ToArray(), uvs.ToArray(), tris);
        // Normals are worked out from positions and triangles, so this has to follow SetData.
        mesh.RecalculateNormals();
        sand.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(MeshColor) { Texture = ProceduralTextures.Grain(Color.White, 0.18f), Shaded = true, TextureScale = new Vector2(3, 3) };
        });

        // Pins and a booster.
        for (int i = 0; i < 5; i++)
        {
            var pin = world.CreateObject("Pin");
            pin.Transform.Position = new Vector3(-1.2f + i * 0.8f, 3.4f - (i % 2) * 0.6f, 0);
            pin.AddComponent<ShapeRenderer>(s =>
            {
                s.Kind = ShapeKind.Disc; s.Radius = 0.16f; s.Color = new Color(255, 214, 90); s.BottomColor = new Color(222, 150, 40);
                s.OutlineWidth = 0.04f; s.OutlineColor = new Color(120, 70, 20); s.ShadowOffset = new Vector2(0.04f, -0.05f);
            });
        }
        var ring = world.CreateObject("Booster");
        ring.Transform.Position = new Vector3(2.2f, 2.4f, 0);
        ring.AddComponent<ShapeRenderer>(s => { s.Kind = ShapeKind.Ring; s.Radius = 0.5f; s.InnerRadius = 0.36f; s.Color = new Color(90, 220, 255); });
        var wedge = world.CreateObject("Gate");
        wedge.Transform.Position = new Vector3(0.2f, 0.3f, 0);
        wedge.Transform.LocalRotation = Angles.AboutZ(20);
        wedge.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Polygon; s.Points = [new(-0.8f, 0), new(0.8f, 0), new(0.5f, 0.25f), new(-0.5f, 0.25f)];
            s.Color = new Color(180, 120, 255); s.OutlineWidth = 0.04f; s.OutlineColor = new Color(80, 40, 140);
        });

        // Balls in every skin, one with a trail.
        for (int i = 0; i < BallSkins.Count; i++)
        {
            var ball = world.CreateObject("Ball");
            // Six to a row, later rows 0.85 lower: ball 7 is column 1 of row 1, at (-1.45, -4.75).
            ball.Transform.Position = new Vector3(-2.4f + (i % 6) * 0.95f, -3.9f - (i / 6) * 0.85f, -0.1f);
            // The cast keeps the division fractional; whole-number division would give 0, the same
            // red, for each ball.
            var hue = Hue(i / (float)BallSkins.Count);
            // The lambda captures the loop variable itself, so the skin is right only if it runs
            // before i moves on; hue is a fresh variable on each turn.
            ball.AddComponent<BallRenderer>(b => { b.Radius = 0.34f; b.Color = hue; b.Skin = i; });
        }
        var runner = world.CreateObject("Runner");
        runner.Transform.Position = new Vector3(0.6f, 1.4f, -0.1f);
        runner.AddComponent<TrailRenderer>(t => { t.StartColor = new Color(255, 255, 255, 200); t.EndColor = new Color(120, 200, 255, 0); t.Width = 0.3f; t.Time = 10f; });
        runner.AddComponent<BallRenderer>(b => { b.Radius = 0.22f; b.Color = new Color(255, 120, 200); b.Skin = 5; });
        runner.AddComponent<Mover>();

        var sparks = world.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(2.2f, 2.4f, -0.2f);
        var emitter = sparks.AddComponent<ParticleEmitter>(e => { e.StartColor = new Color(255, 240, 150); e.EndColor = new Color(255, 120, 40, 0); e.Seed(3); e.Lifetime = 3f; e.Gravity = new Vector3(0, -1f, 0); e.MinSpeed = 0.3f; e.MaxSpeed = 1.2f; });
        emitter.Burst(40);

        var money = world.CreateObject("Money");
        money.Transform.Position = new Vector3(0.8f, 3.2f, -0.2f);
        money.AddComponent<TextMesh>(t => { t.Text = "+$12"; t.Color = new Color(140, 255, 140); t.Size = 0.45f; });

        // Screen interface: a top bar with a bouncing title and money, a progress bar, and a button.
        var bar = world.CreateObject("TopBar");
        var barPanel = bar.AddComponent<Panel>(p =>
        {
            // Anchors are fractions of the parent, with y running down from the top. The span from
            // 0 to 1 stretches the bar across the screen, and the negative width takes 24 off that
            // stretch.
            p.AnchorMin = new Vector2(0, 0); p.AnchorMax = new Vector2(1, 0); p.Pivot = new Vector2(0.5f, 0);
            p.Position = new Vector2(0, 12); p.Size = new Vector2(-24, 96); p.CornerRadius = 26;
            p.Color = new Color(255, 255, 255, 235); p.BottomColor = new Color(222, 228, 246, 235); p.ShadowOffset = new Vector2(0, 5);
        });
        world.CreateObject("Title", bar.Transform).AddComponent<UiLabel>(l =>
        {
            l.AnchorMin = new Vector2(0, 0); l.AnchorMax = new Vector2(0.6f, 1); l.Size = new Vector2(-24, 0);
            l.Text = "<bounce>Sandpins</bounce>"; l.FontSize = 40; l.Color = new Color(60, 70, 120); l.Alignment = TextAlignment.Left; l.ShadowColor = null;
            l.Position = new Vector2(12, 0);
        });
        world.CreateObject("Cash", bar.Transform).AddComponent<UiLabel>(l =>
        {
            l.AnchorMin = new Vector2(0.55f, 0); l.AnchorMax = new Vector2(1, 1); l.Size = new Vector2(-24, 0);
            l.Text = "<color=#2E9E4F>$</color>1,250 <b>€→✓</b>"; l.FontSize = 34; l.Color = new Color(40, 40, 60); l.Alignment = TextAlignment.Right; l.ShadowColor = null;
        });
        var track = world.CreateObject("Progress");
        track.AddComponent<UiImage>(i =>
        {
            i.Anchor(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(440, 26), new Vector2(0.5f, 0));
            i.Color = new Color(0, 0, 0, 90); i.CornerRadius = 13;
        });
        world.CreateObject("Fill", track.Transform).AddComponent<UiImage>(i =>
        {
            i.Stretch(3); i.Color = new Color(120, 230, 90); i.CornerRadius = 10; i.FillAmount = 0.62f;
        });
        var button = world.CreateObject("PlayButton");
        button.AddComponent<UiButton>(b =>
        {
            // Pinned to the bottom middle and raised by 40; the window test samples the face 60
            // above its lower edge, inside the height of 96.
            b.Anchor(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 96), new Vector2(0.5f, 1));
            b.Text = "Upgrade  $50"; b.Color = new Color(255, 184, 48); b.BottomColor = new Color(240, 128, 32);
        });
        _ = barPanel;
        // The behaviour, the renderer and the caller share one Mesh instance, which is what lets
        // the test count uploads for it.
        sand.AddComponent<Rebuilder>(r => r.Mesh = mesh);
        return mesh;
    }

    /// <summary>Reshapes the mesh every frame, as digging does to a sand block.</summary>
    private sealed class Rebuilder : Behaviour
    {
        public Mesh Mesh = null!;
        private int frame;
        public override void OnFrame()
        {
            frame++;
            var v = Mesh.Vertices.ToArray();
            // Odd indexes are the top vertices, so the bottom edge stays put. Index 2k + 1 times
            // 0.35 is 0.7k + 0.35, the wave Build drew with a small phase shift, and each frame
            // moves it on by 0.05.
            for (int i = 1; i < v.Length; i += 2) v[i].Y = 1.4f + 0.35f * MathF.Sin(i * 0.35f + frame * 0.05f);
            Mesh.SetData(v, Mesh.Uvs, Mesh.Triangles);
        }
    }

    private sealed class Mover : Behaviour
    {
        private float t;
        public override void OnFrame()
        {
            // A fixed step and not measured time, so the path depends only on the number of
            // frames. After the test's 30 frames t is about 1 and the ball is near (1.57, 0.5).
            t += 1f / 30f;
            Transform.Position = new Vector3(0.6f + MathF.Sin(t * 2.2f) * 1.2f, 1.4f - t * 0.9f, -0.1f);
        }
    }

    /// <summary>
    /// Maps h from 0 to 1 round the colour wheel with three clamped ramps, then lifts each channel
    /// into 80 to 255, which keeps the byte casts in range. For h = 1/3, h * 6 is 2: red 0, green
    /// 1, blue 0, giving (80, 255, 80).
    /// </summary>
    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color((byte)(80 + r * 175), (byte)(80 + g * 175), (byte)(80 + b * 175));
    }
}
