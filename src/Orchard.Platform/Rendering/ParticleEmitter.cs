using System.Numerics;
using Orchard.Platform.Media;

namespace Orchard.Platform.Rendering;

/// <summary>
/// A short burst of particles when the object is shown: they fly out, fall, shrink and fade,
/// staying in the world where they were emitted. The burst leaves when the emitter is first
/// drawn after being shown, so it starts where the object was placed and turned after it
/// was made. The start colour tints them.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private const int DefaultCount = 16;

    private Particle[] _particles = new Particle[DefaultCount];
    private int _alive;
    private bool _burstDue;

    public Picture? Picture { get; set; }

    /// <summary>Colour each particle starts with.</summary>
    public Rgba StartColor { get; set; } = Rgba.White;

    /// <summary>Particles in the burst. Their room is made when this is set, so a burst allocates nothing.</summary>
    public int Count
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _particles.Length)
            {
                _particles = new Particle[value];
                _alive = 0;
            }
        }
    }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    /// <summary>Speed range in units per second.</summary>
    public Vector2 Speed { get; set; } = new(1f, 3f);

    /// <summary>Size at birth and at death, in the space's units.</summary>
    public Vector2 SizeOverLife { get; set; } = new(0.25f, 0.05f);

    /// <summary>Downward pull in units per second squared.</summary>
    public float Gravity { get; set; } = 4f;

    /// <summary>Half-extent of a line the particles start on (stripe blasts), in the object's turned frame; zero for a point.</summary>
    public Vector2 Spread { get; set; }

    /// <summary>Spin in degrees per second.</summary>
    public float Spin { get; set; }

    /// <summary>Live particles; none until the emitter is first reached by the tree walk after being shown.</summary>
    public int AliveCount => _alive;

    /// <summary>Shown since the last burst: the burst leaves when the tree walk first reaches the emitter.</summary>
    internal bool IsBurstDue => _burstDue;

    protected internal override void OnEnable()
    {
        if (!_burstDue)
        {
            _burstDue = true;
            Scene.DueBursts.Add(this);
        }
    }

    // Shown again later, it is due again then.
    protected internal override void OnDisable() => _burstDue = false;

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _alive--;
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += Spin * dt;
        }
    }

    internal override void Emit(DrawList list, in DrawContext context)
    {
        if (Picture is null || _alive == 0)
        {
            return;
        }

        var origin = Transform.Position;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Age >= p.Life)
            {
                continue;
            }

            float u = p.Age / p.Life;
            float size = SizeOverLife.X + (SizeOverLife.Y - SizeOverLife.X) * u;
            var offset = p.Position - new Vector2(origin.X, origin.Y);
            var placed = new DrawContext(
                context.ScreenX + offset.X * context.ScaleX,
                context.ScreenY - offset.Y * context.ScaleY,
                context.ScaleX,
                context.ScaleY,
                context.Rotation + p.Rotation,
                context.Opacity,
                context.Layer,
                context.Clip);
            ref var command = ref list.Add(placed, Order);
            command.Kind = DrawKind.Picture;
            command.Picture = Picture;
            command.Width = size * context.ScaleX;
            command.Height = size * context.ScaleY;
            command.Color = Color.Multiply(StartColor).WithAlpha(StartColor.A * Color.A * context.Opacity * (1f - u * u));
            command.FillAmount = 1f;
        }
    }

    /// <summary>The burst the emitter was due since it was shown, now that the walk reaches it.</summary>
    internal void Burst()
    {
        _burstDue = false;
        var random = Scene.EffectsRandom;
        var origin = Transform.Position;
        // The line turns with the object, so a stripe's burst turned upright runs along its column.
        (float sin, float cos) = MathF.SinCos(Transform.Rotation * (MathF.PI / 180f));
        var spread = new Vector2(Spread.X * cos - Spread.Y * sin, Spread.X * sin + Spread.Y * cos);
        for (int i = 0; i < _particles.Length; i++)
        {
            float angle = random.Range(0f, MathF.Tau);
            float speed = random.Range(Speed.X, Speed.Y);
            float along = random.Range(-1f, 1f);
            _particles[i] = new Particle
            {
                Position = new Vector2(origin.X + spread.X * along, origin.Y + spread.Y * along),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Lifetime * random.Range(0.7f, 1f),
                Rotation = random.Range(0f, 360f),
            };
        }

        _alive = _particles.Length;
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Rotation;
    }
}
