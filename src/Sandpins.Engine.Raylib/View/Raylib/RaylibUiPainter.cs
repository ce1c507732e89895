using System.Numerics;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>The interface's drawing primitives over raylib's immediate-mode batch, in window pixels.</summary>
internal sealed class RaylibUiPainter : IUiPainter
{
    private const int CornerSegments = 32;
    private readonly GpuTextures textures;
    private readonly TextDrawer text;
    /// <summary>Rounded rectangles cut into triangles about their centre, by size and corner radius: the interface
    /// draws the same panels every frame.</summary>
    private readonly Dictionary<(Vector2 Size, float Radius), List<Vector2>> roundedRects = new();

    public RaylibUiPainter(GpuTextures textures, TextDrawer text)
    {
        this.textures = textures;
        this.text = text;
    }

    public void FillRoundedRect(UiRect r, float radius, Color top, Color bottom, float alpha)
    {
        // Layout panels are often see-through and as big as the window; blending nothing over every pixel costs
        // milliseconds without a GPU.
        if (Invisible(top, alpha) && Invisible(bottom, alpha)) return;
        if (r.Width <= 0 || r.Height <= 0) return;
        var tris = RoundedRect(r.Size, radius);
        var centre = r.Center;
        Rlgl.CheckRenderBatchLimit(tris.Count);
        Rlgl.Begin(DrawMode.Triangles);
        bool flat = top == bottom;
        for (int i = 0; i < tris.Count; i++)
        {
            var p = tris[i] + centre;
            var c = flat ? top : Color.Lerp(top, bottom, (p.Y - r.Y) / MathF.Max(1f, r.Height));
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
    }

    public void DrawTexture(Texture2DAsset texture, UiRect dest, float share, Color tint, float alpha)
    {
        var tex = textures.Get(texture);
        // Crops the source from the left but still fills dest, so the caller sizes dest to match
        // share.
        var source = new Rectangle(0, 0, tex.Width * Math.Clamp(share, 0f, 1f), tex.Height);
        Raylib.DrawTexturePro(tex, source, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f,
            RaylibConvert.ToRaylib(tint, alpha));
    }

    public float MeasureWidth(string s, bool bold) => text.UnitWidth(s, bold);

    public void DrawText(TextBlock block, UiRect box, in TextStyle style, float alpha, double time) =>
        text.DrawBlock(block, box, style, alpha, time);

    private List<Vector2> RoundedRect(Vector2 size, float radius)
    {
        if (roundedRects.TryGetValue((size, radius), out var tris)) return tris;
        // A panel growing in (a pop) passes through many sizes: those are not kept for long.
        if (roundedRects.Count >= 256) roundedRects.Clear();
        tris = new List<Vector2>();
        ShapeTessellator.RoundedRect(tris, Vector2.Zero, size, radius, CornerSegments);
        return roundedRects[(size, radius)] = tris;
    }

    internal static bool Invisible(Color c, float alpha) => MathF.Round(c.A * alpha) <= 0f;
}
