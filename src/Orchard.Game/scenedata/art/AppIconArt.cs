using SkiaSharp;
using static Orchard.Game.SceneData.Art.ArtKit;

namespace Orchard.Game.SceneData.Art;

/// <summary>The application icon on 512×512: the game's apple on a rounded tile of sky and grass.</summary>
internal static class AppIconArt
{
    /// <summary>Side of the canvas <see cref="Draw"/> paints on.</summary>
    public const int Size = 512;

    /// <summary>Paints the icon; small sizes are this picture scaled down.</summary>
    public static void Draw(SKCanvas c)
    {
        var tile = new SKRect(24, 24, 488, 488);
        using var face = RoundRect(tile, 104);
        DropShadow(c, face, 8, 10, 0.35f);
        using (var sky = Vertical(tile.Top, tile.Bottom, [Hex(0x7FD3FF), Hex(0xBDEBFF), Hex(0x8ED86A), Hex(0x5CB43A)], [0, 0.55f, 0.56f, 1]))
        {
            c.DrawPath(face, sky);
        }

        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        Glow(c, new SKPoint(256, 250), 230, Palette.Accent.Sk().Alpha(0.45f));
        c.Restore();
        using (var rim = Line(Palette.WoodDark.Sk(), 14))
        {
            c.DrawPath(face, rim);
        }

        // The apple is painted on its own 256 canvas; it fills most of the tile.
        c.Save();
        c.Translate(76, 70);
        c.Scale(360f / 256f);
        FruitArt.Draw(1, c);
        c.Restore();
        Sparkle(c, new SKPoint(392, 140), 34, White);
    }
}
