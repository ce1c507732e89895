using System.Numerics;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>Loads the shipped fonts and draws rich text glyph by glyph (so bouncing letters can hop one by one).</summary>
internal sealed class TextDrawer : IDisposable, ITextMetrics
{
    /// <summary>Pixel size the glyph atlases are rendered at; smaller text is drawn from mipmaps.</summary>
    public const int AtlasSize = 64;
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = TextLayout.LineSpacing;

    /// <summary>Bouncing letters stand still (the player asked for reduced motion).</summary>
    public bool Still { get; set; }

    // ASCII, Latin-1 and the few symbols the game writes (currency, arrows, ticks, stars).
    internal static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(160, 96))
        .Concat("€→←↑↓✓✔✕×…•★☆♥–—‘’“”·∞⚡".EnumerateRunes().Select(r => r.Value))
        .Distinct().ToArray();

    private readonly Font regular, bold;
    /// <summary>
    /// True only when both font files were loaded here; it decides whether Dispose unloads them.
    /// </summary>
    private readonly bool ownsFonts;

    /// <param name="prepared">The fonts' glyphs rasterized beforehand (<see cref="Prepare"/>); null loads them here.</param>
    public TextDrawer(string assetsFolder, Task<PreparedFonts?>? prepared = null)
    {
        string regularPath = Path.Combine(assetsFolder, "Fonts", "DejaVuSans.ttf");
        string boldPath = Path.Combine(assetsFolder, "Fonts", "DejaVuSans-Bold.ttf");
        PreparedFonts? ready = null;
        try { ready = prepared?.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (ready != null)
        {
            regular = Upload(ready.Regular);
            bold = Upload(ready.Bold);
            ownsFonts = true;
        }
        else if (File.Exists(regularPath) && File.Exists(boldPath))
        {
            regular = Load(regularPath);
            bold = Load(boldPath);
            ownsFonts = true;
        }
        else
        {
            regular = bold = Raylib.GetFontDefault();
        }
    }

    /// <summary>A font's glyphs and atlas image, made without the window (no GL): only the texture is left to make.</summary>
    internal sealed record PreparedFont(Font Font, Image Atlas);
    internal sealed record PreparedFonts(PreparedFont Regular, PreparedFont Bold);

    /// <summary>Rasterizes the shipped fonts' glyphs on a worker thread, so a window's boot makes only their textures:
    /// the glyphs take ~80 ms of CPU, which can pass while the window opens. Null when the fonts are not there.</summary>
    public static Task<PreparedFonts?> Prepare(string assetsFolder) => Task.Run(() =>
    {
        string regularPath = Path.Combine(assetsFolder, "Fonts", "DejaVuSans.ttf");
        string boldPath = Path.Combine(assetsFolder, "Fonts", "DejaVuSans-Bold.ttf");
        if (!File.Exists(regularPath) || !File.Exists(boldPath)) return null;
        var regular = Rasterize(File.ReadAllBytes(regularPath));
        var bold = Rasterize(File.ReadAllBytes(boldPath));
        return regular != null && bold != null ? new PreparedFonts(regular, bold) : null;
    });

    /// <summary>What raylib's own loading of a TTF font does before it makes the texture, step for step (the same
    /// glyphs, padding and packing, so the same atlas).</summary>
    private static unsafe PreparedFont? Rasterize(byte[] ttf)
    {
        var font = new Font { BaseSize = AtlasSize, GlyphCount = Codepoints.Length, GlyphPadding = 0 };
        fixed (byte* data = ttf)
        fixed (int* codepoints = Codepoints)
            font.Glyphs = Raylib.LoadFontData(data, ttf.Length, AtlasSize, codepoints, Codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        font.GlyphPadding = RaylibFontPadding;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
        }
        return new PreparedFont(font, WithMipmaps(atlas));
    }

    /// <summary>The atlas with its mipmaps, each level the 2×2 average of the one above, as the GL makes them: made here
    /// on the CPU, a software renderer spends ~75 ms of the boot compiling its own mipmap pass.</summary>
    internal static unsafe Image WithMipmaps(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return atlas;
        const int channels = 2;
        int levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(atlas.Width, atlas.Height)));
        long total = 0;
        for (int l = 0, w = atlas.Width, h = atlas.Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * channels;
        var data = (byte*)Raylib.MemAlloc((uint)total);
        long top = (long)atlas.Width * atlas.Height * channels;
        Buffer.MemoryCopy(atlas.Data, data, total, top);
        byte* src = data;
        int sw = atlas.Width, sh = atlas.Height;
        byte* dst = data + top;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = src[(y0 * sw + x0) * channels + c] + src[(y0 * sw + x1) * channels + c]
                                + src[(y1 * sw + x0) * channels + c] + src[(y1 * sw + x1) * channels + c];
                        dst[(y * dw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            dst += (long)dw * dh * channels;
            sw = dw; sh = dh;
        }
        Raylib.UnloadImage(atlas);
        return new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
    }

    /// <summary>Space raylib leaves around each glyph in a TTF font's atlas.</summary>
    private const int RaylibFontPadding = 4;

    private static Font Upload(PreparedFont prepared)
    {
        var font = prepared.Font;
        font.Texture = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        if (font.Texture.Mipmaps > 1)
        {
            Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
            return font;
        }
        return Filtered(font);
    }

    private static Font Load(string path) => Filtered(Raylib.LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length));

    private static Font Filtered(Font font)
    {
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }

    private Font FontFor(bool isBold) => isBold ? bold : regular;

    private float Advance(Font font, int codepoint, float size)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        var info = Raylib.GetGlyphInfo(font, codepoint);
        float scale = size / font.BaseSize;
        // A glyph with no advance of its own falls back to the width of its atlas rectangle.
        // Either value is in atlas pixels, so an advance of 32 at base size 64 becomes 8 at size
        // 16.
        float advance = info.AdvanceX != 0 ? info.AdvanceX : GetRecWidth(font, index);
        return advance * scale;
    }

    /// <summary>
    /// Recs is a native array without bounds checks, so index must come from GetGlyphIndex on the
    /// same font.
    /// </summary>
    private static unsafe float GetRecWidth(Font font, int index) => font.Recs[index].Width;

    /// <summary>Width and height in pixels of rich text at <paramref name="size"/>.</summary>
    public Vector2 Measure(IReadOnlyList<RichSpan> spans, float size, bool defaultBold)
    {
        float width = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < spans.Count; i++)
        {
            var span = spans[i];
            var font = FontFor(span.Bold || defaultBold);
            foreach (var rune in span.Text.EnumerateRunes())
            {
                if (rune.Value == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
                line += Advance(font, rune.Value, size);
            }
        }
        return new Vector2(MathF.Max(width, line), size * (1 + (lines - 1) * LineSpacing));
    }

    /// <summary>Width of one plain line at a font size of one pixel.</summary>
    public float UnitWidth(string s, bool isBold)
    {
        var font = FontFor(isBold);
        float width = 0;
        // Advances scale linearly with size, so callers can multiply the result by any font size,
        // as DrawBlock does with a line's UnitWidth.
        foreach (var rune in s.EnumerateRunes()) width += Advance(font, rune.Value, 1f);
        return width;
    }

    /// <summary>Draws text laid out by <see cref="TextLayout"/> inside <paramref name="box"/>, each line aligned on its own.</summary>
    public void DrawBlock(TextBlock block, UiRect box, in TextStyle style, float alpha, double time)
    {
        float size = block.Size;
        if (block.LineCount == 0 || size <= 0.5f) return;
        float totalHeight = block.Height;
        float y = style.VerticalAlignment switch
        {
            VerticalAlignment.Top => box.Y,
            VerticalAlignment.Bottom => box.Y + box.Height - totalHeight,
            _ => box.Y + (box.Height - totalHeight) * 0.5f,
        };
        // Runs on across spans and lines, so the bounce continues through the whole block instead
        // of restarting on each line.
        int letter = 0;
        for (int i = 0; i < block.LineCount; i++)
        {
            var line = block.Line(i);
            float width = line.UnitWidth * size;
            float x = style.Alignment switch
            {
                TextAlignment.Left => box.X,
                TextAlignment.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) * 0.5f,
            };
            foreach (var span in line.Spans) DrawSpan(span, ref x, y, size, style.Color, alpha, style.Bold, style.Shadow, style.Outline, time, ref letter);
            y += size * LineSpacing;
        }
    }

    /// <summary>Draws rich text inside <paramref name="box"/> with the given alignment.</summary>
    public void Draw(IReadOnlyList<RichSpan> spans, UiRect box, float size, Color color, float alpha, bool defaultBold,
        TextAlignment align, VerticalAlignment valign, Color? shadow, Color? outline, double time)
    {
        if (spans.Count == 0 || size <= 0.5f) return;
        // Lines are laid out one by one, so each can be aligned on its own.
        var lines = LinesOf(spans);
        float totalHeight = size * (1 + (lines.Count - 1) * LineSpacing);
        float y = valign switch
        {
            VerticalAlignment.Top => box.Y,
            VerticalAlignment.Bottom => box.Y + box.Height - totalHeight,
            _ => box.Y + (box.Height - totalHeight) * 0.5f,
        };
        int letter = 0;
        foreach (var line in lines)
        {
            float width = Measure(line, size, defaultBold).X;
            float x = align switch
            {
                TextAlignment.Left => box.X,
                TextAlignment.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) * 0.5f,
            };
            foreach (var span in line) DrawSpan(span, ref x, y, size, color, alpha, defaultBold, shadow, outline, time, ref letter);
            y += size * LineSpacing;
        }
    }

    private void DrawSpan(RichSpan span, ref float x, float y, float size, Color color, float alpha, bool defaultBold,
        Color? shadow, Color? outline, double time, ref int letter)
    {
        var font = FontFor(span.Bold || defaultBold);
        var c = span.Color ?? color;
        var tint = RaylibConvert.ToRaylib(c, alpha);
        foreach (var rune in span.Text.EnumerateRunes())
        {
            // The offset is a share of the font size, so hops grow with the text. It is subtracted
            // from y because window coordinates increase downwards.
            float hop = span.Bounce && !Still ? RichText.BounceOffset(letter, time) * size : 0f;
            // Only the drawn position is rounded to whole pixels; x keeps its fraction, so
            // rounding errors do not add up along the line.
            var at = new Vector2(MathF.Round(x), MathF.Round(y - hop));
            if (rune.Value != ' ')
            {
                if (outline is { } o)
                {
                    // Scaling by the text colour's own alpha makes the outline fade together with
                    // a see-through letter; the shadow does the same.
                    var oc = RaylibConvert.ToRaylib(o, alpha * c.Alpha);
                    float d = MathF.Max(1f, size * 0.06f);
                    // Eight copies at 45 degree steps form the outline, 3 pixels out at size 50
                    // and never less than 1. Outline, shadow and letter are drawn in that order,
                    // so the letter ends on top.
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        Raylib.DrawTextCodepoint(font, rune.Value, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, size, oc);
                    }
                }
                if (shadow is { } s)
                    Raylib.DrawTextCodepoint(font, rune.Value, at + new Vector2(0, MathF.Max(1f, size * 0.07f)), size, RaylibConvert.ToRaylib(s, alpha * c.Alpha));
                Raylib.DrawTextCodepoint(font, rune.Value, at, size, tint);
            }
            // Spaces skip the drawing but still move the pen and count as letters.
            x += Advance(font, rune.Value, size);
            letter++;
        }
    }

    /// <summary>The lines of each text drawn lately, by its spans: world texts are drawn every frame from the same
    /// parsed spans, and splitting them again made garbage every frame.</summary>
    private readonly Dictionary<IReadOnlyList<RichSpan>, List<List<RichSpan>>> lineCache = new(ReferenceEqualityComparer.Instance);

    private List<List<RichSpan>> LinesOf(IReadOnlyList<RichSpan> spans)
    {
        if (lineCache.TryGetValue(spans, out var lines)) return lines;
        if (lineCache.Count >= 512) lineCache.Clear();
        return lineCache[spans] = SplitLines(spans);
    }

    private static List<List<RichSpan>> SplitLines(IReadOnlyList<RichSpan> spans)
    {
        // Starts with one empty line, so even empty text yields a line.
        var lines = new List<List<RichSpan>> { new() };
        foreach (var span in spans)
        {
            var parts = span.Text.Split('\n');
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) lines.Add(new List<RichSpan>());
                // Empty parts add no span, but their line stays: "a\n\nb" gives three lines with a
                // blank one in the middle. The copy made by with keeps the span's other styling.
                if (parts[i].Length > 0) lines[^1].Add(span with { Text = parts[i] });
            }
        }
        return lines;
    }

    public void Dispose()
    {
        if (!ownsFonts) return;
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
    }
}
