/*
 * Turns interface shapes, images and text into raylib draw calls. Rounded fills are tessellated
 * here and sent vertex by vertex through Rlgl, images are looked up in the shared GpuTextures, and
 * text is passed on to TextDrawer. Both helpers come from the caller and are not disposed here.
 */
using System.Numerics;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>The interface's drawing primitives over raylib's immediate-mode batch, in window pixels.</summary>
internal sealed class RaylibUiPainter : IUiPainter
{
    private const int CornerSegments = 32;
    private readonly GpuTextures textures;
    private readonly TextDrawer text;
    private readonly List<Vector2> scratchTris = new(1024);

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
        scratchTris.Clear();
        ShapeTessellator.RoundedRect(scratchTris, r.Center, r.Size, radius, CornerSegments);
        // Flushes the batch if these vertices would not fit; it has to happen before Begin, while
        // no primitive is open.
        Rlgl.CheckRenderBatchLimit(scratchTris.Count);
        Rlgl.Begin(DrawMode.Triangles);
        bool flat = top == bottom;
        foreach (var p in scratchTris)
        {
            // Vertex height sets the blend: with r.Y 100 and height 40, a vertex at 110 is a
            // quarter of the way to bottom.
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

    private static bool Invisible(Color c, float alpha) => MathF.Round(c.A * alpha) <= 0f;
}
