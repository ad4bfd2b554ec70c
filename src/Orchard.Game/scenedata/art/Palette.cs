using Orchard.Platform.Media;

namespace Orchard.Game.SceneData.Art;

/// <summary>The game's one palette: text and interface colours shared by the art and the screens.</summary>
public static class Palette
{
    /// <summary>Light text over buttons, ribbons and dark panels.</summary>
    public static readonly Rgba TextColor = Rgba.FromHex(0xFFF8EC);

    /// <summary>Dark text over cream panels.</summary>
    public static readonly Rgba TextDark = Rgba.FromHex(0x4A2E3A);

    /// <summary>The one dark brown of text outlines, drawn around light text so it reads over any background; lighter uses fade it.</summary>
    public static readonly Rgba TextOutline = Rgba.FromHex(0x3E2723);

    /// <summary>Highlight colour for scores, titles and praise words.</summary>
    public static readonly Rgba Accent = Rgba.FromHex(0xFFC23A);

    /// <summary>Deeper accent for shading accent-coloured shapes.</summary>
    public static readonly Rgba AccentDark = Rgba.FromHex(0xE07A1F);

    /// <summary>Text or glyphs that are switched off or unavailable.</summary>
    public static readonly Rgba Disabled = Rgba.FromHex(0x9AA5BD);

    /// <summary>Cream of the window and panel faces.</summary>
    public static readonly Rgba Cream = Rgba.FromHex(0xFFF1D6);

    /// <summary>Shaded cream for the lower part of panel faces.</summary>
    public static readonly Rgba CreamShade = Rgba.FromHex(0xF5D9AE);

    /// <summary>Warm wood of the frames and the heads-up panel.</summary>
    public static readonly Rgba Wood = Rgba.FromHex(0xB8743E);

    /// <summary>Dark wood for frame rims and grain.</summary>
    public static readonly Rgba WoodDark = Rgba.FromHex(0x7A4424);

    /// <summary>Leaf green of positive buttons and success.</summary>
    public static readonly Rgba Green = Rgba.FromHex(0x5CC23A);

    /// <summary>Tangerine of secondary buttons.</summary>
    public static readonly Rgba Orange = Rgba.FromHex(0xFF9A2A);

    /// <summary>Sky blue of neutral buttons.</summary>
    public static readonly Rgba Blue = Rgba.FromHex(0x3DA5F0);

    /// <summary>Berry red of cancel and warning buttons.</summary>
    public static readonly Rgba Red = Rgba.FromHex(0xF04E4E);

    /// <summary>Gold of stars and won levels.</summary>
    public static readonly Rgba Gold = Rgba.FromHex(0xFFD23F);

    /// <summary>Deep indigo of the board panel and dim overlays.</summary>
    public static readonly Rgba Shade = Rgba.FromHex(0x2A2364);
}
