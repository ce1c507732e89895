using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// The advance of every glyph of the shipped fonts, read from the font files by the window library's own font loader
/// at the size the window renders its atlases at, so widths match <see cref="TextDrawer"/>'s to the pixel. It needs no
/// window: headless runs and tests measure their texts with it.
/// </summary>
public sealed class FontMetrics : ITextMetrics
{
    private readonly Dictionary<int, float> regular, bold;

    private FontMetrics(Dictionary<int, float> regular, Dictionary<int, float> bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    /// <summary>The metrics of the fonts under <paramref name="assetsFolder"/>/Fonts; null when they are not there.</summary>
    public static FontMetrics? Load(string assetsFolder)
    {
        string regularPath = Path.Combine(assetsFolder, "Fonts", "DejaVuSans.ttf");
        string boldPath = Path.Combine(assetsFolder, "Fonts", "DejaVuSans-Bold.ttf");
        if (!File.Exists(regularPath) || !File.Exists(boldPath)) return null;
        return new FontMetrics(Advances(regularPath), Advances(boldPath));
    }

    private static unsafe Dictionary<int, float> Advances(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var codepoints = TextDrawer.Codepoints;
        var advances = new Dictionary<int, float>(codepoints.Length);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, TextDrawer.AtlasSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"{path} is no font the window library reads");
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                // As the drawing does: a glyph without an advance moves on by its picture's width.
                float advance = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
                advances[g.Value] = advance / TextDrawer.AtlasSize;
            }
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        return advances;
    }

    public float UnitWidth(string text, bool isBold)
    {
        var table = isBold ? bold : regular;
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
            width += table.TryGetValue(rune.Value, out var a) ? a : table.GetValueOrDefault('?');
        return width;
    }
}
