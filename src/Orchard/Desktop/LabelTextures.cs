using System.Numerics;
using Orchard.Platform.Media;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Texts drawn once, with their outline, into textures of their own and reused while they
/// stay the same: a label then costs one quad a frame instead of a quad per glyph and outline
/// pass. Sizes are rounded up to steps so that animated labels share textures.
/// </summary>
internal sealed unsafe class LabelTextures : IDisposable
{
    private const int SizeStep = 8;
    private const int KeepFrames = 120;
    private const int GlFuncAdd = 0x8006;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;

    private readonly Dictionary<Key, Entry> _entries = [];
    private readonly List<Key> _stale = [];
    private readonly TextCache _texts = new();
    private readonly Font _font;
    private int _frame;

    public LabelTextures(Font font)
    {
        _font = font;
    }

    /// <summary>Number of label textures alive.</summary>
    public int Count => _entries.Count;

    /// <summary>The texture of a text at a pixel size in a colour (alpha ignored) with an outline.</summary>
    public Entry Get(string text, float pixelSize, Rgba color, Rgba outline)
    {
        int size = Math.Max(SizeStep, (int)MathF.Ceiling(pixelSize / SizeStep) * SizeStep);
        var key = new Key(text, size, Pack(color, 1f), outline.A > 0f && color.A > 0f ? Pack(outline, outline.A / color.A) : 0u);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = Render(key);
            _entries[key] = entry;
        }

        entry.LastUsed = _frame;
        return entry;
    }

    /// <summary>Ends a frame: textures unused for a while are freed.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (key, entry) in _entries)
        {
            if (_frame - entry.LastUsed > KeepFrames)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            Raylib.UnloadRenderTexture(_entries[key].Target);
            _entries.Remove(key);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }

        _entries.Clear();
    }

    private static uint Pack(Rgba c, float alpha) =>
        (uint)(Math.Clamp(c.R, 0f, 1f) * 255f) << 24 | (uint)(Math.Clamp(c.G, 0f, 1f) * 255f) << 16 | (uint)(Math.Clamp(c.B, 0f, 1f) * 255f) << 8 | (uint)(Math.Clamp(alpha, 0f, 1f) * 255f);

    private static Color Unpack(uint c) => new((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);

    private Entry Render(Key key)
    {
        byte[] bytes = _texts.Get(key.Text);
        float spacing = key.Size * 0.02f;
        float pad = key.Outline != 0 ? MathF.Max(1f, key.Size * 0.045f) : 0f;
        int margin = (int)MathF.Ceiling(pad) + 2;
        fixed (byte* text = bytes)
        {
            var measured = Raylib.MeasureTextEx(_font, (sbyte*)text, key.Size, spacing);
            int width = (int)MathF.Ceiling(measured.X) + 2 * margin;
            int height = (int)MathF.Ceiling(measured.Y) + 2 * margin;
            var target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            // Premultiplied results: colour by source alpha, alpha accumulated over.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            var origin = new Vector2(margin, margin);
            if (key.Outline != 0)
            {
                var outline = Unpack(key.Outline);
                for (int i = 0; i < 8; i++)
                {
                    (float sin, float cos) = MathF.SinCos(i * MathF.PI / 4f);
                    Raylib.DrawTextEx(_font, (sbyte*)text, origin + new Vector2(cos * pad, sin * pad), key.Size, spacing, outline);
                }
            }

            Raylib.DrawTextEx(_font, (sbyte*)text, origin, key.Size, spacing, Unpack(key.Color));
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            return new Entry(target, key.Size, margin);
        }
    }

    private readonly record struct Key(string Text, int Size, uint Color, uint Outline);

    /// <summary>One label texture: drawn at <see cref="Size"/> pixels with <see cref="Margin"/> around the text.</summary>
    internal sealed class Entry(RenderTexture2D target, int size, int margin)
    {
        public RenderTexture2D Target { get; } = target;

        public int Size { get; } = size;

        public int Margin { get; } = margin;

        public int LastUsed { get; set; }
    }
}
