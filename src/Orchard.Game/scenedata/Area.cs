using System.Numerics;

namespace Orchard.Game.SceneData;

/// <summary>Where a piece of a screen stands: its centre (<see cref="X"/>, <see cref="Y"/>) in its parent and its size, in design pixels.</summary>
public readonly record struct Area(float X, float Y, float Width, float Height)
{
    public Vector2 Size => new(Width, Height);
}
