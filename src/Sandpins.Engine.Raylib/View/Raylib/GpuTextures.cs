/*
 * Turns texture assets into raylib textures and owns them until disposal. Get is the way in: it
 * answers from the cache while the asset's version matches, and otherwise unloads the old copy and
 * has Create build a new one from the asset's pixels, its file, or a single white pixel. Callers
 * ask again for each draw, because a texture handed out earlier is unloaded once its asset
 * changes.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>GPU copies of <see cref="Texture2DAsset"/>s, made on first use and refreshed when their version moves.</summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<Texture2DAsset, (Texture2D texture, int version)> cache = new(ReferenceEqualityComparer.Instance);
    private readonly Log log;

    public GpuTextures(Log log) => this.log = log;

    public Texture2D Get(Texture2DAsset asset)
    {
        if (cache.TryGetValue(asset, out var entry) && entry.version == asset.Version) return entry.texture;
        // On a cache miss the entry is all zeros, so an id of 0 means there is nothing to unload.
        if (entry.texture.Id != 0) Raylib.UnloadTexture(entry.texture);
        var texture = Create(asset);
        cache[asset] = (texture, asset.Version);
        return texture;
    }

    private unsafe Texture2D Create(Texture2DAsset asset)
    {
        Texture2D texture;
        if (asset.Pixels is { } pixels)
        {
            fixed (Color* data = pixels)
            {
                // The image borrows the pinned array, so it is not passed to UnloadImage, which
                // would free memory raylib did not allocate.
                var image = new Image
                {
                    Data = data,
                    Width = asset.Width,
                    Height = asset.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else
        {
            texture = asset.FilePath != null && File.Exists(asset.FilePath) ? Raylib.LoadTexture(asset.FilePath) : default;
            if (texture.Id == 0)
            {
                // The white pixel is cached under the current version, so the file is not tried or
                // logged again until that version changes.
                log.Warning($"texture {asset.FilePath} could not be read; drawing it white");
                var white = new Color[] { Color.White };
                fixed (Color* data = white)
                    texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
        // A texture one pixel wide or high gets the filter but no mipmaps.
        if (asset.Filter == TextureFilter.Bilinear && texture.Width > 1 && texture.Height > 1)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        }
        else Raylib.SetTextureFilter(texture, asset.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, asset.Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in cache.Values) if (texture.Id != 0) Raylib.UnloadTexture(texture);
        cache.Clear();
    }

    static GpuTextures()
    {
        // Our colour and raylib's must share a layout for the pixel copies above.
        if (Marshal.SizeOf<Color>() != 4) throw new InvalidOperationException("Color must be four bytes");
    }
}
