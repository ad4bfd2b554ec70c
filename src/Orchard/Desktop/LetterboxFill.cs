using System.Numerics;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Fills the bars beside or above the letter-boxed design with the frame's background picture,
/// shrunk to a few pixels and spread over the whole window, so it shows blurred and dimmed
/// around the game instead of plain black.
/// </summary>
internal sealed class LetterboxFill : IDisposable
{
    // The blur's resolution: each of these pixels spans about 40 design pixels.
    private const int Width = 27, Height = 48;

    // The surround stays darker than the game, so the eye keeps to the design.
    private const float Dim = 0.55f;

    private readonly RenderTexture2D _blurred;
    private Picture? _shown;

    public LetterboxFill()
    {
        _blurred = Raylib.LoadRenderTexture(Width, Height);
        Raylib.SetTextureFilter(_blurred.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// The background picture of the frame: its first command when that covers the whole design
    /// (the board's background or the menus' backdrop); none when there is no such picture.
    /// </summary>
    public static int? Cover(DrawList frame)
    {
        if (frame.Count == 0)
        {
            return null;
        }

        ref readonly var first = ref frame[frame.FirstVisible];
        bool covers = first.Kind == DrawKind.Picture && first.Picture is not null
            && first.Width >= frame.ScreenSize.X && first.Height >= frame.ScreenSize.Y && first.FillAmount >= 1f;
        return covers ? frame.FirstVisible : null;
    }

    /// <summary>Shrinks the picture when it changed; call before the frame's drawing begins.</summary>
    public void Prepare(PictureTextures pictures, Picture cover)
    {
        if (cover == _shown)
        {
            return;
        }

        _shown = cover;
        var (texture, region) = pictures.Get(cover);
        Raylib.BeginTextureMode(_blurred);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(texture, region, new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();
    }

    /// <summary>Spreads the shrunk picture over the whole window, the design's aspect kept and centred, dimmed by <paramref name="tint"/> too.</summary>
    public void Draw(Rgba tint)
    {
        float screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        float scale = MathF.Max(screenW / Width, screenH / Height);
        float w = Width * scale, h = Height * scale;
        // Render textures are stored upside down.
        var source = new Rectangle(0, 0, Width, -Height);
        var dest = new Rectangle((screenW - w) / 2f, (screenH - h) / 2f, w, h);
        byte shade(float c) => (byte)Math.Clamp(c * Dim * 255f, 0f, 255f);
        Raylib.DrawTexturePro(_blurred.Texture, source, dest, Vector2.Zero, 0f, new Color(shade(tint.R), shade(tint.G), shade(tint.B), (byte)255));
    }

    public void Dispose() => Raylib.UnloadRenderTexture(_blurred);
}
