using Orchard.Platform.Scenes;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Marks the root of a screen-space interface. Below it positions and sizes are design
/// pixels from the screen centre, y up; the canvas draws in its own layer, above the world
/// when the layer is higher.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Draw layer of everything below this canvas.</summary>
    public int Layer { get; set; } = 10;
}
