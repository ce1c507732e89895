using Raylib_cs;
using Sandpins.IconMaker;

// Writes assets/Icon/sandpins.png (window and desktop icon) and packaging/windows/sandpins.ico (the Windows
// program's icon: PNG images inside an ICO directory, which Windows reads since Vista).
var root = args.Length > 0 ? args[0] : FindRepoRoot();
var png = Path.Combine(root, "assets", "Icon", "sandpins.png");
var ico = Path.Combine(root, "packaging", "windows", "sandpins.ico");
Directory.CreateDirectory(Path.GetDirectoryName(png)!);
Directory.CreateDirectory(Path.GetDirectoryName(ico)!);
File.WriteAllBytes(png, IconImages.Png(256));
File.WriteAllBytes(ico, IconImages.Ico([16, 24, 32, 48, 64, 128, 256]));
Console.WriteLine($"wrote {png} and {ico}");

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Sandpins.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run from inside the repository, or pass its folder");
}

namespace Sandpins.IconMaker
{
    public static unsafe class IconImages
    {
        /// <summary>Sub-samples per pixel side: 4 × 4 samples smooth every edge.</summary>
        private const int Supersample = 4;

        /// <summary>The icon drawn at <paramref name="size"/> pixels square, as PNG bytes.</summary>
        public static byte[] Png(int size)
        {
            var image = Raylib.GenImageColor(size, size, Color.Blank);
            var pixels = (Color*)image.Data;
            for (int py = 0; py < size; py++)
                for (int px = 0; px < size; px++)
                {
                    var sum = System.Numerics.Vector4.Zero;
                    for (int sy = 0; sy < Supersample; sy++)
                        for (int sx = 0; sx < Supersample; sx++)
                        {
                            var c = IconArt.At((px + (sx + 0.5f) / Supersample) / size, (py + (sy + 0.5f) / Supersample) / size);
                            sum += new System.Numerics.Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W); // premultiplied, so edges blend right
                        }
                    sum /= Supersample * Supersample;
                    float a = sum.W;
                    byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
                    pixels[py * size + px] = a <= 0 ? Color.Blank : new Color(B(sum.X / a), B(sum.Y / a), B(sum.Z / a), B(a));
                }
            int length;
            byte* data;
            fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &length);
            var bytes = new ReadOnlySpan<byte>(data, length).ToArray();
            Raylib.MemFree(data);
            Raylib.UnloadImage(image);
            return bytes;
        }

        /// <summary>An ICO file holding the icon at each size, each image stored as PNG.</summary>
        public static byte[] Ico(int[] sizes)
        {
            var images = sizes.Select(Png).ToArray();
            using var stream = new MemoryStream();
            using var w = new BinaryWriter(stream);
            w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Length); // reserved, type 1 = icon, count
            int offset = 6 + 16 * images.Length;
            for (int i = 0; i < images.Length; i++)
            {
                byte side = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 means 256
                w.Write(side); w.Write(side); w.Write((byte)0); w.Write((byte)0); // width, height, palette, reserved
                w.Write((ushort)1); w.Write((ushort)32); // colour planes, bits per pixel
                w.Write(images[i].Length); w.Write(offset);
                offset += images[i].Length;
            }
            foreach (var image in images) w.Write(image);
            w.Flush();
            return stream.ToArray();
        }
    }
}
