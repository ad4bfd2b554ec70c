using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Keeps the bottom of the frame, the cover and the pictures right over it once they stood still
/// for <see cref="StillFrames"/> frames (the board's background and its panel, a menu's backdrop), drawn into
/// a window-sized texture, and copies it into the frame in one go instead of drawing them again.
/// On a software renderer every layer is paid for pixel by pixel, so one copy saves the layers
/// it replaces. A frame whose bottom changes is drawn as usual and kept again once it stands still.
/// </summary>
internal sealed unsafe class UnderlayCache : IDisposable
{
    /// <summary>The most pictures over the cover that are compared and kept, so a frame's compare stays short.</summary>
    private const int MaxLayers = 48;

    /// <summary>Frames the bottom stands still before it is kept: one that keeps changing is never worth keeping.</summary>
    internal const int StillFrames = 30;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const uint ColourBufferBit = 0x4000;
    private const int Nearest = 0x2600;

    // glBlitFramebuffer, where the window library's GL loader keeps it.
    private static readonly nint BlitFunction = TextureStorage.LoaderVariable("BlitFramebuffer");

    private readonly Bottom _last = new();
    private readonly Bottom _held = new();

    // Frames in a row whose bottom was the last frame's, and the fewest pictures that stood still in them.
    private int _stillFrames;
    private int _stillCount;

    private (int Width, int Height) _heldWindow;

    // Where the bottom is drawn when kept, and copied from as it is when the design fills the
    // window. Else it is read back into a plain texture on the next frame, when the drawing is
    // done and nothing waits: the software renderer samples a texture it drew into far slower
    // than an uploaded one, and copying from it cost more than the layers it saved.
    private RenderTexture2D _drawn;
    private Texture2D _copy;

    // The kept bottom is newer than the read-back copy.
    private bool _readBackDue;

    /// <summary>What a frame does with the cache.</summary>
    internal enum Use
    {
        /// <summary>Draws everything itself.</summary>
        None,

        /// <summary>Copies the kept bottom in.</summary>
        Copy,

        /// <summary>Draws the bottom into the cache first (between <see cref="BeginKeeping"/> and <see cref="EndKeeping"/>), then copies it in.</summary>
        Keep,
    }

    /// <summary>
    /// Compares the frame's bottom with the last frame's and with the kept one: the cover at
    /// <see cref="DrawList.FirstVisible"/> and the pictures from <paramref name="next"/> on;
    /// <c>Count</c> of those pictures come from the cache. <paramref name="fills"/>: the design
    /// fills the window, so the kept bottom is copied by <see cref="TryBlit"/> and needs no read-back.
    /// </summary>
    public (Use Use, int Count) Plan(DrawList frame, int next, int screenWidth, int screenHeight, bool fills)
    {
        if (_readBackDue && !fills)
        {
            ReadBack();
        }

        int candidates = 0;
        while (candidates < MaxLayers && next + candidates < frame.Count && IsKeepable(frame[next + candidates]))
        {
            candidates++;
        }

        int still = _last.Matching(frame, next, candidates);
        _stillCount = _stillFrames == 0 ? still : Math.Min(_stillCount, still);
        _stillFrames = still > 0 ? _stillFrames + 1 : 0;
        _last.Take(frame, next, candidates);

        // The cover alone gains nothing from a copy: keep only when something over it stood still too.
        bool keepMore = _stillFrames >= StillFrames && _stillCount > _held.Count;
        if (!keepMore && _held.Count > 0 && _heldWindow == (screenWidth, screenHeight) && _held.Matching(frame, next, candidates) == _held.Count)
        {
            return (Use.Copy, _held.Count);
        }

        if (_stillFrames < StillFrames || screenWidth <= 0 || screenHeight <= 0)
        {
            return (Use.None, 0);
        }

        if (_drawn.Texture.Width != screenWidth || _drawn.Texture.Height != screenHeight)
        {
            ReleaseDrawn();
            _drawn = DrawTarget(screenWidth, screenHeight);
        }

        _readBackDue = true;
        _held.Take(frame, next, _stillCount);
        _heldWindow = (screenWidth, screenHeight);
        return (Use.Keep, _held.Count);
    }

    /// <summary>
    /// Starts drawing into the cache, with the frame's clip (the design's place in the window) kept.
    /// It starts clear: what the copy lays over the window then blends as the pictures themselves
    /// would, at the cover's soft edge too.
    /// </summary>
    public void BeginKeeping()
    {
        Raylib.BeginTextureMode(_drawn);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
    }

    public void EndKeeping() => Raylib.EndTextureMode();

    /// <summary>Copies the kept bottom into the window's design area, pixel for pixel, blending over what is there.</summary>
    public void Draw(int x0, int y0, int width, int height)
    {
        var texture = _readBackDue ? _drawn.Texture : _copy;
        // Render textures are stored upside down, and so is what was read back from one.
        var source = new Rectangle(x0, texture.Height - y0 - height, width, -height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(x0, y0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    /// <summary>
    /// Copies the kept bottom into the window's design area as it is: nothing sampled and nothing
    /// blended, so the software renderer copies rows of memory. For a frame whose design fills the
    /// window, before anything else is drawn (nothing waits on it, and no clear is needed under it);
    /// false when the window library has no such copy.
    /// </summary>
    public bool TryBlit(int x0, int y0, int width, int height)
    {
        if (BlitFunction == 0 || *(nint*)BlitFunction == 0 || _drawn.Id == 0)
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _drawn.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Both are stored bottom-up and the same size: each row lands where it was drawn.
        int bottom = _drawn.Texture.Height - y0 - height;
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)*(nint*)BlitFunction)(
            x0, bottom, x0 + width, bottom + height, x0, bottom, x0 + width, bottom + height, ColourBufferBit, Nearest);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return true;
    }

    public void Dispose()
    {
        ReleaseDrawn();
        if (_copy.Id != 0)
        {
            Raylib.UnloadTexture(_copy);
        }
    }

    /// <summary>Pictures drawn with no effect: an effect's shader changes with time, so its picture never stands still.</summary>
    private static bool IsKeepable(in DrawCommand command) => command.Kind == DrawKind.Picture && command.Effects == SpriteEffects.None;

    /// <summary>A colour texture to draw into, with no depth buffer: the frame's pictures use none.</summary>
    private static RenderTexture2D DrawTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private void ReadBack()
    {
        var pixels = Raylib.LoadImageFromTexture(_drawn.Texture);
        if (_copy.Width != pixels.Width || _copy.Height != pixels.Height)
        {
            if (_copy.Id != 0)
            {
                Raylib.UnloadTexture(_copy);
            }

            _copy = Raylib.LoadTextureFromImage(pixels);
        }
        else
        {
            Raylib.UpdateTexture(_copy, pixels.Data);
        }

        Raylib.UnloadImage(pixels);
        _readBackDue = false;
    }

    private void ReleaseDrawn()
    {
        if (_drawn.Id != 0)
        {
            Raylib.UnloadRenderTexture(_drawn);
            _drawn = default;
        }
    }

    /// <summary>A frame's bottom as it was: its cover, the cover's tint and the pictures right over it.</summary>
    private sealed class Bottom
    {
        private readonly DrawCommand[] _pictures = new DrawCommand[MaxLayers];
        private DrawCommand _cover;
        private Rgba _tint;

        /// <summary>Pictures taken over the cover; none before the first.</summary>
        public int Count { get; private set; }

        public void Take(DrawList frame, int next, int count)
        {
            _cover = frame[frame.FirstVisible];
            _tint = frame.CoverTint;
            Count = count;
            frame.CopyTo(next, _pictures, count);
        }

        /// <summary>How many of these pictures, up to <paramref name="limit"/>, the frame draws the same from <paramref name="next"/> on, over the same cover (none over another).</summary>
        public int Matching(DrawList frame, int next, int limit)
        {
            if (Count == 0 || !frame[frame.FirstVisible].SameAs(_cover) || frame.CoverTint != _tint)
            {
                return 0;
            }

            int count = Math.Min(limit, Count);
            int same = 0;
            while (same < count && frame[next + same].SameAs(_pictures[same]))
            {
                same++;
            }

            return same;
        }
    }
}
