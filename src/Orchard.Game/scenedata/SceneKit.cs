using System.Numerics;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

namespace Orchard.Game.SceneData;

/// <summary>Small builders that keep the scene data declarative: nodes, pictures, texts, buttons.</summary>
internal static class SceneKit
{
    /// <summary>A plain white picture, tinted for overlays and bars.</summary>
    public static readonly Picture White = new("white", 4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray());

    /// <summary>Outline of light titles and numbers over panels and ribbons.</summary>
    public static readonly Rgba TitleOutline = Palette.TextOutline.WithAlpha(0.6f);

    /// <summary>Outline of a button's caption.</summary>
    public static readonly Rgba CaptionOutline = Rgba.Black.WithAlpha(0.35f);

    // Where the ribbon's middle lies below a panel's top edge, in picture pixels.
    private const float RibbonMiddle = 88f;

    // How far in from a panel's sides a ribbon's title keeps, in picture pixels: past the band's folded tails.
    private const float RibbonTextInset = 150f;

    /// <summary>An empty node at (x, y) under <paramref name="parent"/>.</summary>
    public static GameObject Node(Transform parent, string name, float x = 0f, float y = 0f, bool active = true)
    {
        var node = parent.GameObject.Scene.Create(name, parent, active);
        node.Transform.LocalPosition = new Vector3(x, y, 0f);
        return node;
    }

    /// <summary>A picture filling <paramref name="area"/>.</summary>
    public static Sprite Image(Transform parent, string name, Picture picture, Area area, int order = 0, Rgba? tint = null)
    {
        var node = Node(parent, name, area.X, area.Y);
        return node.AddComponent(new Sprite { Picture = picture, Size = area.Size, Order = order, Color = tint ?? Rgba.White });
    }

    /// <summary>The design screen's size in pixels, as the scene was given it.</summary>
    public static Vector2 ScreenSize(Transform node) => node.GameObject.Scene.DesignSize;

    /// <summary>A picture over the whole design screen, in a canvas.</summary>
    public static Sprite FullScreen(Transform parent, string name, Picture picture, int order = 0, Rgba? tint = null)
    {
        var size = ScreenSize(parent);
        return Image(parent, name, picture, new Area(0f, 0f, size.X, size.Y), order, tint);
    }

    /// <summary>A full-screen dim of the given opacity.</summary>
    public static Sprite Dim(Transform parent, float opacity) => FullScreen(parent, "Dim", White, -1, Rgba.Black.WithAlpha(opacity));

    /// <summary>A text label at (x, y) that fits <paramref name="box"/> (no limit by default).</summary>
    public static Label Text(Transform parent, string name, string text, float x, float y, float size, Rgba color, TextAlign align = TextAlign.Center, int order = 5, Rgba? outline = null, Vector2 box = default, LabelGroup? group = null)
    {
        var node = Node(parent, name, x, y);
        return node.AddComponent(new Label { Text = text, FontSize = size, Color = color, Align = align, Order = order, Outline = outline ?? Rgba.Transparent, Box = box, SizeGroup = group });
    }

    /// <summary>A label that shows a term of the localization in the current language, fitted to <paramref name="box"/> (alike in size with <paramref name="group"/>).</summary>
    public static Label Term(Transform parent, string name, string term, float x, float y, float size, Rgba color, Vector2 box, TextAlign align = TextAlign.Center, int order = 5, Rgba? outline = null, LabelGroup? group = null)
    {
        var label = Text(parent, name, "", x, y, size, color, align, order, outline, box, group);
        label.GameObject.AddComponent(new LocalizedLabel { Term = term });
        return label;
    }

    /// <summary>A window panel filling <paramref name="area"/> with its title term on the ribbon; returns the panel's node.</summary>
    public static GameObject TitledPanel(Transform parent, Picture panel, Area area, string title, float titleSize = 76f)
    {
        var (w, h) = (area.Width, area.Height);
        var node = Node(parent, "Window", area.X, area.Y);
        Image(node.Transform, "Panel", panel, new Area(0f, 0f, w, h));
        float titleY = h / 2f - RibbonMiddle * h / panel.Height;
        float titleWidth = (panel.Width - 2f * RibbonTextInset) * w / panel.Width;
        Term(node.Transform, "Title", title, 0f, titleY, titleSize, Rgba.White, new Vector2(titleWidth, 0f), outline: TitleOutline);
        return node;
    }

    /// <summary>A wide pill button centred at height <paramref name="y"/>, with an icon and a caption term.</summary>
    public static Button WideButton(Transform parent, string name, Picture face, float y, Action onClick, Picture icon, string term) =>
        Button(parent, name, face, new Area(0f, y, 640f, 150f), onClick, icon, term, 54f);

    /// <summary>A button with a face picture, an optional icon or caption term (sized alike with <paramref name="captions"/>), and a click action.</summary>
    public static Button Button(Transform parent, string name, Picture face, Area area, Action onClick, Picture? icon = null, string? term = null, float textSize = 64f, LabelGroup? captions = null)
    {
        var (w, h) = (area.Width, area.Height);
        var node = Node(parent, name, area.X, area.Y);
        node.AddComponent(new Sprite { Picture = face, Size = new Vector2(w, h), Order = 1 });
        var button = node.AddComponent(new Button { Size = new Vector2(w, h) });
        button.Clicked += onClick;
        // A caption keeps clear of the face's rounded ends and, beside an icon, of the icon.
        float left = -w / 2f + h * 0.3f;
        float right = w / 2f - h * 0.3f;
        if (icon is not null)
        {
            float side = Math.Min(w, h) * 0.6f;
            float iconX = term is null ? 0f : -w / 2f + h * 0.55f;
            Image(node.Transform, "Icon", icon, new Area(iconX, 0f, side, side), 2);
            left = iconX + side / 2f + h * 0.1f;
        }

        if (term is not null)
        {
            Term(node.Transform, "Caption", term, (left + right) / 2f, 0f, textSize, Rgba.White, new Vector2(right - left, 0f), order: 3, outline: CaptionOutline, group: captions);
        }

        return button;
    }
}
