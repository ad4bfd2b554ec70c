using System.Numerics;
using System.Runtime.InteropServices;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Texts drawn once, with their outline, into one shared render texture and reused while they
/// stay the same: the labels of a frame then draw as quads of a single texture, in one batch,
/// instead of a quad per glyph and outline pass. Sizes are rounded up to steps so that
/// animated labels share their picture. The texture starts a few rows high and doubles while
/// its labels need more; when it is full at its largest it starts again empty.
/// </summary>
internal sealed unsafe class LabelTextures : IDisposable
{
    private const int AtlasWidth = 2048;
    private const int AtlasHeight = 2048;

    /// <summary>Rows the texture has at first: a small window's first screens need fewer.</summary>
    private const int FirstHeight = 512;
    private const int SizeStep = 8;
    private const int GlFuncAdd = 0x8006;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int MaxNumberLength = 12;

    /// <summary>Labels made ahead in a frame at most: each costs a fraction of a millisecond.</summary>
    private const int AheadPerFrame = 8;

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private readonly Dictionary<Key, Entry> _entries = [];
    private readonly Queue<Key> _ahead = new();
    private readonly TextCache _texts = new();
    private readonly Font _font;
    private readonly CjkFont _cjkFont;
    private readonly FontSet _fonts;
    private RenderTexture2D _atlas;
    private int _height;
    private readonly ShelfPacker _shelves = new(AtlasWidth, AtlasHeight, margin: 0, gap: 1);

    // New labels of a frame are drawn in one pass over the texture: each switch of the drawing
    // target costs the software renderer a wait for the frame before.
    private bool _making;

    /// <summary>Labels in <paramref name="font"/>, and those that <paramref name="fonts"/> gives the CJK face in <paramref name="cjkFont"/> when there is one.</summary>
    public LabelTextures(Font font, CjkFont cjkFont, FontSet fonts)
    {
        _font = font;
        _cjkFont = cjkFont;
        _fonts = fonts;
    }

    /// <summary>Counts the times the texture started again empty, dropping every label made before.</summary>
    public int Generation { get; private set; }

    /// <summary>Labels in the texture now.</summary>
    public int Count => _entries.Count;

    /// <summary>New labels are being drawn in this frame's pass.</summary>
    public bool IsMaking => _making;

    /// <summary>Labels waiting to be made ahead.</summary>
    public int Waiting => _ahead.Count;

    /// <summary>The texture that holds every label.</summary>
    public Texture2D Texture => _atlas.Texture;

    /// <summary>
    /// The label of a text at a pixel size in a colour (its alpha is left to the draw) with an
    /// outline; the lines of a text with line breaks stand aligned as <paramref name="align"/> says.
    /// Made now when it is new. Call outside a frame's drawing.
    /// </summary>
    public Entry Get(string text, float pixelSize, Rgba color, Rgba outline, TextAlign align)
    {
        var lineAlign = text.Contains('\n', StringComparison.Ordinal) ? align : TextAlign.Left;
        return Get(new Key(text, StepOf(pixelSize), Pack(color, 1f), OutlineOf(color, outline), lineAlign, Layer.Both));
    }

    /// <summary>
    /// The two layers of a digit, its outline alone and its fill alone, as <see cref="Get(string, float, Rgba, Rgba, TextAlign)"/>
    /// would draw it. Numbers change often (scores, counters) and are drawn digit by digit from
    /// these, every outline first, so a new number needs a new label only for a digit not seen
    /// before in its size and colour.
    /// </summary>
    public (Entry? Outline, Entry Fill) Digit(char digit, float pixelSize, Rgba color, Rgba outline)
    {
        var key = DigitKey(digit, StepOf(pixelSize), color, outline);
        if (!_entries.ContainsKey(key))
        {
            // A counter of this style shows its other digits before long.
            foreach (char other in "0123456789")
            {
                QueueDigit(other, key.Size, color, outline);
            }
        }

        return (key.Outline != 0 ? Get(key with { Layer = Layer.Outline }) : null, Get(key));
    }

    /// <summary>
    /// Queues the labels <paramref name="text"/> draws from at every size step it passes
    /// through, <paramref name="scale"/> window pixels a design pixel: digit by digit for an
    /// opaque number, as <see cref="Digit"/> draws it, or else whole.
    /// </summary>
    public void QueueAhead(in TextAhead text, float scale)
    {
        int last = StepOf(text.MaxSize * scale);
        for (int size = StepOf(text.MinSize * scale); size <= last; size += SizeStep)
        {
            if (!text.Fading && IsNumber(text.Text))
            {
                foreach (char digit in text.Text)
                {
                    QueueDigit(digit, size, text.Color, text.Outline);
                }
            }
            else
            {
                var lineAlign = text.Text.Contains('\n', StringComparison.Ordinal) ? text.Align : TextAlign.Left;
                _ahead.Enqueue(new Key(text.Text, size, Pack(text.Color, 1f), OutlineOf(text.Color, text.Outline), lineAlign, Layer.Both));
            }
        }
    }

    /// <summary>Makes a few of the labels queued ahead, in the same pass as the frame's own.</summary>
    public void MakeAhead()
    {
        for (int made = 0; made < AheadPerFrame && _ahead.TryDequeue(out var key);)
        {
            if (!_entries.ContainsKey(key))
            {
                Get(key);
                made++;
            }
        }
    }

    /// <summary>
    /// Doubles the texture ahead once its labels take three quarters of its rows, so that the copy
    /// falls in a frame with nothing else to make rather than in the one that needs the room;
    /// false when it did not need to. Call outside a pass.
    /// </summary>
    public bool GrowAhead()
    {
        if (_atlas.Id == 0 || _height >= AtlasHeight || _shelves.UsedHeight <= _height * 3 / 4)
        {
            return false;
        }

        Grow(_height * 2);
        return true;
    }

    /// <summary>A text of digits only, short enough to be a score or a counter.</summary>
    public static bool IsNumber(ReadOnlySpan<char> text)
    {
        if (text.Length is 0 or > MaxNumberLength)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Ends the drawing of new labels; call after the labels of a frame were asked for, before the frame draws.</summary>
    public void Finish()
    {
        if (_making)
        {
            _making = false;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
    }

    private void QueueDigit(char digit, int size, Rgba color, Rgba outline)
    {
        var key = DigitKey(digit, size, color, outline);
        if (key.Outline != 0)
        {
            _ahead.Enqueue(key with { Layer = Layer.Outline });
        }

        _ahead.Enqueue(key);
    }

    private static Key DigitKey(char digit, int size, Rgba color, Rgba outline) =>
        new(Digits[digit - '0'], size, Pack(color, 1f), OutlineOf(color, outline), TextAlign.Left, Layer.Fill);

    private Entry Get(Key key)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = Render(key);
            _entries[key] = entry;
        }

        return entry;
    }

    private static int StepOf(float pixelSize) => Math.Max(SizeStep, (int)MathF.Ceiling(pixelSize / SizeStep) * SizeStep);

    private static uint OutlineOf(Rgba color, Rgba outline) => outline.A > 0f && color.A > 0f ? Pack(outline, outline.A / color.A) : 0u;

    public void Dispose()
    {
        // A pass left open would leave the window library drawing into the texture, and its blend mode set.
        Finish();
        if (_atlas.Id != 0)
        {
            Raylib.UnloadRenderTexture(_atlas);
        }

        _entries.Clear();
    }

    private static uint Pack(Rgba c, float alpha) =>
        (uint)(Math.Clamp(c.R, 0f, 1f) * 255f) << 24 | (uint)(Math.Clamp(c.G, 0f, 1f) * 255f) << 16 | (uint)(Math.Clamp(c.B, 0f, 1f) * 255f) << 8 | (uint)(Math.Clamp(alpha, 0f, 1f) * 255f);

    private static Color Unpack(uint c) => new((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);

    private Entry Render(Key key)
    {
        var font = _fonts.UsesCjk(key.Text) && _cjkFont.Font is { } cjk ? cjk : _font;
        float spacing = key.Size * TextLayout.LetterSpacing;
        float pad = key.Outline != 0 && key.Layer != Layer.Fill ? MathF.Max(1f, key.Size * 0.045f) : 0f;
        int margin = (int)MathF.Ceiling(pad) + 2;
        string[] lines = key.Text.Split('\n');
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            widths[i] = Measure(font, lines[i], key.Size, spacing);
        }

        int width = Math.Min(AtlasWidth, (int)MathF.Ceiling(widths.Max()) + 2 * margin);
        int height = Math.Min(AtlasHeight, (int)MathF.Ceiling(TextLayout.Height(lines.Length, key.Size)) + 2 * margin);
        var (x, y) = Reserve(width, height);
        Begin();
        float inner = width - 2 * margin;
        for (int i = 0; i < lines.Length; i++)
        {
            float indent = key.LineAlign switch
            {
                TextAlign.Center => (inner - widths[i]) / 2f,
                TextAlign.Right => inner - widths[i],
                _ => 0f,
            };
            DrawLine(font, lines[i], new Vector2(x + margin + indent, y + margin + i * key.Size * TextLayout.LinePitch), key, spacing, pad);
        }

        // What was drawn at the top of the render target lies at the bottom of its texture, upside down.
        var source = new Rectangle(x, _height - y - height, width, -height);
        return new Entry(source, key.Size, margin, widths[0]);
    }

    private float Measure(Font font, string line, int size, float spacing)
    {
        fixed (byte* text = _texts.Get(line))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)text, size, spacing).X;
        }
    }

    private void DrawLine(Font font, string line, Vector2 origin, Key key, float spacing, float pad)
    {
        fixed (byte* text = _texts.Get(line))
        {
            if (pad > 0f)
            {
                var outline = Unpack(key.Outline);
                for (int i = 0; i < 8; i++)
                {
                    (float sin, float cos) = MathF.SinCos(i * MathF.PI / 4f);
                    Raylib.DrawTextEx(font, (sbyte*)text, origin + new Vector2(cos * pad, sin * pad), key.Size, spacing, outline);
                }
            }

            if (key.Layer != Layer.Outline)
            {
                Raylib.DrawTextEx(font, (sbyte*)text, origin, key.Size, spacing, Unpack(key.Color));
            }
        }
    }

    /// <summary>Makes the texture, empty, unless it is there already; outside a frame's drawing.</summary>
    public void MakeTexture()
    {
        if (_atlas.Id == 0)
        {
            Create();
            Finish();
        }
    }

    /// <summary>A free place for a label, by shelves, in rows the texture grows to when it has not got them yet; a full texture is cleared and filled again from the start.</summary>
    private (int X, int Y) Reserve(int width, int height)
    {
        if (_atlas.Id == 0)
        {
            Create();
        }

        if (!_shelves.TryReserve(width, height, out int x, out int y))
        {
            Clear();
            _shelves.TryReserve(width, height, out x, out y);
        }

        if (y + height > _height)
        {
            Grow(y + height);
        }

        return (x, y);
    }

    /// <summary>The texture at its first size, empty, in a pass of new labels.</summary>
    private void Create()
    {
        _height = FirstHeight;
        _atlas = LoadColourTarget(AtlasWidth, _height);
        Clear();
    }

    /// <summary>
    /// Doubles the texture's rows until it holds <paramref name="rows"/>, with the labels made so
    /// far copied to the same places from the top: each one's place in the texture moves by the rows added.
    /// </summary>
    private void Grow(int rows)
    {
        int height = _height;
        while (height < rows)
        {
            height *= 2;
        }

        Finish();
        var grown = LoadColourTarget(AtlasWidth, height);
        Raylib.BeginTextureMode(grown);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Premultiplied over nothing: every texel copied as it is.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(_atlas.Texture, new Rectangle(0, 0, AtlasWidth, -_height), Vector2.Zero, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(_atlas);
        _atlas = grown;
        int added = height - _height;
        _height = height;
        foreach (var key in _entries.Keys)
        {
            ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
            entry = entry with { Source = entry.Source with { Y = entry.Source.Y + added } };
        }
    }

    /// <summary>
    /// A render texture with no depth buffer: labels are drawn in order and need none, and the
    /// software renderer would make and clear one as large as the texture.
    /// </summary>
    private static RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    private void Begin()
    {
        if (!_making)
        {
            _making = true;
            Raylib.BeginTextureMode(_atlas);
            // Premultiplied results: colour by source alpha, alpha accumulated over.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
    }

    private void Clear()
    {
        Begin();
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        _entries.Clear();
        Generation++;
        _shelves.Clear();
    }

    private readonly record struct Key(string Text, int Size, uint Color, uint Outline, TextAlign LineAlign, Layer Layer);

    /// <summary>What of a text a label holds: the fill over its outline, or one of them alone.</summary>
    private enum Layer
    {
        Both,
        Outline,
        Fill,
    }

    /// <summary>
    /// One label: its place in the texture (upside down), drawn at <see cref="Size"/> pixels with
    /// <see cref="Margin"/> around the text; <see cref="Advance"/> is how wide its first line is
    /// set (a digit's step to the next, before the letter spacing).
    /// </summary>
    internal readonly record struct Entry(Rectangle Source, int Size, int Margin, float Advance);
}
