using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// Draws a world with raylib, the window's draw phase. Order: clear with the camera's background; world geometry
/// (meshes and shapes by sort order, opaque meshes depth-tested, neighbouring meshes of one look in one call); trails; all balls in one batch; particles;
/// billboards; world texts; then the screen interface on top. Trails go under the balls so a ball's head covers
/// its own ribbon. Game code never sees any of this: it only sets plain data on components.
/// Geometry at the bottom of that order that stood still comes from a kept texture (<see cref="StillBackdrop"/>),
/// and while nothing live reaches the interface, so does the interface over it (<see cref="BakedInterface"/>): a
/// steady frame is then one copied texture and the moving things. The interface is written down every frame first
/// (<see cref="UiCommands"/>), so a frame knows whether it changed before anything is drawn.
/// </summary>
public sealed partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly GpuTextures textures;
    private readonly GpuMeshes meshes;
    private readonly MeshBatches batches;
    private readonly List<MeshRenderer> runScratch = new(256);
    private readonly Dictionary<(int order, MeshBatches.Look look), int> batchOccurrences = new();
    private readonly FrameVisuals visuals = new();
    private readonly TextDrawer text;
    private readonly Raylib_cs.Material meshMaterial;
    private readonly Texture2DAsset ballAtlas = BallSkins.BuildAtlas();
    private readonly Texture2DAsset softDot = ProceduralTextures.SoftDot(32);
    private readonly Dictionary<string, IReadOnlyList<RichSpan>> parsed = new();
    private readonly RaylibUiPainter painter;
    private readonly StillBackdrop backdrop = new();
    private readonly UiCommands ui;
    private readonly BakedInterface bakedUi;
    private readonly LiveCover liveCover = new();
    private Func<TextMesh, System.Numerics.Vector2>? worldTextSize;
    private readonly HashSet<Type> paintFailures = new();
    private readonly Log log;
    private long frame;

    public RaylibRenderer(string assetsFolder, Log? log = null) : this(assetsFolder, log, null) { }

    /// <param name="fonts">The fonts' glyphs, rasterized while the window opened (<see cref="TextDrawer.Prepare"/>).</param>
    internal RaylibRenderer(string assetsFolder, Log? log, Task<TextDrawer.PreparedFonts?>? fonts)
    {
        this.log = log ??= new Log(null, echoToConsole: false);
        textures = new GpuTextures(log);
        meshes = new GpuMeshes(log);
        batches = new MeshBatches(log);
        text = new TextDrawer(assetsFolder, fonts);
        painter = new RaylibUiPainter(textures, text);
        ui = new UiCommands(text);
        bakedUi = new BakedInterface(text);
        meshMaterial = Raylib.LoadMaterialDefault();
    }

    /// <summary>How the window's font measures text.</summary>
    public ITextMetrics TextMetrics => text;

    /// <summary>When set, the frame is saved there as PNG right before it is shown.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Milliseconds spent building the last frame's draw calls (before the buffer swap).</summary>
    public double LastSubmitMs { get; private set; }
    /// <summary>Balls drawn in the last frame (all in one batch).</summary>
    public int LastBallCount { get; private set; }
    /// <summary>GPU meshes alive, and uploads and buffer allocations of a mesh so far (for the tests).</summary>
    public int GpuMeshCount => meshes.LiveCount;
    /// <summary>
    /// A mesh that has only been drawn as part of a batch has no entry of its own and reports
    /// zeros.
    /// </summary>
    public (int uploads, int allocations) MeshUploadCounts(Mesh mesh) =>
        meshes.Find(mesh) is { } e ? (e.Uploads, e.Allocations) : (0, 0);
    /// <summary>Neighbouring meshes of one look are drawn with one call (on by default; off draws each on its own).</summary>
    public bool BatchMeshes { get; set; } = true;
    /// <summary>Mesh draw calls in the last frame, and the combined meshes alive with their uploads and allocations.</summary>
    public int MeshDrawCalls { get; private set; }
    public (int batches, int uploads, int allocations) MeshBatchCounts
    {
        get { var (u, a) = batches.Totals(); return (batches.LiveCount, u, a); }
    }

    /// <summary>Geometry that stood still is kept in a texture and copied to the screen (on by default; off draws all
    /// of it every frame). The window turns it off with multisampling on.</summary>
    public bool KeepStillGeometry { get; set; } = true;
    /// <summary>Leading pieces of geometry the last frame took from the kept texture, and the times it was drawn.</summary>
    public int KeptGeometryCount => KeepStillGeometry ? backdrop.KeptCount : 0;
    public int BackdropRedraws => backdrop.Redraws;
    /// <summary>Whether the last frame took the interface from its texture (nothing live reached it), and the times
    /// that texture was drawn.</summary>
    public bool InterfaceBaked { get; private set; }
    public int InterfaceRedraws => bakedUi.Redraws;
    /// <summary>Of those, the redraws of only the box of what changed.</summary>
    public int InterfacePartRedraws => bakedUi.PartRedraws;

    public void Draw(World world)
    {
        long t0 = Stopwatch.GetTimestamp();
        frame++;
        text.Still = world.ReducedMotion;
        batchOccurrences.Clear();
        MeshDrawCalls = 0;
        var camera = world.MainCamera is { IsDestroyed: false } c && c.GameObject.ActiveInHierarchy ? c : null;
        var background = camera?.Background ?? new Color(32, 36, 56);
        RecordInterface(world);
        int kept = 0;
        InterfaceBaked = false;
        if (camera != null)
        {
            visuals.Collect(world);
            if (KeepStillGeometry)
            {
                // In screen pixels, as the interface is laid out and the textures are copied back.
                var view = new StillBackdrop.View(camera.Transform.Position, camera.EffectiveFieldOfView,
                    Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), background);
                kept = PrepareBackdrop(camera, view);
                // Only over kept geometry: with none, the whole board is drawn live anyway (and the first frames of
                // a window are not held up making a texture).
                InterfaceBaked = kept > 0 && !liveCover.Reaches(ui, visuals, kept, camera, world.Time.Time, worldTextSize ??= WorldTextSize);
                if (InterfaceBaked) bakedUi.Prepare(ui, backdrop, kept, view, painter);
            }
            else { backdrop.Invalidate(); bakedUi.Invalidate(); }
        }
        Raylib.BeginDrawing();
        // A kept texture covers every pixel; the depth buffer matters only to an opaque mesh drawn live.
        if (kept == 0 || backdrop.OpaqueLive) Raylib.ClearBackground(RaylibConvert.ToRaylib(background));
        if (InterfaceBaked) bakedUi.Blit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        else if (kept > 0) backdrop.Blit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (camera != null) DrawWorld(world, camera, kept);
        if (!InterfaceBaked) DrawInterface();
        Rlgl.DrawRenderBatchActive();
        if (ScreenshotPath is { } path) SaveScreenshot(path);
        LastSubmitMs = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        Raylib.EndDrawing();
        if (frame % 60 == 0) { meshes.Collect(frame); batches.Collect(frame); }
    }

    /// <summary>Leading geometry drawn from the kept texture this frame, the texture drawn again first if it is out of date.</summary>
    private int PrepareBackdrop(Camera camera, StillBackdrop.View view)
    {
        backdropCamera = RaylibConvert.ToRaylib(camera);
        return backdrop.Prepare(visuals.Geometry, view, redrawBackdrop ??= DrawBackdrop);
    }

    private Camera3D backdropCamera;
    private Action<int>? redrawBackdrop;

    /// <summary>The first <paramref name="count"/> pieces of geometry, into the kept texture.</summary>
    private void DrawBackdrop(int count)
    {
        Raylib.BeginMode3D(backdropCamera);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        DrawGeometry(0, count, draw: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
    }

    private static void SaveScreenshot(string path)
    {
        // The full path gives a bare file name a folder too, and the folder must exist before the
        // export.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>The world from its first live piece of geometry on (those before it came from the kept texture).</summary>
    private void DrawWorld(World world, Camera camera, int firstLive)
    {
        var cam3d = RaylibConvert.ToRaylib(camera);
        Raylib.BeginMode3D(cam3d);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // The kept pieces are walked without drawing, so the batches after them keep their keys from frame to frame.
        if (firstLive > 0 && backdrop.Redraws == redrawsSeen) DrawGeometry(0, firstLive, draw: false);
        redrawsSeen = backdrop.Redraws;
        DrawGeometry(firstLive, visuals.Geometry.Count, draw: true);
        DrawTrails(world.Time.Time);
        DrawBalls();
        DrawParticles();
        DrawBillboards();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        DrawWorldTexts(world, camera, cam3d);
    }

    // ---------- meshes and shapes ----------

    private int redrawsSeen;

    /// <summary>Geometry [<paramref name="start"/>, <paramref name="end"/>) in draw order; without
    /// <paramref name="draw"/> only the batches' occurrences are counted.</summary>
    private void DrawGeometry(int start, int end, bool draw)
    {
        for (int i = start; i < end;)
        {
            if (visuals.Geometry[i].component is not MeshRenderer first)
            {
                if (draw) DrawShape((ShapeRenderer)visuals.Geometry[i].component);
                i++;
                continue;
            }
            if (visuals.Geometry[i].kind == FrameVisuals.NoMesh) { i++; continue; }
            // Neighbours in draw order with the same look go into one draw call; the order on screen is unchanged.
            int runEnd = i + 1;
            if (BatchMeshes && MeshBatches.Fits(first.Mesh!))
            {
                var look = MeshBatches.Look.Of(first.Material);
                int vertices = first.Mesh!.VertexCount;
                while (runEnd < end && visuals.Geometry[runEnd].component is MeshRenderer { Mesh: not null } next
                    && visuals.Geometry[runEnd].kind != FrameVisuals.NoMesh && visuals.Geometry[runEnd].order == visuals.Geometry[i].order && MeshBatches.Look.Of(next.Material) == look
                    && vertices + next.Mesh.VertexCount <= GpuMeshes.MaxIndexedVertices)
                {
                    vertices += next.Mesh.VertexCount;
                    runEnd++;
                }
            }
            if (runEnd - i == 1) { if (draw) DrawMesh(first); }
            else DrawBatch(i, runEnd, draw);
            i = runEnd;
        }
    }

    private void DrawBatch(int start, int end, bool draw)
    {
        var first = (MeshRenderer)visuals.Geometry[start].component;
        var look = MeshBatches.Look.Of(first.Material);
        var occurrence = (first.SortOrder, look);
        batchOccurrences.TryGetValue(occurrence, out int seen);
        batchOccurrences[occurrence] = seen + 1;
        if (!draw) return;
        runScratch.Clear();
        for (int i = start; i < end; i++) runScratch.Add((MeshRenderer)visuals.Geometry[i].component);
        var entry = batches.Prepare(new MeshBatches.Key(first.SortOrder, look, seen), runScratch, first.Material, frame);
        if (entry != null) Submit(entry, first.Material, Matrix4x4.Identity);
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        var entry = meshes.Prepare(renderer.Mesh!, renderer.Material, frame);
        if (entry != null) Submit(entry, renderer.Material, renderer.Transform.LocalToWorldMatrix);
    }

    private unsafe void Submit(GpuMeshes.Entry entry, Material material, Matrix4x4 localToWorld)
    {
        // Anything batched so far must reach the screen before this immediate draw.
        Rlgl.DrawRenderBatchActive();
        bool opaque = !material.IsTransparent;
        if (opaque) Rlgl.EnableDepthTest();
        // This copies the struct, but Maps is a pointer into the one shared material. Colour and
        // texture must therefore both be set on every call, or the previous mesh's would carry
        // over.
        var mat = meshMaterial;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(material.Color);
        // Without a texture, rlgl's own white pixel is used, so the material colour comes through
        // unchanged.
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = material.Texture != null
            ? textures.Get(material.Texture)
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var draw = entry.Gpu;
        // The buffers have spare room, so the count is cut to what is filled: 100 triangles may
        // sit in buffers for 150, and the rest must not be drawn. Only the local copy is changed.
        draw.TriangleCount = entry.TriangleCount;
        Raylib.DrawMesh(draw, mat, RaylibConvert.ModelMatrix(localToWorld));
        MeshDrawCalls++;
        if (opaque) Rlgl.DisableDepthTest();
    }

    private void DrawShape(ShapeRenderer s)
    {
        var matrix = s.Transform.LocalToWorldMatrix;
        var top = s.Color;
        var bottom = s.BottomColor ?? s.Color;
        if (s.ShadowOffset != Vector2.Zero)
        {
            var shadowMatrix = matrix * Matrix4x4.CreateTranslation(s.ShadowOffset.X, s.ShadowOffset.Y, 0);
            EmitWorld(shapes.Of(s, ShapeTriangles.Part.Fill, 0f, buildShape), shadowMatrix, s.ShadowColor, s.ShadowColor);
        }
        if (s.OutlineWidth > 0 && s.Kind != ShapeKind.Polygon)
            EmitWorld(shapes.Of(s, ShapeTriangles.Part.GrownOutline, s.OutlineWidth, buildShape), matrix, s.OutlineColor, s.OutlineColor);
        EmitWorld(shapes.Of(s, ShapeTriangles.Part.Fill, 0f, buildShape), matrix, top, bottom);
        if (s.OutlineWidth > 0 && s.Kind == ShapeKind.Polygon)
            EmitWorld(shapes.Of(s, ShapeTriangles.Part.PolygonOutline, s.OutlineWidth, buildOutlineLoop), matrix, s.OutlineColor, s.OutlineColor);
    }

    private readonly ShapeTriangles shapes = new();
    private static readonly Action<ShapeRenderer, List<Vector2>, float> buildShape = static (s, tris, grow) => BuildShape(s, tris, grow);
    private static readonly Action<ShapeRenderer, List<Vector2>, float> buildOutlineLoop = static (s, tris, width) => ShapeTessellator.OutlineLoop(tris, s.Points, width);

    /// <summary>The shape's triangles, grown by <paramref name="grow"/> on every side (outlines sit behind the fill).</summary>
    private static void BuildShape(ShapeRenderer s, List<Vector2> tris, float grow)
    {
        switch (s.Kind)
        {
            case ShapeKind.Disc: ShapeTessellator.Disc(tris, Vector2.Zero, s.Radius + grow, s.Segments); break;
            // The hole shrinks as the rim grows, so both edges get an outline: radii 2 and 3 grown
            // by 0.5 become 1.5 and 3.5.
            case ShapeKind.Ring: ShapeTessellator.Ring(tris, Vector2.Zero, s.InnerRadius - grow, s.Radius + grow, s.Segments); break;
            case ShapeKind.RoundedRect:
                ShapeTessellator.RoundedRect(tris, Vector2.Zero, s.Size + new Vector2(2 * grow), s.CornerRadius + grow, s.Segments); break;
            case ShapeKind.Quad:
                // Rounding the grown corners by the same amount keeps the outline equally wide
                // around them.
                if (grow > 0) ShapeTessellator.RoundedRect(tris, Vector2.Zero, s.Size + new Vector2(2 * grow), grow, s.Segments);
                else ShapeTessellator.Rect(tris, Vector2.Zero, s.Size);
                break;
            case ShapeKind.Polygon: ShapeTessellator.Polygon(tris, s.Points); break;
        }
    }

    /// <summary>Sends local 2D triangles through the object's matrix, shading top to bottom.</summary>
    private static void EmitWorld(List<Vector2> tris, Matrix4x4 matrix, Color top, Color bottom)
    {
        // A see-through shape would still be blended over every pixel it covers.
        if (tris.Count == 0 || (top.A == 0 && bottom.A == 0)) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in tris) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        // The lower bound prevents a division by zero when all points share one height.
        float span = MathF.Max(1e-6f, maxY - minY);
        bool flat = top == bottom;
        // Makes room by flushing early if needed; it has to happen before Begin, so that the
        // triangles are not split.
        Rlgl.CheckRenderBatchLimit(tris.Count);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var p in tris)
        {
            // The blend follows local height, so it turns with the object: for heights from -1 to
            // 3, a point at 2 is (3 - 2) / 4 = 0.25 of the way to the bottom colour.
            var c = flat ? top : Color.Lerp(top, bottom, (maxY - p.Y) / span);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var w = RaylibConvert.ToRaylib(Vector3.Transform(new Vector3(p, 0), matrix));
            Rlgl.Vertex3f(w.X, w.Y, w.Z);
        }
        Rlgl.End();
    }

    // ---------- trails ----------

    private void DrawTrails(double now)
    {
        foreach (var t in visuals.Trails) DrawTrail(t, now);
    }

    private static void DrawTrail(TrailRenderer t, double now)
    {
        int n = t.PointCount;
        // One extra slot is for the head. Up to 512 points live on the stack; longer trails use
        // heap arrays so the stack cannot overflow.
        Span<Vector3> pts = n + 1 <= 512 ? stackalloc Vector3[n + 1] : new Vector3[n + 1];
        Span<float> ages = n + 1 <= 512 ? stackalloc float[n + 1] : new float[n + 1];
        for (int i = 0; i < n; i++) (pts[i], ages[i]) = t.GetPoint(i, now);
        // The object's present position closes the ribbon with age 0, so the trail reaches the
        // object even between recorded points.
        pts[n] = t.Transform.Position;
        ages[n] = 0f;
        int count = n + 1;
        if (count < 2) return;
        Rlgl.CheckRenderBatchLimit(count * 6);
        Rlgl.Begin(DrawMode.Triangles);
        // Each point gets one side vector (the average of its two segments), so the ribbon has no gaps or spikes.
        Vector2 SideAt(Span<Vector3> p, int i, int n)
        {
            // Directions use x and y only, and a missing neighbour at either end counts as zero.
            // Right then up gives (1,0) + (0,1), normalized to about (0.71, 0.71), and a side of
            // (-0.71, 0.71).
            var prev = i > 0 ? new Vector2(p[i].X - p[i - 1].X, p[i].Y - p[i - 1].Y) : Vector2.Zero;
            var next = i + 1 < n ? new Vector2(p[i + 1].X - p[i].X, p[i + 1].Y - p[i].Y) : Vector2.Zero;
            if (prev.LengthSquared() > 1e-12f) prev = Vector2.Normalize(prev);
            if (next.LengthSquared() > 1e-12f) next = Vector2.Normalize(next);
            var d = prev + next;
            // When the path doubles back, the two directions cancel, so one of them is used alone;
            // if the points coincide, the x axis serves, which avoids normalizing a zero vector.
            if (d.LengthSquared() < 1e-8f) d = next.LengthSquared() > 0 ? next : prev;
            if (d.LengthSquared() < 1e-8f) return Vector2.UnitX;
            d = Vector2.Normalize(d);
            return new Vector2(-d.Y, d.X);
        }
        var sidePrev = SideAt(pts, 0, count);
        for (int i = 0; i + 1 < count; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            var sideNext = SideAt(pts, i + 1, count);
            float wa = Width(t, ages[i]) * 0.5f, wb = Width(t, ages[i + 1]) * 0.5f;
            // Age works as a fraction: 0 gives the start colour and Width, 1 the end colour and
            // EndWidth.
            var ca = Color.Lerp(t.StartColor, t.EndColor, ages[i]);
            var cb = Color.Lerp(t.StartColor, t.EndColor, ages[i + 1]);
            var a0 = a + new Vector3(sidePrev * wa, 0); var a1 = a - new Vector3(sidePrev * wa, 0);
            var b0 = b + new Vector3(sideNext * wb, 0); var b1 = b - new Vector3(sideNext * wb, 0);
            // The next segment starts with the very side vector this one ended with, so their
            // shared edge matches.
            sidePrev = sideNext;
            V(a0, ca); V(a1, ca); V(b1, cb);
            V(a0, ca); V(b1, cb); V(b0, cb);
        }
        Rlgl.End();

        static float Width(TrailRenderer t, float age) => t.Width + (t.EndWidth - t.Width) * age;
        static void V(Vector3 p, Color c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var w = RaylibConvert.ToRaylib(p);
            Rlgl.Vertex3f(w.X, w.Y, w.Z);
        }
    }

    // ---------- balls, particles, billboards (batched quads) ----------

    private void DrawBalls()
    {
        LastBallCount = visuals.Balls.Count;
        if (visuals.Balls.Count == 0) return;
        var atlas = textures.Get(ballAtlas);
        const int chunk = 1024;
        for (int start = 0; start < visuals.Balls.Count; start += chunk)
        {
            int end = Math.Min(visuals.Balls.Count, start + chunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(atlas.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                var b = visuals.Balls[i];
                var (position, r) = visuals.BallPlaces[i];
                var uv = BallSkins.CellUv(b.Skin);
                var c = b.Color;
                byte alpha = (byte)Math.Clamp(MathF.Round(c.A * b.Alpha), 0, 255);
                Quad(RaylibConvert.ToRaylib(position), r, r, uv, c.R, c.G, c.B, alpha);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawParticles()
    {
        var dot = textures.Get(softDot);
        var uv = new Vector4(0, 0, 1, 1);
        foreach (var e in visuals.Emitters)
        {
            Rlgl.CheckRenderBatchLimit(e.ParticleCount * 4);
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in e.Particles)
            {
                var (color, size) = e.Look(p);
                float h = size * 0.5f;
                Quad(RaylibConvert.ToRaylib(p.Position), h, h, uv, color.R, color.G, color.B, color.A);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawBillboards()
    {
        var uv = new Vector4(0, 0, 1, 1);
        foreach (var b in visuals.Billboards)
        {
            // A billboard without a texture shows the soft dot that the particles use.
            var tex = textures.Get(b.Texture ?? softDot);
            var scale = b.Transform.LossyScale;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Quad(RaylibConvert.ToRaylib(b.Transform.Position), b.Size.X * 0.5f * MathF.Abs(scale.X), b.Size.Y * 0.5f * MathF.Abs(scale.Y),
                uv, b.Color.R, b.Color.G, b.Color.B, b.Color.A);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>A quad facing the camera (which looks straight down raylib's −z): top-left, bottom-left,
    /// bottom-right, top-right.</summary>
    private static void Quad(Vector3 centre, float halfW, float halfH, Vector4 uv, byte r, byte g, byte b, byte a)
    {
        // The uv holds left, top, right and bottom in X, Y, Z and W. All corners share the
        // centre's z, which faces the camera because it never turns.
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(centre.X - halfW, centre.Y + halfH, centre.Z);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(centre.X - halfW, centre.Y - halfH, centre.Z);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(centre.X + halfW, centre.Y - halfH, centre.Z);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(centre.X + halfW, centre.Y + halfH, centre.Z);
    }

    // ---------- texts ----------

    private IReadOnlyList<RichSpan> Parse(string s)
    {
        if (parsed.TryGetValue(s, out var spans)) return spans;
        // Texts that keep changing, such as a running count, would grow the cache without end, so
        // it is emptied whole once it holds more than 512.
        if (parsed.Count > 512) parsed.Clear();
        return parsed[s] = RichText.Parse(s);
    }

    /// <summary>A world text's size on screen in pixels, as <see cref="DrawWorldTexts"/> draws it.</summary>
    private Vector2 WorldTextSize(TextMesh t)
    {
        var camera = t.World.MainCamera!;
        float depth = MathF.Max(camera.NearClip, t.Transform.Position.Z - camera.Transform.Position.Z);
        float size = t.Size * MathF.Abs(t.Transform.LossyScale.X) / camera.WorldUnitsPerPixel(depth);
        return text.Measure(Parse(t.Text), size, t.Bold);
    }

    private void DrawWorldTexts(World world, Camera camera, Camera3D cam3d)
    {
        double time = world.Time.UnscaledTime;
        foreach (var t in visuals.Texts)
        {
            var pos = t.Transform.Position;
            // The camera looks along +z, so depth is a plain difference in z. Texts at or before
            // the near plane are skipped, since a point behind the camera would still project to
            // somewhere on screen.
            float depth = pos.Z - camera.Transform.Position.Z;
            if (depth <= camera.NearClip) continue;
            // Raylib's own projection places the text, so it sits exactly where the world around it is drawn.
            var screen = Raylib.GetWorldToScreen(RaylibConvert.ToRaylib(pos), cam3d);
            // World height divided by world units per pixel at that depth gives pixels: 0.5 units
            // at 0.01 units per pixel is 50, so texts shrink with distance like the geometry.
            float size = t.Size * MathF.Abs(t.Transform.LossyScale.X) / camera.WorldUnitsPerPixel(depth);
            var box = new UiRect(screen.X, screen.Y, 0, 0);
            text.Draw(Parse(t.Text), box, size, t.Color, 1f, t.Bold, t.Alignment, t.VerticalAlignment, null, t.OutlineColor, time);
        }
    }
}
