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
    private readonly ShelfPacker _shelves = new(AtlasSize, AtlasSize, Padding, gap: 0);

    /// <summary>Where <paramref name="picture"/> is: its texture and the region of it.</summary>
    public (Texture2D Texture, Rectangle Region) Get(Picture picture)
    {
        if (!_placed.TryGetValue(picture, out var placed))
        {
            byte[] pixels = Premultiply(picture.Rgba);
            placed = picture.Width <= MaxAtlasSide && picture.Height <= MaxAtlasSide && _shelves.TryReserve(picture.Width, picture.Height, out int x, out int y)
                ? (true, PutInAtlas(pixels, x, y, picture.Width, picture.Height), new Rectangle(x, y, picture.Width, picture.Height))
                : (false, Upload(pixels, picture.Width, picture.Height), new Rectangle(0, 0, picture.Width, picture.Height));
            _placed[picture] = placed;
        }

        return (placed.InAtlas ? _atlas : placed.Own, placed.Region);
    }

    /// <summary>Places every picture not yet placed: the atlas and each large picture's texture are uploaded once, with all their smaller sizes.</summary>
    public void Preload(IReadOnlyList<Picture> pictures)
    {
        var fresh = pictures.Where(p => !_placed.ContainsKey(p)).Distinct(ReferenceEqualityComparer.Instance).Cast<Picture>()
            .OrderByDescending(p => p.Height).ThenByDescending(p => p.Width).ToArray();
        var premultiplied = new byte[fresh.Length][];
        Parallel.For(0, fresh.Length, i => premultiplied[i] = Premultiply(fresh[i].Rgba));
        var atlas = _atlas.Id == 0 ? new byte[AtlasSize * AtlasSize * 4] : null;
        var large = new List<int>();
        for (int i = 0; i < fresh.Length; i++)
        {
            var picture = fresh[i];
            if (atlas is not null && picture.Width <= MaxAtlasSide && picture.Height <= MaxAtlasSide && _shelves.TryReserve(picture.Width, picture.Height, out int x, out int y))
            {
                for (int row = 0; row < picture.Height; row++)
                {
                    Array.Copy(premultiplied[i], row * picture.Width * 4, atlas, ((y + row) * AtlasSize + x) * 4, picture.Width * 4);
                }

                _placed[picture] = (true, default, new Rectangle(x, y, picture.Width, picture.Height));
            }
            else
            {
                large.Add(i);
            }
        }

        if (atlas is not null)
        {
            _atlas = UploadWithMips(atlas, AtlasSize, AtlasSize);
        }

        foreach (int i in large)
        {
            var picture = fresh[i];
            var texture = UploadWithMips(premultiplied[i], picture.Width, picture.Height);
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

    private static byte[] Premultiply(byte[] rgba)
    {
        var premultiplied = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            premultiplied[i] = (byte)((rgba[i] * a + 127) / 255);
            premultiplied[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            premultiplied[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            premultiplied[i + 3] = (byte)a;
        }

        return premultiplied;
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

    /// <summary>One upload of the picture and every smaller size down to one pixel, each a box-filtered half of the one before.</summary>
    private static Texture2D UploadWithMips(byte[] pixels, int width, int height)
    {
        var chain = MipChain.Build(pixels, width, height, out int levels);
        Texture2D texture;
        fixed (byte* data = chain)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 });
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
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
