using System.Numerics;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Rendering;

/// <summary>
/// An orthographic camera over the world: the object's position is the centre of the design screen,
/// <see cref="PixelsPerUnit"/> design pixels make one world unit. The first camera to wake is
/// the scene's main camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Design pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 200f;

    /// <summary>Colour of the screen behind everything.</summary>
    public Media.Rgba Background { get; set; } = Media.Rgba.Black;

    /// <summary>Screen point (design pixels, y down) to world point; depth is kept.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var centre = Transform.Position;
        var design = Scene.DesignSize;
        return new Vector3(
            centre.X + (screen.X - design.X / 2f) / PixelsPerUnit,
            centre.Y + (design.Y / 2f - screen.Y) / PixelsPerUnit,
            screen.Z);
    }

    /// <summary>World point to screen point (design pixels, y down).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var centre = Transform.Position;
        var design = Scene.DesignSize;
        return new Vector2(
            design.X / 2f + (world.X - centre.X) * PixelsPerUnit,
            design.Y / 2f - (world.Y - centre.Y) * PixelsPerUnit);
    }

    protected internal override void Awake()
    {
        Scene.MainCamera ??= this;
    }

    protected internal override void OnDestroy()
    {
        if (Scene.MainCamera == this)
        {
            Scene.MainCamera = null;
        }
    }
}
