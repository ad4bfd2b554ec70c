/*
 * Replays the content of one captured draw list with plain Raylib calls, so its frame time can be
 * set beside the engine's. Capture scales the entries to window pixels and uploads unseen
 * pictures; Frame then only draws the stored lists, pictures first and texts after. Construction,
 * capture, drawing and disposal all need the Raylib window open.
 */
using System.Numerics;
using Orchard.Desktop;
using Orchard.Game;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Bench;

/// <summary>The pictures and texts of a captured draw list at the same places, straight through Raylib: the yardstick of the engine's own cost.</summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly Font _font = Raylib.LoadFontEx(SystemFont.Find([]).Main ?? "", 96, null, 0);
    /// <summary>
    /// Keyed by picture instance, so a picture shared by entries or later captures is uploaded once
    /// and kept until Dispose.
    /// </summary>
    private readonly Dictionary<Picture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Texture2D Texture, Rectangle Dest, float Rotation)> _sprites = [];
    private readonly List<(byte[] Text, Vector2 Position, float Size)> _texts = [];
    private readonly float _scale;

    public BareLoop(int windowWidth)
    {
        _scale = windowWidth / OrchardApp.DesignSize.X;
    }

    /// <summary>Takes the pictures and texts of <paramref name="frame"/> as the frame to draw.</summary>
    public void Capture(DrawList frame)
    {
        _sprites.Clear();
        _texts.Clear();
        for (int i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Kind == DrawKind.Picture)
            {
                // Raylib turns clockwise for positive angles, hence the flipped sign.
                _sprites.Add((TextureOf(c.Picture!), new Rectangle(c.X * _scale, c.Y * _scale, c.Width * _scale, c.Height * _scale), -c.Rotation));
            }
            else
            {
                // Encoded here, outside the timed frames; DrawTextEx needs the closing zero byte
                // to find the end.
                _texts.Add((System.Text.Encoding.UTF8.GetBytes(c.ShownText + "\0"), new Vector2(c.X * _scale, c.Y * _scale), c.FontSize * _scale));
            }
        }
    }

    /// <summary>
    /// The constant result lets the method serve as the Func&lt;bool&gt; that FrameBench measures.
    /// </summary>
    public bool Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        foreach (var (texture, dest, rotation) in _sprites)
        {
            // The origin at half the size makes dest's X and Y the centre: a 100 by 40 picture
            // turns about (50, 20).
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, new Vector2(dest.Width / 2f, dest.Height / 2f), rotation, Color.White);
        }

        foreach (var (text, position, size) in _texts)
        {
            fixed (byte* p = text)
            {
                // Letter spacing is 2% of the size, so 1 pixel at size 50.
                Raylib.DrawTextEx(_font, (sbyte*)p, position, size, size * 0.02f, Color.White);
            }
        }

        Raylib.EndDrawing();
        return true;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        Raylib.UnloadFont(_font);
    }

    private Texture2D TextureOf(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var texture))
        {
            return texture;
        }

        // The pixels stay pinned only for the upload, which copies them to the graphics card.
        fixed (byte* pixels = picture.Rgba)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }

        // The same filtering as the game's textures: the comparison is of the engine, not of the look.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, PictureTextures.Filter);
        _textures[picture] = texture;
        return texture;
    }
}
