using System.Numerics;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Draws its object and everything below it only inside a rectangle of the object's local
/// space, such as a board's frame that new items fall into from above. The draw commands carry
/// the rectangle on screen for the backend to cut them to; pictures wholly outside are left out.
/// Rotation is not followed: the rectangle on screen is the box around its turned corners.
/// </summary>
public sealed class ClipRect : Component
{
    /// <summary>Centre of the rectangle in the object's local space.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
}

/// <summary>An upright rectangle on the design screen, in design pixels, y down.</summary>
public readonly record struct ScreenRect(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The part that both rectangles cover; empty (right before left) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other) =>
        new(Math.Max(Left, other.Left), Math.Max(Top, other.Top), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));

    /// <summary>Whether the box of half size (<paramref name="halfWidth"/>, <paramref name="halfHeight"/>) about (x, y) reaches into the rectangle.</summary>
    public bool Overlaps(float x, float y, float halfWidth, float halfHeight) =>
        x + halfWidth > Left && x - halfWidth < Right && y + halfHeight > Top && y - halfHeight < Bottom;
}
