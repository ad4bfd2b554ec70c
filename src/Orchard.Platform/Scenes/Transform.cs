using System.Numerics;

namespace Orchard.Platform.Scenes;

/// <summary>
/// Place of an object relative to its parent: position (x, y, depth), scale, and a rotation
/// in degrees about the depth axis, positive counter-clockwise as the player sees it.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent, or none for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Opacity of the object and everything below it, multiplied down the tree.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Rotation in degrees about the depth axis, counter-clockwise positive.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    /// <summary>Position in world space (or canvas space below a canvas).</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// The x and y of <see cref="TransformPoint"/> as one matrix: the physics maps the many bodies
    /// under one parent with it instead of walking up the parents for each.
    /// </summary>
    internal Matrix3x2 WorldMatrix()
    {
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
        if (_localRotation != 0f)
        {
            local *= Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f));
        }

        local *= Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        return Parent is null ? local : local * Parent.WorldMatrix();
    }

    /// <summary>Rotation in degrees, summed over the parents.</summary>
    public float Rotation => Parent is null ? _localRotation : Parent.Rotation + _localRotation;

    /// <summary>Scale along x and y, multiplied over the parents.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var own = new Vector2(_localScale.X, _localScale.Y);
            return Parent is null ? own : Parent.LossyScale * own;
        }
    }

    /// <summary>The child at <paramref name="index"/>, in the order they were attached.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Maps a point of this transform's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Apply(local);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>Maps a world point into this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        return Unapply(p);
    }

    /// <summary>
    /// Attaches to a new parent (none for a root). With <paramref name="keepWorld"/> the object
    /// keeps its world position and rotation; otherwise its local values stay as they are.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{GameObject.Name} cannot become a child of its own child");
            }
        }

        Vector3 world = Position;
        float worldRotation = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Position = world;
            _localRotation = parent is null ? worldRotation : worldRotation - parent.Rotation;
        }

        GameObject.OnParentChanged();
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    /// <summary>Where <paramref name="child"/> stands among the children, −1 when it is not one.</summary>
    internal int IndexOfChild(Transform child) => _children.IndexOf(child);

    /// <summary>Forgets the parent that already let this go, so the object can be attached anew.</summary>
    internal void ForgetParent() => Parent = null;

    private Vector3 Apply(Vector3 p)
    {
        float x = p.X * _localScale.X;
        float y = p.Y * _localScale.Y;
        if (_localRotation != 0f)
        {
            (float sin, float cos) = MathF.SinCos(_localRotation * (MathF.PI / 180f));
            (x, y) = (x * cos - y * sin, x * sin + y * cos);
        }

        return new Vector3(x + _localPosition.X, y + _localPosition.Y, p.Z + _localPosition.Z);
    }

    private Vector3 Unapply(Vector3 p)
    {
        float x = p.X - _localPosition.X;
        float y = p.Y - _localPosition.Y;
        if (_localRotation != 0f)
        {
            (float sin, float cos) = MathF.SinCos(-_localRotation * (MathF.PI / 180f));
            (x, y) = (x * cos - y * sin, x * sin + y * cos);
        }

        return new Vector3(
            _localScale.X == 0f ? 0f : x / _localScale.X,
            _localScale.Y == 0f ? 0f : y / _localScale.Y,
            p.Z - _localPosition.Z);
    }
}
