using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>The window keeps the geometry that stood still, and the interface over it, in textures. Whatever
/// changes on the last frame (a cut into the sand, a panel's colour, a label's text, a ball moving under the
/// interface, a resized window), the picture of that very frame must be the one drawing everything afresh gives.</summary>
[Collection(WindowCollection.Name)]
public class KeptTexturesWindowTests
{
    private readonly XvfbDisplay display = XvfbDisplay.Shared;

    private const int Width = 540, Height = 960, Frames = 30;

    public enum Change { Nothing, SandCut, SandCutFilledWhenRead, BoardColour, LabelText, BallUnderPanel, TextUnderPanel, Resize }

    /// <summary>A board of still shapes and meshes under a spinning paddle, a falling ball and a world text, with a
    /// panel and a label at the top of the screen. The change comes on the last frame (a resize early, as the window
    /// takes a frame or two to follow).</summary>
    private sealed class Scene : Behaviour
    {
        public Change Change;
        public ShapeRenderer Board = null!, Paddle = null!;
        public Sandpins.Engine.Mesh Sand = null!;
        public GameObject Ball = null!, Money = null!;
        public UiLabel Label = null!;
        public Action? AtLastFrame;
        private int frame;

        public override void OnFrame()
        {
            frame++;
            Paddle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, frame * 0.1f);
            Ball.Transform.Position = new Vector3(1.5f, 3 - frame * 0.05f, 0);
            if (Change == Change.Resize && frame == 8) Raylib_cs.Raylib.SetWindowSize(480, 800);
            if (frame != Frames) return;
            AtLastFrame?.Invoke();
            switch (Change)
            {
                case Change.SandCut:
                    // The right half of the sand dug away.
                    Sand.SetData([new(-2, -1, 0), new(0, -1, 0), new(0, 0, 0), new(-2, 0, 0)], [new(0, 1), new(1, 1), new(1, 0), new(0, 0)], [0, 2, 1, 0, 3, 2]);
                    break;
                case Change.SandCutFilledWhenRead:
                    // As the sand does it: the cut is built when the mesh is next read, by whoever reads it first.
                    Sand.FillWhenRead(() => Sand.SetData([new(-2, -1, 0), new(0, -1, 0), new(0, 0, 0), new(-2, 0, 0)], [new(0, 1), new(1, 1), new(1, 0), new(0, 0)], [0, 2, 1, 0, 3, 2]));
                    break;
                case Change.BoardColour: Board.Color = new Sandpins.Engine.Color(150, 40, 40); break;
                case Change.LabelText: Label.Text = "9,999"; break;
                // Under the panel at the top of the screen.
                case Change.BallUnderPanel: Ball.Transform.Position = World.MainCamera!.ScreenToWorldPoint(new Vector2(Width / 2f, 60), 17.5f); break;
                // A money float rising into the panel's edge.
                case Change.TextUnderPanel: Money.Transform.Position = World.MainCamera!.ScreenToWorldPoint(new Vector2(150, 120), 17.5f); break;
            }
        }
    }

    private static Scene Build(World world, Change change)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -17.5f);
        world.MainCamera = camObj.AddComponent<Camera>(c => { c.Background = new Sandpins.Engine.Color(20, 24, 40); c.MinVisibleWidth = 7; c.FitDepth = 17.5f; });
        ShapeRenderer Shape(string name, Vector3 at, int order, Action<ShapeRenderer> set)
        {
            var obj = world.CreateObject(name);
            obj.Transform.Position = at;
            return obj.AddComponent<ShapeRenderer>(s => { s.SortOrder = order; set(s); });
        }
        var board = Shape("Board", Vector3.Zero, -100, s =>
        {
            s.Kind = ShapeKind.RoundedRect; s.Size = new Vector2(6, 10); s.CornerRadius = 0.3f;
            s.Color = new Sandpins.Engine.Color(40, 60, 120); s.BottomColor = new Sandpins.Engine.Color(20, 30, 70);
            s.OutlineWidth = 0.1f; s.OutlineColor = new Sandpins.Engine.Color(230, 180, 60); s.ShadowOffset = new Vector2(0.1f, -0.1f);
        });
        Shape("Sheen", new Vector3(0, 2, 0), -90, s => { s.Kind = ShapeKind.RoundedRect; s.Size = new Vector2(5, 4); s.Color = new Sandpins.Engine.Color(255, 255, 255, 30); });
        Shape("Wedge", new Vector3(-2, 3, 0), -80, s => { s.Kind = ShapeKind.Polygon; s.Points = [new(0, 0), new(1.5f, 0), new(0, 1)]; s.Color = new Sandpins.Engine.Color(200, 200, 220); s.OutlineWidth = 0.05f; });
        var sandObj = world.CreateObject("Sand");
        sandObj.Transform.Position = new Vector3(0, -2, 0);
        var sand = new Sandpins.Engine.Mesh();
        sand.SetData([new(-2, -1, 0), new(2, -1, 0), new(2, 0, 0), new(-2, 0, 0)], [new(0, 1), new(1, 1), new(1, 0), new(0, 0)], [0, 2, 1, 0, 3, 2]);
        sandObj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = sand; r.SortOrder = -10;
            r.Material = new Sandpins.Engine.Material(new Sandpins.Engine.Color(230, 200, 140)) { Texture = ProceduralTextures.Grain(Sandpins.Engine.Color.White, 0.3f) };
        });
        Shape("Wall", new Vector3(0, -4.5f, 0), 0, s => { s.Kind = ShapeKind.Quad; s.Size = new Vector2(5.5f, 0.2f); s.Color = new Sandpins.Engine.Color(60, 200, 120); });
        var paddle = Shape("Paddle", new Vector3(-1, 0.5f, 0), 5, s => { s.Kind = ShapeKind.RoundedRect; s.Size = new Vector2(1.2f, 0.25f); s.CornerRadius = 0.1f; s.Color = new Sandpins.Engine.Color(250, 190, 40); });
        var ball = world.CreateObject("Ball");
        ball.AddComponent<BallRenderer>(b => { b.Radius = 0.3f; b.Color = new Sandpins.Engine.Color(230, 50, 50); });
        var money = world.CreateObject("Money");
        money.Transform.Position = new Vector3(-1, 1.5f, 0);
        money.AddComponent<TextMesh>(t => { t.Text = "$3"; t.Size = 0.4f; t.Color = new Sandpins.Engine.Color(255, 220, 80); });

        var hud = world.CreateObject("Hud").AddComponent<Panel>(p =>
        {
            p.Anchor(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(440, 90), new Vector2(0.5f, 0f));
            p.Color = new Sandpins.Engine.Color(30, 30, 50, 200); p.OutlineWidth = 2;
        });
        var label = world.CreateObject("Coins", hud.Transform).AddComponent<UiLabel>(l => { l.Stretch(); l.Text = "1,234"; l.FontSize = 48; });
        return world.CreateObject("Scene").AddComponent<Scene>(s =>
        {
            s.Change = change; s.Board = board; s.Paddle = paddle; s.Sand = sand; s.Ball = ball; s.Label = label; s.Money = money;
        });
    }

    private sealed record Run(string Shot, int KeptBefore, int KeptAtEnd, bool BakedAtEnd, int InterfaceRedrawsAtEnd, int InterfaceRedrawsBefore,
        int PartRedrawsAtEnd, int PartRedrawsBefore);

    private static Run Draw(Change change, bool keep, string folder)
    {
        var shot = Path.Combine(folder, $"{change}-{(keep ? "kept" : "fresh")}.png");
        if (File.Exists(shot)) File.Delete(shot);
        var world = new World(new WorldOptions { Headless = false });
        var scene = Build(world, change);
        var host = new WindowHost(new WindowOptions { Width = Width, Height = Height, MaxFrames = Frames, ScreenshotPath = shot, Antialias = false, FixedDeltaTime = 1 / 30.0 });
        int keptBefore = 0, redrawsBefore = 0, partsBefore = 0;
        world.Loop.AfterInputPoll += _ => { if (host.Renderer is { } r) r.KeepStillGeometry = keep; };
        // What the frame before the change drew, read as the change is made.
        scene.AtLastFrame = () =>
        {
            keptBefore = host.Renderer!.KeptGeometryCount;
            redrawsBefore = host.Renderer.InterfaceRedraws;
            partsBefore = host.Renderer.InterfacePartRedraws;
        };
        host.Run(world);
        var r = host.Renderer!;
        return new Run(shot, keptBefore, r.KeptGeometryCount, r.InterfaceBaked, r.InterfaceRedraws, redrawsBefore, r.InterfacePartRedraws, partsBefore);
    }

    /// <summary>Samples (every other pixel) whose colour differs by more than a rounding step, and the images' sizes.</summary>
    private static (int differing, int width, int height) Compare(string a, string b)
    {
        var p = Raylib_cs.Raylib.LoadImage(a);
        var q = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            if (p.Width != q.Width || p.Height != q.Height) return (int.MaxValue, q.Width, q.Height);
            int differing = 0;
            for (int y = 0; y < p.Height; y += 2)
                for (int x = 0; x < p.Width; x += 2)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(p, x, y);
                    var d = Raylib_cs.Raylib.GetImageColor(q, x, y);
                    if (Math.Abs(c.R - d.R) > 2 || Math.Abs(c.G - d.G) > 2 || Math.Abs(c.B - d.B) > 2) differing++;
                }
            return (differing, q.Width, q.Height);
        }
        finally { Raylib_cs.Raylib.UnloadImage(p); Raylib_cs.Raylib.UnloadImage(q); }
    }

    public static TheoryData<Change> Changes() => new(Enum.GetValues<Change>());

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void The_kept_picture_is_the_fresh_one_the_frame_anything_changes(Change change)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var folder = Path.Combine(Path.GetTempPath(), $"sandpins-kept-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var fresh = Draw(change, keep: false, folder);
        var kept = Draw(change, keep: true, folder);

        Assert.Equal(0, fresh.KeptAtEnd);
        // The textures were in use right up to the change.
        Assert.True(kept.KeptBefore >= 3, $"{kept.KeptBefore} pieces were kept before the change");
        var (differing, width, height) = Compare(fresh.Shot, kept.Shot);
        Assert.True(differing == 0, $"{differing} samples differ from the picture drawn afresh ({change})");
        if (change != Change.Nothing)
        {
            // The change itself is on screen: that frame is not the unchanged picture.
            var unchanged = Path.Combine(folder, $"{Change.Nothing}-fresh.png");
            if (!File.Exists(unchanged)) Draw(Change.Nothing, keep: false, folder);
            Assert.True(Compare(unchanged, kept.Shot).differing > 20, $"{change} does not show");
        }
        switch (change)
        {
            case Change.Nothing:
                Assert.True(kept.KeptAtEnd >= 4 && kept.BakedAtEnd, "a still board and interface come from the textures");
                break;
            case Change.SandCut:
            case Change.SandCutFilledWhenRead:
                // The pieces under the cut sand stay kept; the sand and all after it are drawn live.
                Assert.InRange(kept.KeptAtEnd, 1, kept.KeptBefore - 1);
                break;
            case Change.BoardColour:
                Assert.Equal(0, kept.KeptAtEnd);
                Assert.False(kept.BakedAtEnd);
                break;
            case Change.LabelText:
                Assert.True(kept.BakedAtEnd);
                Assert.Equal(kept.InterfaceRedrawsBefore + 1, kept.InterfaceRedrawsAtEnd);
                // Only the label's box was drawn again.
                Assert.Equal(kept.PartRedrawsBefore + 1, kept.PartRedrawsAtEnd);
                break;
            case Change.BallUnderPanel:
            case Change.TextUnderPanel:
                Assert.False(kept.BakedAtEnd, "what moves under the panel must be drawn under the interface, live");
                break;
            case Change.Resize:
                Assert.Equal((480, 800), (width, height));
                Assert.True(kept.KeptAtEnd > 0, "the kept texture is made again at the new size");
                break;
        }
    }

    [SkippableFact]
    public void With_multisampling_on_nothing_is_kept()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var world = new World(new WorldOptions { Headless = false });
        Build(world, Change.Nothing);
        var host = new WindowHost(new WindowOptions { Width = Width, Height = Height, MaxFrames = 15, Antialias = true, FixedDeltaTime = 1 / 30.0 });
        host.Run(world);
        Assert.True(host.MultisamplingOn);
        // A texture has no multisampling: the board's edges would lose their smoothing.
        Assert.Equal(0, host.Renderer!.KeptGeometryCount);
        Assert.Equal(0, host.Renderer.BackdropRedraws);
        Assert.False(host.Renderer.InterfaceBaked);
    }
}
