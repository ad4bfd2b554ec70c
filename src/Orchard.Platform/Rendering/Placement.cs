using System.Numerics;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Where the tree walk places an object: its matrix to world space (or to design pixels about
/// the screen centre below a canvas), its turn, its opacity and its layer, each made of its
/// parents' the same way for the draw list and for the buttons' hit areas.
/// </summary>
internal readonly struct Placement
{
    private Placement(Matrix3x2 world, float rotation, float opacity, int layer, bool inCanvas)
    {
        World = world;
        Rotation = rotation;
        Opacity = opacity;
        Layer = layer;
        InCanvas = inCanvas;
    }

    /// <summary>What a root is placed under.</summary>
    public static Placement Top => new(Matrix3x2.Identity, 0f, 1f, 0, false);

    public Matrix3x2 World { get; }

    /// <summary>Degrees, summed down the tree from the last canvas.</summary>
    public float Rotation { get; }

    /// <summary>Product of the opacities down the tree.</summary>
    public float Opacity { get; }

    public int Layer { get; }

    /// <summary>Below a canvas: the matrix maps to design pixels.</summary>
    public bool InCanvas { get; }

    /// <summary>The walk draws nothing here or below: the opacity is used up.</summary>
    public bool Hidden => Opacity <= 0f;

    /// <summary>The placement of <paramref name="node"/>, a child of what this places.</summary>
    public Placement Child(GameObject node)
    {
        var t = node.Transform;
        var local = Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y);
        if (t.LocalRotation != 0f)
        {
            local *= Matrix3x2.CreateRotation(t.LocalRotation * (MathF.PI / 180f));
        }

        local *= Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y);
        var parent = World;
        float parentRotation = Rotation;
        int layer = Layer;
        bool inCanvas = InCanvas;
        if (node.GetComponent<Canvas>() is { } canvas)
        {
            // A canvas starts a new space in design pixels about the screen centre.
            local = Matrix3x2.Identity;
            inCanvas = true;
            layer = canvas.Layer;
            parent = Matrix3x2.Identity;
            parentRotation = 0f;
        }

        return new Placement(local * parent, parentRotation + t.LocalRotation, Opacity * t.Opacity, layer, inCanvas);
    }

    /// <summary>
    /// The placement the walk from the root gives <paramref name="node"/>, made top down as the
    /// walk makes it; false when the walk stops at the node or above it, its opacity used up.
    /// </summary>
    public static bool TryOf(GameObject node, out Placement placement)
    {
        var parent = node.Transform.Parent;
        var above = Top;
        if (parent is not null && !TryOf(parent.GameObject, out above))
        {
            placement = default;
            return false;
        }

        placement = above.Child(node);
        return !placement.Hidden;
    }
}
