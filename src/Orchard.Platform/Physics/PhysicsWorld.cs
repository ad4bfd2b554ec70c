using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orchard.Platform.Physics;

/// <summary>
/// The 2D physics of the scene (Aether.Physics2D): gravity, bodies, fixed steps of 1/60 s,
/// point queries, and contact-begun events delivered after each step.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Length of one physics step.</summary>
    public const float StepSeconds = 1f / 60f;

    /// <summary>
    /// A group of touching bodies at rest this long falls asleep, and costs nothing until touched or
    /// moved. The library's own wait is half a second; items that have landed keep still far sooner,
    /// and in play their columns spend much of that half second waiting.
    /// </summary>
    public const float SleepAfterSeconds = 0.05f;

    /// <summary>At most this many steps per frame; a machine that falls behind drops the rest.</summary>
    public const int MaxStepsPerFrame = 4;

    // The library's switch for the continuous pass is one for the whole process: a world sets it
    // for its own step under this gate, so that worlds stepped on other threads keep theirs.
    private static readonly Lock ContinuousGate = new();

    private readonly List<Body2D> _bodies = [];
    private (Body2D Self, Body2D Other)[] _contacts = new (Body2D, Body2D)[64];
    private int _contactCount;
    private float _accumulator;

    // Fewer passes than the library's 8 and 3: a stack of seven items still settles within a hair
    // of its rest heights, and the passes are most of a step's cost.
    private SolverIterations _iterations = new()
    {
        VelocityIterations = 4,
        PositionIterations = 2,
        TOIVelocityIterations = Settings.TOIVelocityIterations,
        TOIPositionIterations = Settings.TOIPositionIterations,
        AutoClearForces = true,
    };

    public PhysicsWorld(Vector2? gravity = null)
    {
        var g = gravity ?? new Vector2(0f, -9.81f);
        World = new AetherWorld(new AetherVector2(g.X, g.Y));
    }

    internal AetherWorld World { get; }

    /// <summary>Physics time run so far: the fixed steps taken, times their length.</summary>
    public double SimulatedSeconds { get; private set; }

    /// <summary>Frame time the world let go because it was more than <see cref="MaxStepsPerFrame"/> steps could cover.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>Fixed steps left undone because every body slept: a board at rest costs next to nothing.</summary>
    public long RestingSteps { get; private set; }

    /// <summary>Dynamic bodies awake as the last step began (none while the world rests): what a step costs grows with them.</summary>
    public int AwakeBodies { get; private set; }

    /// <summary>Managed bytes the physics library allocated on this thread inside its steps (its contacts and solver buffers), to tell them from the game's own.</summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>
    /// The step checks moving bodies continuously against static ones, so that a fast body cannot
    /// pass through; only while some body is that fast, as the pass walks every contact each step.
    /// </summary>
    public bool IsContinuous { get; private set; } = true;

    /// <summary>Number of bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// The enabled body whose collider contains the world point, or none. Bodies added later
    /// win when colliders overlap.
    /// </summary>
    public Body2D? OverlapPoint(Vector2 point)
    {
        var p = new AetherVector2(point.X, point.Y);
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var body = _bodies[i];
            if (body.IsActiveAndEnabled && body.ContainsPoint(ref p))
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>Runs the fixed steps that the frame's time calls for and delivers contacts after each.</summary>
    internal void Advance(float deltaTime)
    {
        _accumulator += deltaTime;
        int steps = 0;
        while (_accumulator >= StepSeconds && steps < MaxStepsPerFrame)
        {
            _accumulator -= StepSeconds;
            steps++;
            SimulatedSeconds += StepSeconds;
            if (!SyncBodies())
            {
                // Every body sleeps: the library's step would touch nothing. (It wakes a body shown
                // again and what a hidden or removed one touched; a new body comes awake.)
                RestingSteps++;
                continue;
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            lock (ContinuousGate)
            {
                Settings.ContinuousPhysics = IsContinuous;
                World.Step(StepSeconds, ref _iterations);
            }

            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            SyncTransforms();
            DeliverContacts();
        }

        if (steps == MaxStepsPerFrame && _accumulator >= StepSeconds)
        {
            DroppedSeconds += _accumulator;
            _accumulator = 0f;
        }
    }

    internal void Add(Body2D body) => _bodies.Add(body);

    internal void Remove(Body2D body)
    {
        _bodies.Remove(body);
        for (int i = 0; i < _contactCount; i++)
        {
            if (_contacts[i].Self == body || _contacts[i].Other == body)
            {
                _contacts[i] = default;
            }
        }
    }

    internal void RecordContact(Body2D self, Body2D other)
    {
        if (_contactCount == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }

        _contacts[_contactCount++] = (self, other);
    }

    /// <summary>Puts the bodies where code placed their objects; true when some body is awake after that.</summary>
    private bool SyncBodies()
    {
        bool fast = false;
        int awake = 0;
        var space = ParentSpace.Root;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            ParentSpace.Renew(ref space, body.Transform.Parent);
            awake += body.SyncBody(space, ref fast) ? 1 : 0;
        }

        AwakeBodies = awake;
        IsContinuous = fast;
        return awake > 0;
    }

    private void SyncTransforms()
    {
        var space = ParentSpace.Root;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            ParentSpace.Renew(ref space, body.Transform.Parent);
            // A body that is itself a parent moves here under its own parent's space, so the next
            // of its children works its space out anew, after the move.
            body.SyncTransform(space);
        }
    }

    private void DeliverContacts()
    {
        // Handlers may destroy objects; deliver from the buffer, not from inside the step.
        for (int i = 0; i < _contactCount; i++)
        {
            var (self, other) = _contacts[i];
            if (self is not null && other is not null)
            {
                self.DeliverContact(other);
            }

            _contacts[i] = default;
        }

        _contactCount = 0;
    }
}
