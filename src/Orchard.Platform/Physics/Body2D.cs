using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orchard.Platform.Scenes;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Orchard.Platform.Physics;

/// <summary>Shape of a body's collider.</summary>
public enum ColliderShape
{
    /// <summary>A circle of <see cref="Body2D.Radius"/>.</summary>
    Circle,

    /// <summary>A box of <see cref="Body2D.Size"/>.</summary>
    Box,
}

/// <summary>
/// A physics body with one collider. A dynamic body falls under gravity and drives its
/// object's position; a static one holds the others up. The body is made when the object
/// first becomes active, at the object's world position.
/// </summary>
public sealed class Body2D : Component
{
    /// <summary>The highest lane: the physics keeps one collision category for lane 0 and one for each other lane.</summary>
    public const int MaxLane = 30;

    // Each step a body spends at rest counts this much more towards the library's fixed half second.
    private static readonly float SleepHaste = (nkast.Aether.Physics2D.Settings.TimeToSleep / PhysicsWorld.SleepAfterSeconds - 1f) * PhysicsWorld.StepSeconds;

    private Body? _body;
    // Made once: the library drops a body's handlers when it leaves the world, and a reused
    // body subscribing a fresh delegate would allocate on every return from its pool.
    private OnCollisionEventHandler? _onCollision;
    private Vector2 _lastSynced;
    private float _heldX;
    private float _fastSpeedSquared;
    private int _lane;

    /// <summary>Dynamic bodies move; static ones stay.</summary>
    public bool IsDynamic { get; set; } = true;

    public ColliderShape Shape { get; set; } = ColliderShape.Circle;

    /// <summary>Circle radius in world units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Box width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public float Friction { get; set; } = 0.1f;

    public float Restitution { get; set; }

    /// <summary>Dynamic bodies keep their rotation (items never spin).</summary>
    public bool FixedRotation { get; set; } = true;

    /// <summary>
    /// A dynamic body with a fixed x moves only up and down, at the x where code last placed it
    /// (items keep to their column without walls, whose contacts would cost every step).
    /// </summary>
    public bool FixedX { get; set; }

    /// <summary>
    /// Dynamic bodies in two different lanes above 0 never meet (items of neighbouring columns,
    /// which never touch, need no contact between them); lane 0 meets every body.
    /// </summary>
    public int Lane
    {
        get => _lane;
        set
        {
            if (value < 0 || value > MaxLane)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"a lane is 0 to {MaxLane}");
            }

            _lane = value;
            ApplyLane();
        }
    }

    /// <summary>The body moves or may move; a body at rest sleeps until something touches it.</summary>
    public bool IsAwake => _body is { Awake: true };

    protected internal override void Awake()
    {
        var world = Scene.Physics;
        var position = Transform.Position;
        _body = world.World.CreateBody(new AetherVector2(position.X, position.Y), 0f, IsDynamic ? BodyType.Dynamic : BodyType.Static);
        _body.FixedRotation = FixedRotation;
        _body.Tag = this;
        var fixture = Shape == ColliderShape.Circle
            ? _body.CreateCircle(Radius, 1f)
            : _body.CreateRectangle(Size.X, Size.Y, 1f, AetherVector2.Zero);
        fixture.Friction = Friction;
        fixture.Restitution = Restitution;
        ApplyLane();
        if (IsDynamic)
        {
            _onCollision = OnAetherCollision;
            _body.OnCollision += _onCollision;
        }

        _lastSynced = new Vector2(position.X, position.Y);
        _heldX = position.X;
        _fastSpeedSquared = FastSpeedSquared(SmallestExtent, world.World.Gravity.Length());
        world.Add(this);
    }

    protected internal override void OnEnable()
    {
        if (_body is null)
        {
            return;
        }

        _body.Enabled = true;
        if (_body.World is null)
        {
            // Back from its pool: into the library's world only now that it takes part.
            Scene.Physics.World.Add(_body);
            if (IsDynamic)
            {
                _body.OnCollision += _onCollision;
            }
        }
    }

    protected internal override void OnDisable()
    {
        if (_body is not null)
        {
            _body.Enabled = false;
        }
    }

    /// <summary>
    /// Out of the world while it waits, the library's too: its step walks every body it holds,
    /// disabled ones included.
    /// </summary>
    protected internal override void OnPooled()
    {
        if (_body is not null)
        {
            Scene.Physics.Remove(this);
            Scene.Physics.World.Remove(_body);
        }
    }

    /// <summary>Back in the world at rest; the first step puts the body where the object is placed by then.</summary>
    protected internal override void OnReuse()
    {
        if (_body is null)
        {
            return;
        }

        _body.LinearVelocity = AetherVector2.Zero;
        _lastSynced = new Vector2(float.PositiveInfinity);
        Scene.Physics.Add(this);
    }

    protected internal override void OnDestroy()
    {
        if (_body is null)
        {
            return;
        }

        Scene.Physics.Remove(this);
        if (_body.World is not null)
        {
            Scene.Physics.World.Remove(_body);
        }

        _body = null;
    }

    /// <summary>
    /// A body that moves less than half its own width in a step (that step's fall included) touches
    /// what it would hit while its middle is still on the near side, so the step's own collision
    /// pushes it back the right way; this is the squared speed from which it may not.
    /// </summary>
    private static float FastSpeedSquared(float halfWidth, float gravity)
    {
        float speed = halfWidth / PhysicsWorld.StepSeconds - gravity * PhysicsWorld.StepSeconds;
        return speed > 0f ? speed * speed : 0f;
    }

    /// <summary>Half the narrowest width of the collider.</summary>
    private float SmallestExtent => Shape == ColliderShape.Circle ? Radius : 0.5f * MathF.Min(Size.X, Size.Y);

    private void ApplyLane()
    {
        if (_body is null)
        {
            return;
        }

        var own = _lane == 0 ? Category.Cat1 : (Category)(1 << _lane);
        var fixtures = _body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].CollisionCategories = own;
            fixtures[i].CollidesWith = _lane == 0 ? Category.All : Category.Cat1 | own;
        }
    }

    internal bool ContainsPoint(ref AetherVector2 point)
    {
        if (_body is null)
        {
            return false;
        }

        var fixtures = _body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].TestPoint(ref point))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves the body to its object when code placed the object since the last step; true when the
    /// body is dynamic and awake, and then <paramref name="fast"/> is set when it is fast enough to
    /// pass through something in one step.
    /// </summary>
    internal bool SyncBody(in ParentSpace space, ref bool fast)
    {
        // A body back from its pool joins the library's world once its object is shown.
        if (_body?.World is null)
        {
            return false;
        }

        var placed = space.ToWorld(Transform.LocalPosition);
        // A tolerance: reading a position back through the parents is not exact in floats.
        if (Vector2.DistanceSquared(placed, _lastSynced) > 1e-8f)
        {
            _body.SetTransform(new AetherVector2(placed.X, placed.Y), 0f);
            _body.Awake = true;
            _lastSynced = placed;
            _heldX = placed.X;
        }

        if (!IsDynamic || !_body.Awake || !_body.Enabled)
        {
            return false;
        }

        fast |= _body.LinearVelocity.LengthSquared() >= _fastSpeedSquared;
        return true;
    }

    /// <summary>How long the library has seen this body at rest (its own field: the half second it waits is a constant).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepTime")]
    private static extern ref float RestedSeconds(Body body);

    /// <summary>Moves the object to where the physics put the body, and brings its sleep nearer when it rested this step.</summary>
    internal void SyncTransform(in ParentSpace space)
    {
        if (_body is null || !IsDynamic || !_body.Awake)
        {
            return;
        }

        // The library still puts a group to sleep only when all of it is at rest and no overlap is left to push apart.
        ref float rested = ref RestedSeconds(_body);
        if (rested > 0f)
        {
            rested += SleepHaste;
        }

        var p = _body.Position;
        if (FixedX && (p.X != _heldX || _body.LinearVelocity.X != 0f))
        {
            p.X = _heldX;
            _body.SetTransform(p, 0f);
            _body.LinearVelocity = new AetherVector2(0f, _body.LinearVelocity.Y);
        }

        _lastSynced = new Vector2(p.X, p.Y);
        space.Place(Transform, _lastSynced);
    }

    internal void DeliverContact(Body2D other)
    {
        if (!GameObject.IsPresent(GameObject) || !GameObject.IsPresent(other.GameObject))
        {
            return;
        }

        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsActiveAndEnabled)
            {
                try
                {
                    components[i].OnCollisionEnter2D(other.GameObject);
                }
                catch (Exception e)
                {
                    Scene.ReportError(e);
                }
            }
        }
    }

    private bool OnAetherCollision(Fixture sender, Fixture other, Contact contact)
    {
        if (other.Body.Tag is Body2D otherBody)
        {
            Scene.Physics.RecordContact(this, otherBody);
        }

        return true;
    }
}
