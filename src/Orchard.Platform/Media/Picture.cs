namespace Orchard.Platform.Media;

/// <summary>
/// An RGBA image made by code. Pixels are 8-bit straight-alpha RGBA, rows top to bottom. The
/// backend uploads each picture once and reuses the texture.
/// </summary>
public sealed class Picture
{
    private readonly Func<byte[]>? _paint;
    private readonly Lock _painting = new();
    private byte[]? _rgba;
    private bool? _opaque;

    public Picture(string name, int width, int height, byte[] rgba)
        : this(name, width, height, null, rgba)
    {
    }

    /// <summary>
    /// A picture that <paramref name="paint"/> paints when its pixels are first read (on any
    /// thread, once), and again when read after <see cref="ForgetPixels"/>.
    /// </summary>
    public Picture(string name, int width, int height, Func<byte[]> paint)
        : this(name, width, height, paint, null)
    {
    }

    private Picture(string name, int width, int height, Func<byte[]>? paint, byte[]? rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        _paint = paint;
        _rgba = rgba is null ? null : Checked(rgba);
    }

    /// <summary>Name for logs and debugging.</summary>
    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × height × 4 bytes.</summary>
    public byte[] Rgba
    {
        get
        {
            if (Volatile.Read(ref _rgba) is { } rgba)
            {
                return rgba;
            }

            lock (_painting)
            {
                return _rgba ??= Checked(_paint!());
            }
        }
    }

    /// <summary>Every pixel is fully opaque: what it covers cannot be seen. Worked out once.</summary>
    public bool IsOpaque => _opaque ??= AllOpaque(Rgba);

    /// <summary>
    /// Tells the picture whether its pixels are all opaque when a renderer holds them from
    /// elsewhere (kept from an earlier run), so that asking need not paint it; what it already knows stays.
    /// </summary>
    public void KnowOpacity(bool opaque) => _opaque ??= opaque;

    /// <summary>The pixel at (x, y) as a colour.</summary>
    public Rgba GetPixel(int x, int y)
    {
        byte[] rgba = Rgba;
        int i = (y * Width + x) * 4;
        return new Rgba(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }

    /// <summary>
    /// Lets the pixels go once a renderer holds its own copy, when the picture can paint them
    /// again; a picture made from given pixels keeps them.
    /// </summary>
    public void ForgetPixels()
    {
        if (_paint is null)
        {
            return;
        }

        // Drawing asks this every frame: it must not paint the picture again.
        _ = IsOpaque;
        lock (_painting)
        {
            _rgba = null;
        }
    }

    public override string ToString() => $"{Name} {Width}x{Height}";

    private byte[] Checked(byte[] rgba) => rgba.Length == Width * Height * 4
        ? rgba
        : throw new ArgumentException($"expected {Width * Height * 4} bytes for {Width}x{Height}, got {rgba.Length}", nameof(rgba));

    /// <summary>Every pixel of <paramref name="rgba"/> (four bytes each, alpha last) is fully opaque.</summary>
    public static bool AllOpaque(ReadOnlySpan<byte> rgba)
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
