using System.Numerics;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>The screen interface part of the renderer: panels, images, buttons and labels in window pixels.</summary>
public sealed partial class RaylibRenderer
{
    private void DrawInterface(World world)
    {
        var ui = world.Ui;
        float k = ui.ScaleFactor;
        double time = world.Time.UnscaledTime;
        Rlgl.DisableBackfaceCulling();
        foreach (var element in ui.VisibleInDrawOrder())
        {
            var rect = ui.ScreenRectOf(element);
            float alpha = element.CombinedAlpha;
            if (alpha <= 0.001f || rect.Width <= 0 || rect.Height <= 0) continue;
            switch (element)
            {
                case Panel p: DrawPanel(p, rect, k, alpha); break;
                case UiImage img: DrawImage(img, rect, k, alpha); break;
                case UiButton b: DrawButton(b, rect, k, alpha, time); break;
                case UiLabel l: DrawLabel(l, rect, k, alpha, time); break;
            }
        }
        // The batch is drawn with the culling state of the moment it is flushed: flush first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawPanel(Panel p, UiRect rect, float k, float alpha)
    {
        float radius = p.CornerRadius * k;
        if (p.ShadowOffset != Vector2.Zero)
            FillRounded(Offset(rect, p.ShadowOffset * k), radius, p.ShadowColor, p.ShadowColor, alpha);
        if (p.OutlineWidth > 0)
        {
            float w = p.OutlineWidth * k;
            FillRounded(new UiRect(rect.X - w, rect.Y - w, rect.Width + 2 * w, rect.Height + 2 * w), radius + w, p.OutlineColor, p.OutlineColor, alpha);
        }
        FillRounded(rect, radius, p.Color, p.BottomColor ?? p.Color, alpha);
    }

    private void DrawImage(UiImage img, UiRect rect, float k, float alpha)
    {
        var filled = img.FilledRect(rect);
        if (filled.Width <= 0.01f) return;
        if (img.Texture != null)
        {
            var tex = textures.Get(img.Texture);
            var source = new Rectangle(0, 0, tex.Width * img.FillAmount, tex.Height);
            var dest = new Rectangle(filled.X, filled.Y, filled.Width, filled.Height);
            Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, RaylibConvert.ToRaylib(img.Color, alpha));
            return;
        }
        // A bar keeps its rounded end even when nearly empty: the radius never exceeds half the filled width.
        float radius = MathF.Min(img.CornerRadius * k, filled.Width * 0.5f);
        FillRounded(filled, radius, img.Color, Shade(img.Color, 0.85f), alpha);
    }

    private void DrawButton(UiButton b, UiRect rect, float k, float alpha, double time)
    {
        float radius = b.CornerRadius * k;
        float lift = MathF.Round(5f * k);
        bool down = b.IsPressed;
        var face = down ? Offset(rect, new Vector2(0, lift * 0.6f)) : rect;
        var top = b.CurrentColor(b.Color);
        var bottom = b.CurrentColor(b.BottomColor ?? Shade(b.Color, 0.82f));
        // The darker base under the face makes the button look raised; pressing sinks the face into it.
        FillRounded(Offset(rect, new Vector2(0, lift)), radius, Shade(bottom, 0.7f), Shade(bottom, 0.6f), alpha);
        if (b.Texture != null)
        {
            var tex = textures.Get(b.Texture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(face.X, face.Y, face.Width, face.Height), Vector2.Zero, 0f, RaylibConvert.ToRaylib(top, alpha));
        }
        else
        {
            FillRounded(face, radius, top, bottom, alpha);
            // A soft gloss over the upper half.
            var gloss = new UiRect(face.X + radius * 0.35f, face.Y + face.Height * 0.08f, face.Width - radius * 0.7f, face.Height * 0.38f);
            FillRounded(gloss, MathF.Min(radius, gloss.Height * 0.5f), new Color(255, 255, 255, 70), new Color(255, 255, 255, 10), alpha);
        }
        if (!string.IsNullOrEmpty(b.Text))
        {
            var spans = Parse(b.Text);
            float size = FitSize(spans, b.FontSize * k, face.Width - 2 * radius * 0.5f, true);
            text.Draw(spans, face, size, b.TextColor, alpha, true, TextAlignment.Center, VerticalAlignment.Middle,
                new Color(0, 0, 0, 80), null, time);
        }
    }

    private void DrawLabel(UiLabel l, UiRect rect, float k, float alpha, double time)
    {
        if (string.IsNullOrEmpty(l.Text)) return;
        var spans = Parse(l.Text);
        float size = l.FontSize * k;
        if (l.ShrinkToFit) size = FitSize(spans, size, rect.Width, l.Bold);
        text.Draw(spans, rect, size, l.Color, alpha, l.Bold, l.Alignment, l.VerticalAlignment, l.ShadowColor, null, time);
    }

    private float FitSize(IReadOnlyList<RichSpan> spans, float size, float width, bool bold)
    {
        if (width <= 0) return size;
        float measured = text.Measure(spans, size, bold).X;
        return measured > width ? size * width / measured : size;
    }

    private void FillRounded(UiRect r, float radius, Color top, Color bottom, float alpha)
    {
        // Layout panels are often see-through and as big as the window; blending nothing over every pixel costs
        // milliseconds without a GPU.
        if (Invisible(top, alpha) && Invisible(bottom, alpha)) return;
        scratchTris.Clear();
        ShapeTessellator.RoundedRect(scratchTris, r.Center, r.Size, radius, 32);
        Rlgl.CheckRenderBatchLimit(scratchTris.Count);
        Rlgl.Begin(DrawMode.Triangles);
        bool flat = top == bottom;
        foreach (var p in scratchTris)
        {
            var c = flat ? top : Color.Lerp(top, bottom, (p.Y - r.Y) / MathF.Max(1f, r.Height));
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
    }

    private static bool Invisible(Color c, float alpha) => MathF.Round(c.A * alpha) <= 0f;

    private static UiRect Offset(UiRect r, Vector2 d) => r with { X = r.X + d.X, Y = r.Y + d.Y };

    private static Color Shade(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    public void Dispose()
    {
        meshes.Dispose();
        batches.Dispose();
        textures.Dispose();
        text.Dispose();
    }
}
