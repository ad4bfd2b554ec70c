using System.Buffers.Binary;
using SkiaSharp;

namespace Orchard.Platform.Text;

/// <summary>
/// Measures texts with the game's font files, the way the window's renderer lays them out:
/// the size is the height from the face's ascent to its descent, advances are whole pixels
/// of the font loaded at 96 pixels, and letters stand <see cref="TextLayout.LetterSpacing"/> apart.
/// </summary>
public sealed class SkiaTextMeasure : ITextMeasure, IDisposable
{
    /// <summary>The pixel size the renderer loads its fonts at.</summary>
    public const int LoadSize = 96;

    private readonly FontSet _fonts;
    private readonly Face _main;
    private readonly Face? _cjk;

    private SkiaTextMeasure(FontSet fonts, Face main, Face? cjk)
    {
        _fonts = fonts;
        _main = main;
        _cjk = cjk;
    }

    /// <summary>A measure with the fonts of <paramref name="fonts"/>; none when there is no main font to read.</summary>
    public static SkiaTextMeasure? TryCreate(FontSet fonts)
    {
        if (fonts.MainPath is null || Face.TryOpen(fonts.MainPath) is not { } main)
        {
            return null;
        }

        return new SkiaTextMeasure(fonts, main, fonts.CjkPath is { } cjk ? Face.TryOpen(cjk) : null);
    }

    public float Width(ReadOnlySpan<char> line, float fontSize)
    {
        var face = FaceFor(line);
        int pixels = 0;
        int letters = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            pixels += face.Advance(rune.Value);
            letters++;
        }

        return letters == 0 ? 0f : pixels * fontSize / LoadSize + (letters - 1) * fontSize * TextLayout.LetterSpacing;
    }

    /// <summary>The characters of <paramref name="text"/> that its font file has no glyph for.</summary>
    public IEnumerable<int> Missing(string text)
    {
        var face = FaceFor(text);
        return text.EnumerateRunes().Select(r => r.Value).Where(c => c != '\n' && !face.Has(c)).Distinct();
    }

    /// <summary>The file of the font <paramref name="text"/> draws in.</summary>
    public string FontFileOf(string text) => FaceFor(text).Path;

    public void Dispose()
    {
        _main.Dispose();
        _cjk?.Dispose();
    }

    private Face FaceFor(ReadOnlySpan<char> text) => _cjk is not null && CjkText.Contains(text) ? _cjk : _main;

    /// <summary>One font file: its glyphs and their advances at the load size.</summary>
    private sealed class Face : IDisposable
    {
        private const uint HheaTag = 0x68686561;
        private readonly SKTypeface _typeface;
        private readonly SKFont _units;
        private readonly float _scale;
        private readonly Dictionary<int, int> _advances = [];

        private Face(string path, SKTypeface typeface, float scale)
        {
            Path = path;
            _typeface = typeface;
            _scale = scale;
            _units = new SKFont(typeface, typeface.UnitsPerEm) { Hinting = SKFontHinting.None, LinearMetrics = true, Subpixel = true };
        }

        public string Path { get; }

        public static Face? TryOpen(string path)
        {
            var typeface = SKTypeface.FromFile(path);
            // The pixel height of a size runs from the ascent to the descent of the horizontal header.
            if (typeface is null || !typeface.TryGetTableData(HheaTag, out byte[] hhea) || hhea.Length < 8)
            {
                typeface?.Dispose();
                return null;
            }

            int ascent = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4));
            int descent = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6));
            return ascent - descent <= 0 ? null : new Face(path, typeface, (float)LoadSize / (ascent - descent));
        }

        public bool Has(int codepoint) => _typeface.GetGlyph(codepoint) != 0;

        public int Advance(int codepoint)
        {
            if (!_advances.TryGetValue(codepoint, out int advance))
            {
                ushort glyph = _typeface.GetGlyph(codepoint);
                float[] widths = _units.GetGlyphWidths([glyph]);
                advance = (int)(widths[0] * _scale);
                _advances[codepoint] = advance;
            }

            return advance;
        }

        public void Dispose()
        {
            _units.Dispose();
            _typeface.Dispose();
        }
    }
}
