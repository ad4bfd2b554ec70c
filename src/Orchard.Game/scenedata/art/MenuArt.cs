using SkiaSharp;
using static Orchard.Game.SceneData.Art.ArtKit;

namespace Orchard.Game.SceneData.Art;

/// <summary>Pictures of the menu screens that the board's art does not have.</summary>
internal static class MenuArt
{
    /// <summary>Width of one star's cell in <see cref="StarSlots"/>, in picture pixels.</summary>
    public const int StarSlotPitch = 104;

    /// <summary>Three dim stars side by side, each the empty star scaled into its cell with a little room around it.</summary>
    public static void StarSlots(SKCanvas c)
    {
        const float side = StarSlotPitch - 8f, scale = side / 256f;
        for (int i = 0; i < 3; i++)
        {
            c.Save();
            c.Translate(i * StarSlotPitch + (StarSlotPitch - side) / 2f, (StarSlotPitch - side) / 2f);
            c.Scale(scale);
            PanelArt.Star(c, full: false);
            c.Restore();
        }
    }

    /// <summary>A locked level tile that keeps its face clear for the level number: a slate face, a small padlock in the band below.</summary>
    public static void LevelLockedNumbered(SKCanvas c)
    {
        var slate = Palette.Disabled.Sk();
        PanelArt.LevelTile(c, slate, golden: false, locked: false);
        using var glyph = IconArt.LockGlyph(new SKRect(82, 152, 118, 196));
        using var shadow = Fill(slate.Darker(0.6f).Alpha(0.45f));
        DrawLowered(c, glyph, shadow, 3);
        using var ink = Vertical(152, 196, [slate.Darker(0.15f), slate.Darker(0.35f)]);
        c.DrawPath(glyph, ink);
    }
}
