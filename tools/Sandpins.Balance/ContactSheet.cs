using SkiaSharp;

namespace Sandpins.Balance;

/// <summary>
/// Lays window screenshots out in a grid, each under its label, in one PNG: the sixteen boards at start and after a
/// casual minute can then be compared at a glance. Uses the drawing library the plots already bring.
/// </summary>
public static class ContactSheet
{
    /// <summary>Height of the label strip above each picture, pixels.</summary>
    public const int LabelHeight = 26;
    /// <summary>Width each picture is scaled to, pixels.</summary>
    public const int CellWidth = 240;

    public static void Save(IReadOnlyList<string> pictures, int columns, string output, string? fontFile)
    {
        if (pictures.Count == 0) throw new ArgumentException("no pictures for the contact sheet");
        var bitmaps = pictures.Select(p => SKBitmap.Decode(p) ?? throw new InvalidDataException($"{p} is not a picture")).ToList();
        try
        {
            int cellHeight = bitmaps.Max(b => (int)Math.Round(b.Height * (double)CellWidth / b.Width)) + LabelHeight;
            int rows = (bitmaps.Count + columns - 1) / columns;
            using var surface = SKSurface.Create(new SKImageInfo(columns * CellWidth, rows * cellHeight));
            var canvas = surface.Canvas;
            canvas.Clear(new SKColor(18, 20, 28));
            using var typeface = fontFile != null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
            using var font = new SKFont(typeface, 15);
            using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (int i = 0; i < bitmaps.Count; i++)
            {
                float x = i % columns * CellWidth, y = i / columns * cellHeight;
                canvas.DrawText(Path.GetFileNameWithoutExtension(pictures[i]), x + 8, y + LabelHeight - 8, font, ink);
                var b = bitmaps[i];
                var to = new SKRect(x, y + LabelHeight, x + CellWidth, y + LabelHeight + (float)(b.Height * (double)CellWidth / b.Width));
                using var image = SKImage.FromBitmap(b);
                canvas.DrawImage(image, to, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
            using var snapshot = surface.Snapshot();
            using var png = snapshot.Encode(SKEncodedImageFormat.Png, 100);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
            File.WriteAllBytes(output, png.ToArray());
        }
        finally
        {
            foreach (var b in bitmaps) b.Dispose();
        }
    }
}
