namespace Orchard.Platform.Media;

/// <summary>
/// An RGBA image made by code at start-up. Pixels are 8-bit straight-alpha RGBA, rows top to
/// bottom. The backend uploads each picture once and reuses the texture.
/// </summary>
public sealed class Picture
{
    private bool? _opaque;

    public Picture(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Name for logs and debugging.</summary>
    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × height × 4 bytes.</summary>
    public byte[] Rgba { get; }

    /// <summary>Every pixel is fully opaque: what it covers cannot be seen. Worked out once.</summary>
    public bool IsOpaque => _opaque ??= AllOpaque(Rgba);

    /// <summary>The pixel at (x, y) as a colour.</summary>
    public Rgba GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Rgba(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
    }

    public override string ToString() => $"{Name} {Width}x{Height}";

    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return true;
    }
}
