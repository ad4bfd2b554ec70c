using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Uploads a texture with all its smaller sizes into storage made for the whole chain at once
/// (glTexStorage2D), through the GL functions the window library has loaded. The window
/// library's own upload gives each size storage of its own, and Mesa's software renderer
/// copies them into one texture when it is first drawn, holding both until then: twice the
/// memory for every texture uploaded ahead of its use.
/// </summary>
internal static unsafe class TextureStorage
{
    private const int Texture2D = 0x0DE1;
    private const int UnpackAlignment = 0x0CF5;
    private const int UnsignedByte = 0x1401;
    private const int Rgba = 0x1908;
    private const int Rgba8 = 0x8058;
    private const int Rg = 0x8227;
    private const int Rg8 = 0x822B;
    private const int SwizzleRgba = 0x8E46;
    private const int Red = 0x1903;
    private const int Green = 0x1904;
    private const int WrapS = 0x2802;
    private const int WrapT = 0x2803;
    private const int Repeat = 0x2901;

    private static readonly Functions? Gl = Load();

    /// <summary>
    /// The texture of a staged chain of <paramref name="levels"/> sizes, sampled with <paramref name="filter"/>:
    /// in whole-chain storage where the window library gives the functions, else through its own upload.
    /// </summary>
    public static Texture2D Upload(byte* chain, int width, int height, int levels, PixelFormat format, TextureFilter filter)
    {
        var texture = TryUpload(chain, width, height, levels, format)
            ?? Raylib.LoadTextureFromImage(new Image { Data = chain, Width = width, Height = height, Mipmaps = levels, Format = format });
        Raylib.SetTextureFilter(texture, filter);
        return texture;
    }

    /// <summary>
    /// The texture of <paramref name="levels"/> sizes, one after the other in <paramref name="chain"/>,
    /// in 8-bit RGBA or grey-alpha; none when the window library does not give the functions (then it uploads itself).
    /// </summary>
    public static Texture2D? TryUpload(byte* chain, int width, int height, int levels, PixelFormat format)
    {
        if (Gl is not { Loaded: true } gl || format is not (PixelFormat.UncompressedR8G8B8A8 or PixelFormat.UncompressedGrayAlpha))
        {
            return null;
        }

        bool rgba = format == PixelFormat.UncompressedR8G8B8A8;
        int pixelBytes = rgba ? 4 : 2;
        uint id;
        gl.PixelStorei(UnpackAlignment, 1);
        gl.GenTextures(1, &id);
        gl.BindTexture(Texture2D, id);
        gl.TexStorage2D(Texture2D, levels, rgba ? Rgba8 : Rg8, width, height);
        byte* level = chain;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            gl.TexSubImage2D(Texture2D, i, 0, 0, w, h, rgba ? Rgba : Rg, UnsignedByte, level);
            level += (long)w * h * pixelBytes;
        }

        if (!rgba)
        {
            // Grey-alpha as the window library reads it: the grey in all three colours.
            int* swizzle = stackalloc int[] { Red, Red, Red, Green };
            gl.TexParameteriv(Texture2D, SwizzleRgba, swizzle);
        }

        gl.TexParameteri(Texture2D, WrapS, Repeat);
        gl.TexParameteri(Texture2D, WrapT, Repeat);
        gl.BindTexture(Texture2D, 0);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
    }

    /// <summary>
    /// Where the window library's GL loader keeps the function gl<paramref name="name"/>: a variable
    /// of its own, filled when a window opens (read it at each call); 0 when there is none.
    /// </summary>
    public static nint LoaderVariable(string name) =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library) && NativeLibrary.TryGetExport(library, "glad_gl" + name, out nint variable) ? variable : 0;

    private static Functions? Load()
    {
        var gl = new Functions(LoaderVariable("PixelStorei"), LoaderVariable("GenTextures"), LoaderVariable("BindTexture"), LoaderVariable("TexStorage2D"), LoaderVariable("TexSubImage2D"), LoaderVariable("TexParameteri"), LoaderVariable("TexParameteriv"));
        return gl.Complete ? gl : null;
    }

    /// <summary>Where the loader keeps each function; read at every call, as each window loads them anew.</summary>
    private sealed class Functions(nint pixelStorei, nint genTextures, nint bindTexture, nint texStorage2D, nint texSubImage2D, nint texParameteri, nint texParameteriv)
    {
        public bool Complete => pixelStorei != 0 && genTextures != 0 && bindTexture != 0 && texStorage2D != 0 && texSubImage2D != 0 && texParameteri != 0 && texParameteriv != 0;

        /// <summary>The window open now has every function.</summary>
        public bool Loaded => *(nint*)pixelStorei != 0 && *(nint*)genTextures != 0 && *(nint*)bindTexture != 0 && *(nint*)texStorage2D != 0 && *(nint*)texSubImage2D != 0 && *(nint*)texParameteri != 0 && *(nint*)texParameteriv != 0;

        public void PixelStorei(int name, int value) => ((delegate* unmanaged<int, int, void>)*(nint*)pixelStorei)(name, value);

        public void GenTextures(int count, uint* ids) => ((delegate* unmanaged<int, uint*, void>)*(nint*)genTextures)(count, ids);

        public void BindTexture(int target, uint id) => ((delegate* unmanaged<int, uint, void>)*(nint*)bindTexture)(target, id);

        public void TexStorage2D(int target, int levels, int format, int width, int height) => ((delegate* unmanaged<int, int, int, int, int, void>)*(nint*)texStorage2D)(target, levels, format, width, height);

        public void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels) =>
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(nint*)texSubImage2D)(target, level, x, y, width, height, format, type, pixels);

        public void TexParameteri(int target, int name, int value) => ((delegate* unmanaged<int, int, int, void>)*(nint*)texParameteri)(target, name, value);

        public void TexParameteriv(int target, int name, int* values) => ((delegate* unmanaged<int, int, int*, void>)*(nint*)texParameteriv)(target, name, values);
    }
}
