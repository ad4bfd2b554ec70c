using System.Runtime.InteropServices;
using Orchard.Platform.Media;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// The pictures on the graphics card, premultiplied (they filter without dark fringes).
/// Small pictures share one atlas so that a frame of many items draws in few batches; large
/// ones (backgrounds, panels) get textures of their own. The atlas and the large pictures of
/// the first screens are packed, premultiplied and given their smaller sizes on the CPU at
/// start-up and uploaded once (<see cref="Preload"/>); the other large ones are painted and
/// staged so only when a screen that shows them is about to open (<see cref="Ahead"/>). A
/// staged texture goes up when one of its pictures is first drawn, or else one that is ready
/// each frame. A picture drawn that nobody asked for is added on first use.
/// </summary>
internal sealed unsafe class PictureTextures : IDisposable
{
    private const int AtlasSize = 2048;
    private const int AtlasHeightStep = 512;
    private const int MaxAtlasSide = 512;
    private const int Padding = 6;

    /// <summary>
    /// How the pictures are sampled: smoothly within the nearest of their sizes. Blending the two
    /// nearest sizes as well (trilinear) looks the same here, the art being soft and mostly drawn
    /// at one of its sizes, and costs the software renderer a fifth of every frame.
    /// </summary>
    internal const TextureFilter Filter = TextureFilter.Bilinear;

    private readonly Dictionary<Picture, (bool InAtlas, Texture2D Own, Rectangle Region, InkBounds? Ink)> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _own = [];
    private readonly List<StagedUpload> _waiting = [];
    private readonly Dictionary<Picture, StagedUpload> _waitingFor = new(ReferenceEqualityComparer.Instance);
    private Texture2D _atlas;
    private Task _lastAhead = Task.CompletedTask;
    private ArtCache? _cache;
    private bool _atlasChanged;
    private bool _uploadedOnDemand;
    private ShelfPacker _shelf = NewShelfPacker();

    /// <summary>
    /// Pictures placed since the preload: each one costs its upload and, in the atlas, new
    /// smaller sizes of the whole atlas made by the graphics card (about 0.1 s the first time).
    /// </summary>
    public int PlacedLate { get; private set; }

    /// <summary>A picture asked for in this frame was uploaded then, before <see cref="Commit"/>.</summary>
    public bool UploadedOnDemand => _uploadedOnDemand;

    /// <summary>Where <paramref name="picture"/> is: its texture and the region of it.</summary>
    public (Texture2D Texture, Rectangle Region) Get(Picture picture)
    {
        var (texture, region, _) = Find(picture);
        return (texture, region);
    }

    /// <summary>
    /// Where <paramref name="picture"/> is, and where its region shows anything: none for a
    /// picture added late, whose smaller sizes the graphics card made.
    /// </summary>
    public (Texture2D Texture, Rectangle Region, InkBounds? Ink) Find(Picture picture)
    {
        if (!_placed.TryGetValue(picture, out var placed))
        {
            if (_waitingFor.TryGetValue(picture, out var staged))
            {
                Upload(staged);
                _uploadedOnDemand = true;
                placed = _placed[picture];
            }
            else
            {
                PlacedLate++;
                byte[] pixels = Premultiply(picture);
                placed = picture.Width <= MaxAtlasSide && picture.Height <= MaxAtlasSide && _shelf.TryReserve(picture.Width, picture.Height, out int x, out int y)
                    ? (true, PutInAtlas(pixels, x, y, picture.Width, picture.Height), new Rectangle(x, y, picture.Width, picture.Height), null)
                    : (false, Upload(pixels, picture.Width, picture.Height), new Rectangle(0, 0, picture.Width, picture.Height), null);
                _placed[picture] = placed;
            }
        }

        return (placed.InAtlas ? _atlas : placed.Own, placed.Region, placed.Ink);
    }

    /// <summary>
    /// Packs the small ones of <paramref name="pictures"/> into the atlas, premultiplies them and
    /// makes their smaller sizes in native staging memory, off the graphics thread, and so each
    /// large one that <paramref name="opening"/> holds on a task of its own, and lets the
    /// pictures' own pixels go; <see cref="Preload"/> takes them for upload.
    /// </summary>
    public static Staged Stage(IReadOnlyList<Picture> pictures, IReadOnlyList<Picture> opening, ArtCache? cache)
    {
        var ordered = pictures.Distinct(ReferenceEqualityComparer.Instance).Cast<Picture>().OrderByDescending(p => p.Height).ThenByDescending(p => p.Width).ToArray();
        // The atlas is only as tall as its pictures need, in steps that keep each texel of every
        // smaller size (but the last few) over the same pixels as in a square atlas.
        int height = Math.Clamp((Pack(ordered, NewShelfPacker(AtlasSize)).Shelf.UsedHeight + AtlasHeightStep - 1) / AtlasHeightStep * AtlasHeightStep, AtlasHeightStep, AtlasSize);
        var (shelf, small, own) = Pack(ordered, NewShelfPacker(height));
        // The atlas first: the largest, and the one the first frames draw from.
        List<StagedUpload> textures = [new(small, Task.Run(() => StagedTexture.Fill(AtlasSize, height, small, inAtlas: true, cache)))];
        textures.AddRange(own.Where(picture => opening.Contains(picture, ReferenceEqualityComparer.Instance)).Select(picture => StageOwn(picture, Task.CompletedTask, cache)));
        // The painted pixels are garbage once staged: collected and given back before the window's
        // first frames add their own memory, not whenever the collector would next look.
        Task.WhenAll(textures.Select(t => t.Pixels)).ContinueWith(_ => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true), TaskScheduler.Default);
        return new Staged(textures, shelf, cache);
    }

    /// <summary>A picture with a texture of its own, painted and staged on another core once <paramref name="after"/> is done.</summary>
    private static StagedUpload StageOwn(Picture picture, Task after, ArtCache? cache) =>
        new([(picture, 0, 0)], after.ContinueWith(_ => StagedTexture.Fill(picture.Width, picture.Height, [(picture, 0, 0)], inAtlas: false, cache), TaskScheduler.Default));

    /// <summary>Places the pictures in the atlas as far as they fit, by the order given; the rest get textures of their own.</summary>
    private static (ShelfPacker Shelf, List<(Picture Picture, int X, int Y)> Small, List<Picture> Own) Pack(Picture[] pictures, ShelfPacker shelf)
    {
        var small = new List<(Picture Picture, int X, int Y)>();
        var own = new List<Picture>();
        foreach (var picture in pictures)
        {
            if (picture.Width <= MaxAtlasSide && picture.Height <= MaxAtlasSide && shelf.TryReserve(picture.Width, picture.Height, out int x, out int y))
            {
                small.Add((picture, x, y));
            }
            else
            {
                own.Add(picture);
            }
        }

        return (shelf, small, own);
    }

    /// <summary>Takes staged pictures for upload, each texture once with all its smaller sizes, freeing the staging memory; before any picture is placed.</summary>
    public void Preload(Staged staged)
    {
        if (_placed.Count > 0 || _atlas.Id != 0 || _waiting.Count > 0)
        {
            throw new InvalidOperationException("pictures are preloaded before any is placed");
        }

        foreach (var texture in staged.Textures)
        {
            _waiting.Add(texture);
            foreach (var (picture, _, _) in texture.Parts)
            {
                _waitingFor[picture] = texture;
            }
        }

        _shelf = staged.Shelf;
        _cache = staged.Cache;
    }

    /// <summary>A screen about to open shows <paramref name="picture"/>: it is staged now unless it is on the graphics card or on its way there.</summary>
    public void Ahead(Picture picture)
    {
        if (!_placed.ContainsKey(picture) && !_waitingFor.ContainsKey(picture))
        {
            // One after the other: the screens they are for are a step away, and each painting
            // holds its picture three times over (canvas, pixels, staging) until it is done.
            var staged = StageOwn(picture, _lastAhead, _cache);
            _lastAhead = staged.Pixels;
            _waiting.Add(staged);
            _waitingFor[picture] = staged;
        }
    }

    /// <summary>
    /// Once before a frame draws: uploads one staged texture that is ready unless the frame
    /// already uploaded one it draws, and rebuilds the atlas's smaller sizes after pictures were added.
    /// </summary>
    public void Commit()
    {
        if (!_uploadedOnDemand)
        {
            UploadOneReady();
        }

        _uploadedOnDemand = false;

        if (_atlasChanged)
        {
            _atlasChanged = false;
            Raylib.GenTextureMipmaps(ref _atlas);
            Raylib.SetTextureFilter(_atlas, Filter);
        }
    }

    /// <summary>Uploads one staged texture whose staging is done; false when none is ready.</summary>
    public bool UploadOneReady()
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].Pixels.IsCompleted)
            {
                Upload(_waiting[i]);
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        foreach (var waiting in _waiting)
        {
            waiting.Pixels.GetAwaiter().GetResult().Free();
        }

        _waiting.Clear();
        _waitingFor.Clear();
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

    /// <summary>Uploads a staged texture, waiting for its staging when it is not done yet.</summary>
    private void Upload(StagedUpload waiting)
    {
        var texture = waiting.Pixels.GetAwaiter().GetResult();
        var uploaded = texture.Upload();
        if (texture.InAtlas)
        {
            _atlas = uploaded;
        }
        else
        {
            _own.Add(uploaded);
        }

        for (int i = 0; i < texture.Parts.Count; i++)
        {
            var (picture, x, y) = texture.Parts[i];
            _placed[picture] = (texture.InAtlas, texture.InAtlas ? default : uploaded, new Rectangle(x, y, picture.Width, picture.Height), texture.Ink[i]);
            _waitingFor.Remove(picture);
        }

        _waiting.Remove(waiting);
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

    /// <summary>Every texel of the region (premultiplied, its alpha as painted) is opaque.</summary>
    private static bool IsOpaque(byte* region, int stride, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            if (!Picture.AllOpaque(new ReadOnlySpan<byte>(region + ((long)y * stride * 4), width * 4)))
            {
                return false;
            }
        }

        return true;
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
        Raylib.SetTextureFilter(texture, Filter);
        _own.Add(texture);
        return texture;
    }

    /// <summary>Pictures packed and premultiplied in staging memory, waiting for their one upload.</summary>
    internal sealed class Staged(IReadOnlyList<StagedUpload> textures, ShelfPacker shelf, ArtCache? cache)
    {
        public IReadOnlyList<StagedUpload> Textures { get; } = textures;

        /// <summary>Where the atlas's free room starts, for pictures that come later.</summary>
        public ShelfPacker Shelf { get; } = shelf;

        /// <summary>Where the pictures staged later are looked for and kept.</summary>
        public ArtCache? Cache { get; } = cache;
    }

    /// <summary>A texture being staged on another core, and the pictures it holds.</summary>
    internal sealed class StagedUpload(IReadOnlyList<(Picture Picture, int X, int Y)> parts, Task<StagedTexture> pixels)
    {
        public IReadOnlyList<(Picture Picture, int X, int Y)> Parts { get; } = parts;

        public Task<StagedTexture> Pixels { get; } = pixels;
    }

    /// <summary>One texture's pixels and all its smaller sizes in native memory, freed by its upload.</summary>
    internal sealed class StagedTexture
    {
        private byte* _chain;

        private StagedTexture(byte* chain, int width, int height, int levels, List<(Picture Picture, int X, int Y)> parts, InkBounds[] ink, bool inAtlas)
        {
            _chain = chain;
            Width = width;
            Height = height;
            Levels = levels;
            Parts = parts;
            Ink = ink;
            InAtlas = inAtlas;
        }

        public int Width { get; }

        public int Height { get; }

        public int Levels { get; }

        public bool InAtlas { get; }

        public IReadOnlyList<(Picture Picture, int X, int Y)> Parts { get; }

        /// <summary>Where each part shows anything, at every size, in the order of <see cref="Parts"/>.</summary>
        public IReadOnlyList<InkBounds> Ink { get; }

        /// <summary>The texture of <paramref name="parts"/> where they stand, read from <paramref name="cache"/> when it has it, else painted (and kept there).</summary>
        public static StagedTexture Fill(int width, int height, List<(Picture Picture, int X, int Y)> parts, bool inAtlas, ArtCache? cache)
        {
            long size = MipChain.Size(width, height, 4, out int levels);
            byte* chain = (byte*)NativeMemory.Alloc((nuint)size);
            nint target = (nint)chain;
            string? file = cache?.FileFor(width, height, parts);
            if (file is not null && ArtCache.TryRead(file, chain, size))
            {
                // Unpainted: each picture is told what painting it would have told.
                Parallel.ForEach(parts, part => part.Picture.KnowOpacity(IsOpaque((byte*)target + ((((long)part.Y * width) + part.X) * 4), width, part.Picture.Width, part.Picture.Height)));
            }
            else
            {
                NativeMemory.Clear(chain, (nuint)size);
                Parallel.ForEach(parts, part =>
                {
                    PremultiplyInto(part.Picture, (byte*)target + ((((long)part.Y * width) + part.X) * 4), width);
                    // The staging copy is the one kept; the picture paints itself again if another window needs it.
                    part.Picture.ForgetPixels();
                });
                MipChain.Fill(chain, width, height, 4);
                if (file is not null)
                {
                    cache!.Write(file, chain, size);
                }
            }

            var ink = new InkBounds[parts.Count];
            Parallel.For(0, parts.Count, i =>
            {
                var (picture, x, y) = parts[i];
                ink[i] = InkBounds.Find((byte*)target, width, height, levels, x, y, picture.Width, picture.Height);
            });
            return new StagedTexture(chain, width, height, levels, parts, ink, inAtlas);
        }

        /// <summary>Uploads on the graphics thread and frees the staging memory.</summary>
        public Texture2D Upload()
        {
            if (_chain is null)
            {
                throw new InvalidOperationException("this texture was uploaded already");
            }

            var texture = TextureStorage.Upload(_chain, Width, Height, Levels, PixelFormat.UncompressedR8G8B8A8, Filter);
            Free();
            return texture;
        }

        /// <summary>Frees the staging memory; a texture never uploaded is freed so.</summary>
        public void Free()
        {
            NativeMemory.Free(_chain);
            _chain = null;
        }
    }

    private static ShelfPacker NewShelfPacker(int height = AtlasSize) => new(AtlasSize, height, Padding, gap: 0);
}
