/*
 * Runs a small hand-built scene in a window and checks by colour which visuals are still drawn at
 * the end. The test places balls, squares and meshes on a grid and hands some of them to Changer,
 * which alters them at frames 10 and 20. After the run, one pixel at the centre of each grid place
 * must show either the visual's colour or the dark background. Untouched visuals in the last
 * column show that drawing works at all.
 */
using System.Numerics;
using Raylib_cs;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>The renderer draws what the world's lists of switched-on visuals hold: a window run in which balls, shapes
/// and meshes are hidden, shown again, switched off and destroyed mid-run must show exactly those left on.</summary>
[Collection(WindowCollection.Name)]
public class DrawListsWindowTests
{
    private readonly XvfbDisplay display = XvfbDisplay.Shared;

    private const int Width = 540, Height = 960, Frames = 40;

    /// <summary>Four columns of visuals; at frame 10 each is changed one way, at frame 20 some another.</summary>
    private sealed class Changer : Behaviour
    {
        public GameObject HiddenBall = null!, ShownAgainBall = null!, DestroyedShape = null!, ShownShape = null!, SwitchedOffMesh = null!;
        public BallRenderer OffThenOnBall = null!;
        /// <summary>
        /// Counts OnFrame calls, not seconds, so the changes do not depend on the time step.
        /// </summary>
        private int frame;

        public override void OnFrame()
        {
            frame++;
            // Covers the different ways on and off: the whole object, the renderer alone, and
            // destruction. Ten frames pass first, so the visuals have already been drawn when they
            // change.
            if (frame == 10)
            {
                HiddenBall.SetActive(false);
                ShownAgainBall.SetActive(false);
                OffThenOnBall.Enabled = false;
                World.Destroy(DestroyedShape);
                ShownShape.SetActive(true);
                SwitchedOffMesh.GetComponent<MeshRenderer>()!.Enabled = false;
            }
            if (frame == 20)
            {
                // Brought back the same way each was switched off: one through its object, the
                // other through its renderer.
                ShownAgainBall.SetActive(true);
                OffThenOnBall.Enabled = true;
            }
        }
    }

    private static GameObject Ball(World world, float x, float y)
    {
        var obj = world.CreateObject("Ball");
        obj.Transform.Position = new Vector3(x, y, 0);
        // A radius of 0.6 with columns 1.6 apart leaves a gap of 0.4, so a neighbour cannot colour
        // the pixel sampled at a hidden ball's centre.
        obj.AddComponent<BallRenderer>(b => { b.Radius = 0.6f; b.Color = new Sandpins.Engine.Color(230, 40, 40); });
        return obj;
    }

    private static GameObject Square(World world, float x, float y, bool active)
    {
        var obj = world.CreateObject("Square");
        obj.Transform.Position = new Vector3(x, y, 0);
        obj.AddComponent<ShapeRenderer>(s => { s.Kind = ShapeKind.Quad; s.Size = new Vector2(1.2f, 1.2f); s.Color = new Sandpins.Engine.Color(40, 200, 60); });
        // Set after the renderer is added, so an inactive square begins with a visual that must
        // not be listed until it is shown.
        obj.SetActive(active);
        return obj;
    }

    private static GameObject MeshSquare(World world, float x, float y)
    {
        var obj = world.CreateObject("Mesh");
        obj.Transform.Position = new Vector3(x, y, 0);
        var mesh = new Sandpins.Engine.Mesh();
        // The corners run counter-clockwise from the lower left, but the indices 0, 2, 1 and 0, 3,
        // 2 make both triangles clockwise as the camera sees them. Texture v is 1 at the bottom.
        mesh.SetData([new(-0.6f, -0.6f, 0), new(0.6f, -0.6f, 0), new(0.6f, 0.6f, 0), new(-0.6f, 0.6f, 0)],
            [new(0, 1), new(1, 1), new(1, 0), new(0, 0)], [0, 2, 1, 0, 3, 2]);
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Sandpins.Engine.Material(new Sandpins.Engine.Color(40, 60, 230)); });
        return obj;
    }

    [SkippableFact]
    public void Only_the_visuals_left_switched_on_are_on_screen()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var shot = Path.Combine(Path.GetTempPath(), $"sandpins-lists-{Environment.ProcessId}", "shot.png");
        // A leftover picture would satisfy the File.Exists check below even if this run saved
        // none.
        if (File.Exists(shot)) File.Delete(shot);
        var world = new World(new WorldOptions { Headless = false });
        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -17.5f);
        world.MainCamera = cam.AddComponent<Camera>(c => c.Background = new Sandpins.Engine.Color(10, 10, 10));
        // Column x: -2.4 hidden ball, -0.8 ball shown again, 0.8 ball switched off and on, 2.4 kept ball; row y 3.
        // Row y 0: -2.4 destroyed square, -0.8 square shown mid-run, 0.8 mesh switched off, 2.4 kept mesh.
        world.CreateObject("Changer").AddComponent<Changer>(c =>
        {
            // The fields are filled before the host runs, because OnFrame uses them without null
            // checks.
            c.HiddenBall = Ball(world, -2.4f, 3);
            c.ShownAgainBall = Ball(world, -0.8f, 3);
            c.OffThenOnBall = Ball(world, 0.8f, 3).GetComponent<BallRenderer>()!;
            c.DestroyedShape = Square(world, -2.4f, 0, active: true);
            c.ShownShape = Square(world, -0.8f, 0, active: false);
            c.SwitchedOffMesh = MeshSquare(world, 0.8f, 0);
        });
        Ball(world, 2.4f, 3);
        MeshSquare(world, 2.4f, 0);
        // Forty frames leave twenty after the last change, so the picture shows the settled state.
        var host = new WindowHost(new WindowOptions { Width = Width, Height = Height, MaxFrames = Frames, ScreenshotPath = shot, Antialias = false, FixedDeltaTime = 1 / 30.0 });
        host.Run(world);
        Assert.True(File.Exists(shot), "no screenshot");

        var image = Raylib.LoadImage(shot);
        try
        {
            var camera = world.MainCamera!;
            Raylib_cs.Color At(float x, float y)
            {
                // The same camera that drew the scene finds the pixel, so the check follows the
                // camera if its position changes.
                var p = camera.WorldToScreenPoint(new Vector3(x, y, 0));
                return Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
            }
            // The limits are wide enough for shading: a ball's red of 230 may fall to about half
            // and still pass. The background of 10 per channel is well under Dark's 30, so no
            // colour can pass as another.
            bool Red(Raylib_cs.Color c) => c.R > 120 && c.G < 90 && c.B < 90;
            bool Green(Raylib_cs.Color c) => c.G > 120 && c.R < 90 && c.B < 90;
            bool Blue(Raylib_cs.Color c) => c.B > 120 && c.R < 90 && c.G < 120;
            bool Dark(Raylib_cs.Color c) => c.R < 30 && c.G < 30 && c.B < 30;
            Assert.True(Dark(At(-2.4f, 3)), "a hidden ball is drawn");
            Assert.True(Red(At(-0.8f, 3)), "a ball shown again is not drawn");
            Assert.True(Red(At(0.8f, 3)), "a ball renderer switched back on is not drawn");
            Assert.True(Red(At(2.4f, 3)), "the kept ball is not drawn");
            Assert.True(Dark(At(-2.4f, 0)), "a destroyed shape is drawn");
            Assert.True(Green(At(-0.8f, 0)), "a shape shown mid-run is not drawn");
            Assert.True(Dark(At(0.8f, 0)), "a mesh switched off is drawn");
            Assert.True(Blue(At(2.4f, 0)), "the kept mesh is not drawn");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
