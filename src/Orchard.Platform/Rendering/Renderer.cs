using Orchard.Platform.Media;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Anything drawn. Drawing follows (layer, order, place in the scene tree); world objects
/// draw in layer 0, canvases in their own layer.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Tint, multiplied with the picture or text colour.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Order within the layer; higher draws later, on top.</summary>
    public int Order { get; set; }

    /// <summary>Adds this renderer's draw commands; <paramref name="context"/> places them on screen.</summary>
    internal abstract void Emit(DrawList list, in DrawContext context);
}
