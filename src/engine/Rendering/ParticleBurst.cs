using System.Numerics;

namespace Fourfold.Engine;

/// <summary>One live particle of a <see cref="ParticleBurst"/>, in world space.</summary>
public struct Particle
{
    /// <summary>Centre of the quad in world space.</summary>
    public Vector3 Position;
    /// <summary>World units per second; gravity bends it every frame.</summary>
    public Vector3 Velocity;
    /// <summary>Tint of the quad; its alpha falls to 0 over the last quarter of the particle's life.</summary>
    public Color Color;
    /// <summary>Edge length of the quad in world units.</summary>
    public float Size;
    /// <summary>Spin of the quad about the view direction, degrees.</summary>
    public float Rotation;
    /// <summary>Spin rate in degrees per second.</summary>
    public float AngularVelocity;
    /// <summary>Seconds since the particle was thrown.</summary>
    public float Age;
    /// <summary>Seconds the particle lives; it is removed once <see cref="Age"/> reaches this.</summary>
    public float Lifetime;
}

/// <summary>
/// Confetti: <see cref="Play"/> throws <see cref="Count"/> coloured quads out of the object's position; they fall
/// under <see cref="Gravity"/> and fade over their last quarter of life. Advanced in Update; the window draws
/// <see cref="Particles"/> as quads facing the camera (a transparent draw, see <see cref="RenderList"/>).
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    [NotCopied] private readonly long _sequence = RenderRegistry.NextSequence();
    [NotCopied] private World? _registeredIn;
    [NotCopied] private List<Particle> _particles = new();
    [NotCopied] private Random? _random;

    /// <summary>Particles per <see cref="Play"/>.</summary>
    public int Count { get; set; } = 60;
    /// <summary>Colours picked at random per particle; white when empty.</summary>
    public List<Color> Colors { get; set; } = new();
    /// <summary>Largest starting speed in world units per second.</summary>
    public float Speed { get; set; } = 4f;
    /// <summary>Starting velocities are spread around this direction (default: towards the top of a top-down view).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitZ;
    /// <summary>Half-angle of the spread in degrees (180 = all around).</summary>
    public float SpreadDegrees { get; set; } = 60f;
    /// <summary>Acceleration in world units per second squared; "down" on a top-down view is -Z.</summary>
    public Vector3 Gravity { get; set; } = new(0, 0, -6f);
    /// <summary>Average life of a particle in seconds; each one lives between 0.75 and 1.25 times this.</summary>
    public float Lifetime { get; set; } = 1.5f;
    /// <summary>Average edge length of a particle's quad in world units; each is between 0.7 and 1.3 times this.</summary>
    public float Size { get; set; } = 0.12f;
    /// <summary>Order among transparent draws of the same queue: higher draws later, on top.</summary>
    public int SortingOrder { get; set; } = 100;
    /// <summary>Play a burst each time the object becomes active (an effect switched on for a reveal).</summary>
    public bool PlayOnEnable { get; set; }
    /// <summary>Fixed seed for repeatable bursts; 0 picks one per burst object.</summary>
    public int Seed { get; set; }

    /// <summary>The live particles (valid until the next Update).</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Whether any particle is still alive.</summary>
    public bool IsPlaying => _particles.Count > 0;

    internal long Sequence => _sequence;

    /// <summary>Adds a burst of <see cref="Count"/> particles at the object's position.</summary>
    public void Play()
    {
        _random ??= Seed != 0 ? new Random(Seed) : new Random();
        var origin = Transform.Position;
        var dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitZ;
        // Two axes across the direction to spread the velocities around it.
        var side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, dir);
        var spread = Math.Clamp(SpreadDegrees, 0f, 180f) * MathF.PI / 180f;
        for (var i = 0; i < Count; i++)
        {
            var angle = (float)_random.NextDouble() * spread;
            var around = (float)_random.NextDouble() * MathF.Tau;
            var v = dir * MathF.Cos(angle) + (side * MathF.Cos(around) + up * MathF.Sin(around)) * MathF.Sin(angle);
            var speed = Speed * (0.4f + 0.6f * (float)_random.NextDouble());
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = v * speed,
                Color = Colors.Count > 0 ? Colors[_random.Next(Colors.Count)] : Color.White,
                Size = Size * (0.7f + 0.6f * (float)_random.NextDouble()),
                Rotation = (float)_random.NextDouble() * 360f,
                AngularVelocity = ((float)_random.NextDouble() - 0.5f) * 720f,
                Lifetime = Lifetime * (0.75f + 0.5f * (float)_random.NextDouble()),
            });
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Stop() => _particles.Clear();

    /// <summary>Plays a burst when <see cref="PlayOnEnable"/> is set.</summary>
    protected internal override void OnEnable() { if (PlayOnEnable) Play(); }

    // Particles of a switched-off effect do not linger until it is switched on again.
    /// <summary>Removes every particle, so a switched-off effect does not linger.</summary>
    protected internal override void OnDisable() => Stop();

    /// <summary>Ages, moves and fades the particles by the frame's delta time; dead ones are removed.</summary>
    protected internal override void Update() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        var write = 0;
        for (var i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var left = (p.Lifetime - p.Age) / p.Lifetime;
            if (left < 0.25f) p.Color = p.Color.WithAlpha(MathF.Min(p.Color.A, left / 0.25f));
            _particles[write++] = p;
        }
        _particles.RemoveRange(write, _particles.Count - write);
    }

    /// <summary>Puts the burst in the draw phase of the world it was made in.</summary>
    protected internal override void OnAttached() => RenderRegistry.Attach(ref _registeredIn, this);

    /// <summary>Takes the burst out of the draw phase.</summary>
    protected internal override void OnDetached() => RenderRegistry.Detach(ref _registeredIn, this);
}
