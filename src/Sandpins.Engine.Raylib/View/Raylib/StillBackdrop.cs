using System.Numerics;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// The geometry at the bottom of the draw order that has stood still for a few frames (the board's frame and
/// gradient, the walls, the sand between cuts), drawn once into a texture of the window's size and copied to the
/// screen each frame as one opaque quad. Without a GPU, filling the same big panels again every frame and the setup
/// of their draw calls cost more than the balls. Only a prefix of the draw order can be kept: whatever comes after
/// a piece that moved must still be drawn over it, so the first piece that changed and all after it are drawn live.
/// A piece that changes (a cut into the sand) leaves the texture that very frame and is drawn live until it has
/// stood still again, so a change shows at once. A texture has no multisampling: with multisampling on, nothing is
/// kept (edges would lose their smoothing).
/// </summary>
internal sealed class StillBackdrop : IDisposable
{
    /// <summary>Frames a piece must stay unchanged before it goes into the texture (a piece that changes every
    /// few frames would otherwise cost a redraw of the texture each time).</summary>
    public const int StillFrames = 10;

    /// <summary>Everything a piece of geometry is drawn from: equal signatures draw equal pixels.</summary>
    internal readonly record struct Signature(Component Component, Matrix4x4 Matrix, object? Mesh, int MeshVersion,
        Color Color, Color? BottomColor, Texture2DAsset? Texture, int TextureVersion, Vector2 Offset, Vector2 Scale, bool Shaded,
        ShapeKind Kind, float Radius, float InnerRadius, Vector2 Size, float CornerRadius, int Points, float OutlineWidth,
        Color OutlineColor, Vector2 ShadowOffset, Color ShadowColor, int Segments)
    {
        public static Signature Of(Component c) => c switch
        {
            // An empty mesh draws nothing wherever it is (a sand block dug away): its place is not worked out.
            MeshRenderer m => new(m, m.Mesh is { TriangleCount: > 0 } ? m.Transform.LocalToWorldMatrix : default, m.Mesh, m.Mesh?.Version ?? 0, m.Material.Color, null,
                m.Material.Texture, m.Material.Texture?.Version ?? 0, m.Material.TextureOffset, m.Material.TextureScale,
                m.Material.Shaded, default, 0, 0, default, 0, 0, 0, default, default, default, 0),
            ShapeRenderer s => new(s, s.Transform.LocalToWorldMatrix, null, 0, s.Color, s.BottomColor, null, 0, default,
                default, false, s.Kind, s.Radius, s.InnerRadius, s.Size, s.CornerRadius, PointsHash(s.Points), s.OutlineWidth,
                s.OutlineColor, s.ShadowOffset, s.ShadowColor, s.Segments),
            _ => new(c, default, null, 0, default, null, null, 0, default, default, false, default, 0, 0, default, 0, 0, 0,
                default, default, default, 0),
        };

        private static int PointsHash(Vector2[] points)
        {
            var hash = new HashCode();
            hash.Add(points.Length);
            foreach (var p in points) hash.Add(p);
            return hash.ToHashCode();
        }
    }

    /// <summary>What the whole picture is seen through: a change redraws the texture.</summary>
    internal readonly record struct View(Vector3 CameraPosition, float FieldOfView, int Width, int Height, Color Background);

    private readonly List<Signature> last = new(256);
    private readonly List<int> stillFor = new(256);
    private readonly List<Signature> kept = new(256);
    private View lastView, keptView;
    private RenderTexture2D target;

    /// <summary>Leading pieces drawn from the texture this frame, and the times the texture was drawn.</summary>
    public int KeptCount { get; private set; }
    /// <summary>Whether an opaque mesh is drawn live this frame (it needs the depth buffer cleared).</summary>
    public bool OpaqueLive { get; private set; }
    public int Redraws { get; private set; }

    /// <summary>How many leading pieces of <paramref name="geometry"/> come from the texture this frame. When that
    /// differs from what it holds, <paramref name="redraw"/> is called between <see cref="BeginRedraw"/>'s texture
    /// mode calls to draw them into it.</summary>
    public int Prepare(List<(int order, int kind, int index, Component component)> geometry, View view, Action<int> redraw)
    {
        Track(geometry, view);
        // A window shrunk to nothing (minimised) has no picture to keep.
        int still = view.Width > 0 && view.Height > 0 ? StillPrefix(geometry) : 0;
        if (still == 0) { KeptCount = 0; return 0; }
        if (!Holds(still, view))
        {
            BeginRedraw(view);
            redraw(still);
            Raylib.EndTextureMode();
            kept.Clear();
            for (int i = 0; i < still; i++) kept.Add(last[i]);
            keptView = view;
            Redraws++;
        }
        KeptCount = still;
        return still;
    }

    /// <summary>Copies the texture over the whole screen, replacing what is there (no blending: it is opaque).</summary>
    public void Blit(int screenWidth, int screenHeight)
    {
        if (KeptCount > 0) CopyToScreen(target, screenWidth, screenHeight);
    }

    /// <summary>Copies a whole render texture over the target, replacing what is there (no blending).</summary>
    internal static void CopyToScreen(RenderTexture2D target, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: a negative height reads them the right way up.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
            new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Forgets what the texture holds (the next frame draws it again).</summary>
    public void Invalidate() => kept.Clear();

    private void Track(List<(int order, int kind, int index, Component component)> geometry, View view)
    {
        // A new view (a resize, a moving camera) changes every pixel: nothing has stood still in it yet.
        bool viewChanged = view != lastView;
        lastView = view;
        for (int i = 0; i < geometry.Count; i++)
        {
            var signature = Signature.Of(geometry[i].component);
            if (i == last.Count) { last.Add(signature); stillFor.Add(0); continue; }
            stillFor[i] = !viewChanged && last[i] == signature ? Math.Min(stillFor[i] + 1, StillFrames) : 0;
            last[i] = signature;
        }
        if (last.Count > geometry.Count)
        {
            last.RemoveRange(geometry.Count, last.Count - geometry.Count);
            stillFor.RemoveRange(geometry.Count, stillFor.Count - geometry.Count);
        }
    }

    private int StillPrefix(List<(int order, int kind, int index, Component component)> geometry)
    {
        int still = 0;
        while (still < geometry.Count && stillFor[still] >= StillFrames) still++;
        // Opaque meshes are depth-tested against the opaque meshes drawn before them. Those in the texture leave no
        // depth on the screen, so a live one may only follow a texture that holds none.
        int firstOpaque = -1;
        bool opaqueLive = false;
        for (int i = 0; i < geometry.Count; i++)
        {
            if (geometry[i].kind != 0) continue;
            if (firstOpaque < 0) firstOpaque = i;
            if (i >= still) { opaqueLive = true; break; }
        }
        if (opaqueLive && firstOpaque < still) still = firstOpaque;
        OpaqueLive = opaqueLive;
        return still;
    }

    private bool Holds(int count, View view)
    {
        if (view != keptView || kept.Count != count || target.Id == 0) return false;
        for (int i = 0; i < count; i++) if (kept[i] != last[i]) return false;
        return true;
    }

    private void BeginRedraw(View view)
    {
        if (target.Id == 0 || target.Texture.Width != view.Width || target.Texture.Height != view.Height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(view.Width, view.Height);
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RaylibConvert.ToRaylib(view.Background));
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        kept.Clear();
    }
}
