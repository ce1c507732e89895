namespace Sandpins.Engine;

public enum TextureWrap { Clamp, Repeat }
public enum TextureFilter { Bilinear, Point }

/// <summary>
/// A texture as plain data: either pixels made in code or an image file. The window renderer creates the GPU
/// copy the first time it is drawn (and again after <see cref="MarkChanged"/>); headless runs never do.
/// </summary>
public sealed class Texture2DAsset
{
    private Texture2DAsset(int width, int height, Color[]? pixels, string? filePath)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        FilePath = filePath;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major pixels, top row first; null for a texture read from a file.</summary>
    public Color[]? Pixels { get; }
    public string? FilePath { get; }
    public string Name { get; set; } = "";
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    /// <summary>Bumped when the pixels change, so the renderer uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public static Texture2DAsset FromPixels(int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        return new Texture2DAsset(width, height, pixels, null);
    }

    /// <summary>A texture filled by <paramref name="shade"/>(u, v) with u, v in 0..1 at pixel centres, v down.</summary>
    public static Texture2DAsset Generate(int width, int height, Func<float, float, Color> shade)
    {
        var pixels = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = shade((x + 0.5f) / width, (y + 0.5f) / height);
        return FromPixels(width, height, pixels);
    }

    /// <summary>An image file (PNG); its size is known once the renderer loads it.</summary>
    public static Texture2DAsset FromFile(string path) => new(0, 0, null, path);
}
