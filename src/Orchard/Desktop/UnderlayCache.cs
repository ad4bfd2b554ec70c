using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Keeps the bottom of the frame, the cover and the pictures right over it that stood still
/// since the last frame (the board's background and its panel, a menu's backdrop), drawn into
/// a window-sized texture, and copies it into the frame in one go instead of drawing them again.
/// On a software renderer every layer is paid for pixel by pixel, so one copy saves the layers
/// it replaces. A frame whose bottom changes is drawn as usual and kept again once it stands still.
/// </summary>
internal sealed unsafe class UnderlayCache : IDisposable
{
    /// <summary>The most pictures over the cover that are compared and kept, so a frame's compare stays short.</summary>
    internal const int MaxLayers = 48;

    private readonly DrawCommand[] _last = new DrawCommand[MaxLayers];
    private readonly DrawCommand[] _held = new DrawCommand[MaxLayers];
    private int _lastCount = -1;
    private DrawCommand _lastCover;
    private Rgba _lastTint;
    private int _heldCount = -1;
    private DrawCommand _heldCover;
    private Rgba _heldTint;
    private RenderTexture2D _target;

    // The kept bottom read back into a plain texture: llvmpipe samples a texture it drew into far
    // slower than one uploaded (the copy cost more than the layers it saved). Read on the frame
    // after keeping, when the drawing into it is done and nothing waits.
    private Texture2D _uploaded;
    private bool _uploadedCurrent;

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
    /// <c>Count</c> of those pictures come from the cache.
    /// </summary>
    public (Use Use, int Count) Plan(DrawList frame, int next, int screenWidth, int screenHeight)
    {
        if (_heldCount >= 0 && !_uploadedCurrent)
        {
            Upload();
        }

        ref readonly var cover = ref frame[frame.FirstVisible];
        var tint = frame.CoverTint;
        int candidates = 0;
        while (candidates < MaxLayers && next + candidates < frame.Count && IsKeepable(frame[next + candidates]))
        {
            candidates++;
        }

        int still = _lastCount >= 0 && cover.SameAs(_lastCover) && tint == _lastTint ? Matching(frame, next, _last, Math.Min(candidates, _lastCount)) : -1;
        _lastCover = cover;
        _lastTint = tint;
        _lastCount = candidates;
        frame.CopyTo(next, _last, candidates);

        bool sameWindow = _target.Texture.Width == screenWidth && _target.Texture.Height == screenHeight;
        if (sameWindow && _heldCount >= 0 && _heldCount <= candidates && still <= _heldCount && cover.SameAs(_heldCover) && tint == _heldTint
            && Matching(frame, next, _held, _heldCount) == _heldCount)
        {
            return (Use.Copy, _heldCount);
        }

        // The cover alone gains nothing from a copy: keep only when something over it stood still too.
        if (still < 1 || screenWidth <= 0 || screenHeight <= 0)
        {
            return (Use.None, 0);
        }

        if (!sameWindow)
        {
            Release();
            _target = Raylib.LoadRenderTexture(screenWidth, screenHeight);
        }

        _heldCover = cover;
        _heldTint = tint;
        _heldCount = still;
        _uploadedCurrent = false;
        frame.CopyTo(next, _held, still);
        return (Use.Keep, still);
    }

    /// <summary>
    /// Starts drawing into the cache, with the frame's clip (the design's place in the window) kept.
    /// It starts clear: what the copy lays over the window then blends as the pictures themselves
    /// would, at the cover's soft edge too.
    /// </summary>
    public void BeginKeeping()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
    }

    public void EndKeeping() => Raylib.EndTextureMode();

    /// <summary>Copies the kept bottom into the window's design area, pixel for pixel.</summary>
    public void Draw(int x0, int y0, int width, int height)
    {
        var texture = _uploadedCurrent ? _uploaded : _target.Texture;
        // Render textures are stored upside down, and so is what was read from one.
        var source = new Rectangle(x0, texture.Height - y0 - height, width, -height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(x0, y0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    public void Dispose() => Release();

    /// <summary>Pictures drawn with no effect: an effect's shader changes with time, so its picture never stands still.</summary>
    private static bool IsKeepable(in DrawCommand command) => command.Kind == DrawKind.Picture && command.Effects == SpriteEffects.None;

    /// <summary>How many of the first <paramref name="count"/> commands from <paramref name="next"/> are the same as <paramref name="kept"/>'s.</summary>
    private static int Matching(DrawList frame, int next, DrawCommand[] kept, int count)
    {
        int same = 0;
        while (same < count && frame[next + same].SameAs(kept[same]))
        {
            same++;
        }

        return same;
    }

    private void Upload()
    {
        var pixels = Raylib.LoadImageFromTexture(_target.Texture);
        if (_uploaded.Width != pixels.Width || _uploaded.Height != pixels.Height)
        {
            if (_uploaded.Id != 0)
            {
                Raylib.UnloadTexture(_uploaded);
            }

            _uploaded = Raylib.LoadTextureFromImage(pixels);
        }
        else
        {
            Raylib.UpdateTexture(_uploaded, pixels.Data);
        }

        Raylib.UnloadImage(pixels);
        _uploadedCurrent = true;
    }

    private void Release()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        if (_uploaded.Id != 0)
        {
            Raylib.UnloadTexture(_uploaded);
            _uploaded = default;
        }

        _heldCount = -1;
        _uploadedCurrent = false;
    }
}
