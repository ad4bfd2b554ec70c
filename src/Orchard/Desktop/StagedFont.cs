using System.Runtime.InteropServices;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// A font's glyphs drawn and packed into an atlas, with the atlas's smaller sizes, on any
/// thread; the graphics thread only uploads it (<see cref="Upload"/>). The window library's own
/// loading does it all on the graphics thread and has the graphics card make the smaller sizes,
/// which took 0.1 s the first time in a process.
/// </summary>
internal sealed unsafe class StagedFont
{
    // Room around each glyph in the atlas, as the window library's own loading leaves.
    private const int GlyphPadding = 4;

    private readonly int _size;
    private readonly int _glyphCount;
    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _recs;
    private readonly int _width;
    private readonly int _height;
    private readonly int _levels;
    private byte* _chain;

    private static Task<(FontSet Fonts, StagedFont? Main, StagedFont? Cjk)>? _ahead;

    private StagedFont(int size, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, int width, int height, int levels, byte* chain)
    {
        _size = size;
        _glyphCount = glyphCount;
        _glyphs = glyphs;
        _recs = recs;
        _width = width;
        _height = height;
        _levels = levels;
        _chain = chain;
    }

    /// <summary>
    /// Draws the main font of the set <paramref name="fonts"/> brings, at <paramref name="size"/>
    /// pixels, on other cores, for the next renderer made with that set; and its CJK font too
    /// when <paramref name="withCjk"/> (the game opens in Chinese).
    /// </summary>
    public static void DrawAhead(Task<FontSet> fonts, int size, bool withCjk) => _ahead = fonts.ContinueWith(
        found =>
        {
            var set = found.GetAwaiter().GetResult();
            var cjk = Task.Run(() => withCjk && set.CjkPath is { } path ? Draw(path, size, set.CjkCodepoints) : null);
            var main = set.MainPath is { } mainPath ? Draw(mainPath, size, set.MainCodepoints) : null;
            return (set, main, cjk.GetAwaiter().GetResult());
        },
        TaskScheduler.Default);

    /// <summary>The fonts drawn ahead for <paramref name="fonts"/>, once; none when none were (then they are drawn when loaded).</summary>
    public static (StagedFont? Main, StagedFont? Cjk)? TakeAhead(FontSet fonts)
    {
        if (Interlocked.Exchange(ref _ahead, null)?.GetAwaiter().GetResult() is not { } ahead)
        {
            return null;
        }

        if (ahead.Fonts == fonts)
        {
            return (ahead.Main, ahead.Cjk);
        }

        ahead.Main?.Free();
        ahead.Cjk?.Free();
        return null;
    }

    /// <summary>The font in <paramref name="path"/> (of a collection, its first face) at <paramref name="size"/> pixels with <paramref name="codepoints"/>; none when the file cannot be read or is no font the library reads.</summary>
    public static StagedFont? Draw(string path, int size, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = FontCollection.FirstFace(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Texts are drawn from the atlas by each glyph's place, offset and advance; a picture of
        // its own per glyph, which the library's loading keeps, would only hold memory.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        const int PixelBytes = 2;
        long bytes = MipChain.Size(atlas.Width, atlas.Height, PixelBytes, out int levels);
        byte* chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        Buffer.MemoryCopy(atlas.Data, chain, bytes, (long)atlas.Width * atlas.Height * PixelBytes);
        MipChain.Fill(chain, atlas.Width, atlas.Height, PixelBytes);
        var staged = new StagedFont(size, codepoints.Length, glyphs, recs, atlas.Width, atlas.Height, levels, chain);
        Raylib.UnloadImage(atlas);
        return staged;
    }

    /// <summary>
    /// Uploads the atlas on the graphics thread and frees its staging memory; the font is then the
    /// caller's to unload. None, and nothing left to unload, when the graphics card took no texture.
    /// </summary>
    public Font? Upload()
    {
        if (_chain is null)
        {
            throw new InvalidOperationException("this font was uploaded already");
        }

        var texture = TextureStorage.Upload(_chain, _width, _height, _levels, PixelFormat.UncompressedGrayAlpha, TextureFilter.Trilinear);
        NativeMemory.Free(_chain);
        _chain = null;
        var font = new Font { BaseSize = _size, GlyphCount = _glyphCount, GlyphPadding = GlyphPadding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }

        return font;
    }

    /// <summary>Frees a font that is not to be uploaded.</summary>
    public void Free()
    {
        Raylib.UnloadFontData(_glyphs, _glyphCount);
        Raylib.MemFree(_recs);
        NativeMemory.Free(_chain);
        _chain = null;
    }
}
