using System.Numerics;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Physics;

/// <summary>
/// The space of one parent of bodies' objects, worked out once for each run of bodies that share
/// it (the items of a board all do), and how its points map to world space and back.
/// </summary>
internal readonly struct ParentSpace
{
    private readonly Matrix3x2 _toWorld;
    private readonly Matrix3x2 _toLocal;
    private readonly bool _invertible;

    private ParentSpace(Transform? parent)
    {
        Parent = parent;
        _toWorld = parent?.WorldMatrix() ?? Matrix3x2.Identity;
        _invertible = Matrix3x2.Invert(_toWorld, out _toLocal);
    }

    /// <summary>The space of the roots.</summary>
    public static ParentSpace Root => new(null);

    public Transform? Parent { get; }

    /// <summary>
    /// Makes <paramref name="space"/> the space of <paramref name="parent"/>, worked out anew only
    /// when that is another parent (the space is changed in place: a copy for each body costs).
    /// </summary>
    public static void Renew(ref ParentSpace space, Transform? parent)
    {
        if (parent != space.Parent)
        {
            space = new ParentSpace(parent);
        }
    }

    /// <summary>World x and y of a point of this space.</summary>
    public Vector2 ToWorld(Vector3 local) => Vector2.Transform(new Vector2(local.X, local.Y), _toWorld);

    /// <summary>Moves <paramref name="child"/> to world x and y, keeping its depth.</summary>
    public void Place(Transform child, Vector2 world)
    {
        if (!_invertible)
        {
            // A parent scaled to nothing: the transform's own inverse has a rule for that.
            child.Position = new Vector3(world.X, world.Y, child.Position.Z);
            return;
        }

        var local = Vector2.Transform(world, _toLocal);
        child.LocalPosition = new Vector3(local.X, local.Y, child.LocalPosition.Z);
    }
}
