using System.Runtime.InteropServices;
using Orchard.Platform.Media;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// The pictures on the graphics card, premultiplied (they filter without dark fringes).
/// Small pictures share one atlas so that a frame of many items draws in few batches; large
/// ones (backgrounds, panels) get textures of their own. The pictures known at start-up are
/// packed, premultiplied and given their smaller sizes on the CPU and uploaded once
/// (<see cref="Preload"/>); one that comes later is added on first use.
/// </summary>
internal sealed unsafe class PictureTextures : IDisposable
{
    private const int AtlasSize = 2048;
    private const int MaxAtlasSide = 512;
    private const int Padding = 6;

    private readonly Dictionary<Picture, (bool InAtlas, Texture2D Own, Rectangle Region)> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _own = [];
    private Texture2D _atlas;
    private bool _atlasChanged;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    /// <summary>Where <paramref name="picture"/> is: its texture and the region of it.</summary>
    public (Texture2D Texture, Rectangle Region) Get(Picture picture)
    {
        if (!_placed.TryGetValue(picture, out var placed))
        {
            byte[] pixels = Premultiply(picture);
            placed = picture.Width <= MaxAtlasSide && picture.Height <= MaxAtlasSide && TryReserve(picture.Width, picture.Height, out int x, out int y)
                ? (true, PutInAtlas(pixels, x, y, picture.Width, picture.Height), new Rectangle(x, y, picture.Width, picture.Height))
                : (false, Upload(pixels, picture.Width, picture.Height), new Rectangle(0, 0, picture.Width, picture.Height));
            _placed[picture] = placed;
        }

        return (placed.InAtlas ? _atlas : placed.Own, placed.Region);
    }

    /// <summary>
    /// Places every picture not yet placed: the atlas and each large picture's texture are
    /// uploaded once, with all their smaller sizes, from staging memory that is freed at once.
    /// </summary>
    public void Preload(IReadOnlyList<Picture> pictures)
    {
        var fresh = pictures.Where(p => !_placed.ContainsKey(p)).Distinct(ReferenceEqualityComparer.Instance).Cast<Picture>()
            .OrderByDescending(p => p.Height).ThenByDescending(p => p.Width).ToArray();
        var small = new List<(Picture Picture, int X, int Y)>();
        var large = new List<Picture>();
        foreach (var picture in fresh)
        {
            if (_atlas.Id == 0 && picture.Width <= MaxAtlasSide && picture.Height <= MaxAtlasSide && TryReserve(picture.Width, picture.Height, out int x, out int y))
            {
                small.Add((picture, x, y));
                _placed[picture] = (true, default, new Rectangle(x, y, picture.Width, picture.Height));
            }
            else
            {
                large.Add(picture);
            }
        }

        if (small.Count > 0)
        {
            _atlas = UploadWithMips(AtlasSize, AtlasSize, small);
        }

        foreach (var picture in large)
        {
            var texture = UploadWithMips(picture.Width, picture.Height, [(picture, 0, 0)]);
            _own.Add(texture);
            _placed[picture] = (false, texture, new Rectangle(0, 0, picture.Width, picture.Height));
        }
    }

    /// <summary>Rebuilds the atlas's smaller sizes after pictures were added; once, before a frame draws.</summary>
    public void Commit()
    {
        if (_atlasChanged)
        {
            _atlasChanged = false;
            Raylib.GenTextureMipmaps(ref _atlas);
            Raylib.SetTextureFilter(_atlas, TextureFilter.Trilinear);
        }
    }

    public void Dispose()
    {
        if (_atlas.Id != 0)
        {
            Raylib.UnloadTexture(_atlas);
        }

        foreach (var texture in _own)
        {
            Raylib.UnloadTexture(texture);
        }

        _placed.Clear();
        _own.Clear();
    }

    private static byte[] Premultiply(Picture picture)
    {
        var premultiplied = new byte[picture.Rgba.Length];
        fixed (byte* target = premultiplied)
        {
            PremultiplyInto(picture, target, picture.Width);
        }

        return premultiplied;
    }

    /// <summary>Shelf packing: left to right along a shelf, a new shelf when the row is full.</summary>
    private bool TryReserve(int width, int height, out int x, out int y)
    {
        int w = width + 2 * Padding;
        int h = height + 2 * Padding;
        if (_shelfX + w > AtlasSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }

        if (_shelfY + h > AtlasSize)
        {
            x = y = 0;
            return false;
        }

        x = _shelfX + Padding;
        y = _shelfY + Padding;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private Texture2D PutInAtlas(byte[] pixels, int x, int y, int width, int height)
    {
        if (_atlas.Id == 0)
        {
            // Transparent to start with, so the padding around each picture stays clear.
            var blank = Raylib.GenImageColor(AtlasSize, AtlasSize, new Color(0, 0, 0, 0));
            _atlas = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
        }

        fixed (byte* data = pixels)
        {
            Raylib.UpdateTextureRec(_atlas, new Rectangle(x, y, width, height), data);
        }

        _atlasChanged = true;
        return _atlas;
    }

    /// <summary>One upload of a texture holding <paramref name="parts"/>, premultiplied, and every smaller size down to one pixel.</summary>
    private static Texture2D UploadWithMips(int width, int height, List<(Picture Picture, int X, int Y)> parts)
    {
        long size = MipChain.Size(width, height, out int levels);
        byte* chain = (byte*)NativeMemory.AllocZeroed((nuint)size);
        try
        {
            nint target = (nint)chain;
            Parallel.ForEach(parts, part => PremultiplyInto(part.Picture, (byte*)target + (((long)part.Y * width) + part.X) * 4, width));
            MipChain.Fill(chain, width, height);
            var texture = Raylib.LoadTextureFromImage(new Image { Data = chain, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    private static void PremultiplyInto(Picture picture, byte* target, int stride)
    {
        byte[] rgba = picture.Rgba;
        for (int y = 0; y < picture.Height; y++)
        {
            byte* row = target + ((long)y * stride * 4);
            for (int x = 0, i = y * picture.Width * 4; x < picture.Width; x++, i += 4)
            {
                int a = rgba[i + 3];
                row[x * 4] = (byte)((rgba[i] * a + 127) / 255);
                row[(x * 4) + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                row[(x * 4) + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
                row[(x * 4) + 3] = (byte)a;
            }
        }
    }

    private Texture2D Upload(byte[] pixels, int width, int height)
    {
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _own.Add(texture);
        return texture;
    }
}
