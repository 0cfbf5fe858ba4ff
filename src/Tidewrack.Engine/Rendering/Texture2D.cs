namespace Tidewrack.Engine;

/// <summary>An RGBA picture made or changed at run time (the map picture) or read from a PNG file under
/// "textures/" in the data folder. Pixel (0, 0) is the bottom left. Changes reach the screen after
/// <see cref="Apply"/>, which bumps <see cref="Version"/>.</summary>
public sealed class Texture2D : ISharedAsset
{
    private Color[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"Texture size {width} × {height} is not positive; using 1 × 1.");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }

        Width = width;
        Height = height;
        pixels = new Color[width * height];
        Array.Fill(pixels, Color.White);
    }

    public const string TexturesFolder = "textures";

    /// <summary>The picture "textures/NAME.png" of the data folder, as scene files name textures; a missing or
    /// unreadable file, or a name that leaves the folder, gives a white 1 × 1 picture and a logged error.</summary>
    public Texture2D(string name)
        : this(1, 1)
    {
        Name = name;
        var path = DataFiles.Resolve(Path.Combine(Application.DataPath, TexturesFolder), name, ".png", "Texture");
        if (path == null)
        {
            Apply();
            return;
        }

        try
        {
            var (w, h, rgba) = PngReader.Decode(File.ReadAllBytes(path));
            Width = w;
            Height = h;
            pixels = new Color[w * h];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var o = ((h - 1 - y) * w + x) * 4;
                    pixels[y * w + x] = new Color(rgba[o] / 255f, rgba[o + 1] / 255f, rgba[o + 2] / 255f, rgba[o + 3] / 255f);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Texture '{name}' cannot be read from {TexturesFolder}/{name}.png: {ex.Message}");
        }

        Apply();
    }

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    /// <summary>Nearest-pixel sampling when true (crisp map cells), smooth otherwise.</summary>
    public bool PointFilter { get; set; }

    /// <summary>Counts <see cref="Apply"/> calls; a host re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) =>
        (uint)x < (uint)Width && (uint)y < (uint)Height ? pixels[y * Width + x] : Color.Clear;

    /// <summary>Sets one pixel; coordinates outside the picture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            pixels[y * Width + x] = color;
        }
    }

    /// <summary>Every pixel, row by row from the bottom; an array of the wrong length is refused with an error.</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != pixels.Length)
        {
            Log.Error($"Texture '{Name}': {colors.Length} pixels given for a {Width} × {Height} picture.");
            return;
        }

        Array.Copy(colors, pixels, pixels.Length);
    }

    public Color[] GetPixels() => (Color[])pixels.Clone();

    public void Fill(Color color) => Array.Fill(pixels, color);

    public void Apply() => Version++;

    /// <summary>The pixels as 8-bit RGBA, bottom row first (so texture coordinate v = 0 is the bottom).</summary>
    public byte[] ToRgba32()
    {
        var bytes = new byte[pixels.Length * 4];
        var o = 0;
        foreach (var c in pixels)
        {
            bytes[o++] = ToByte(c.R);
            bytes[o++] = ToByte(c.G);
            bytes[o++] = ToByte(c.B);
            bytes[o++] = ToByte(c.A);
        }

        return bytes;
    }

    public static byte ToByte(float v) => (byte)MathF.Round(MathX.Clamp01(v) * 255f);
}
