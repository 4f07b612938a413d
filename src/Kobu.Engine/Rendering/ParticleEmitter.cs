namespace Kobu.Engine.Rendering;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>
/// Bursts of particles simulated on the engine side, in world space, so that headless runs see
/// them and the renderer only draws <see cref="Particles"/>. The particle store is a fixed array
/// made at the first burst; later frames allocate nothing. Randomness comes from the shared
/// generator, so seeded runs repeat.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[]? _particles;
    private int _count;
    private int _maxParticles = 64;

    /// <summary>Particles alive at once; a burst beyond that many emits only what fits.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value is < 1 or > 100_000)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(MaxParticles)} must lie from 1 to 100000.");
            }
            _maxParticles = value;
        }
    }

    /// <summary>Particles burst each time the emitter is enabled (an effect shown from a pool); 0 for none.</summary>
    public int BurstOnEnable { get; set; }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>From 0 to 1: the share of the lifetime a particle may lose at random.</summary>
    public float LifetimeJitter { get; set; }

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 2f;

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;

    /// <summary>Half-angle in degrees of the cone of <see cref="EmitterShape.Cone"/>.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start up to this far out from the emitter along their direction.</summary>
    public float Radius { get; set; }

    /// <summary>World acceleration, units per second squared (for example (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; }

    /// <summary>RGBA at birth.</summary>
    public Vector4 StartColor { get; set; } = Vector4.One;

    /// <summary>RGBA at the end of life.</summary>
    public Vector4 EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>The shape drawn for each particle.</summary>
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Sphere;

    /// <summary>Counts real time, so particles move on while the game-speed factor is 0.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>The live particles, for the renderer; valid until the next frame hook or burst.</summary>
    public ReadOnlySpan<Particle> Particles => _particles is null ? default : _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    public bool IsAlive => _count > 0;

    /// <summary>Throws out a number of particles from the emitter's position now.</summary>
    public void Burst(int count)
    {
        if (count <= 0 || IsDestroyed)
        {
            return;
        }
        if (_particles is null || _particles.Length != _maxParticles)
        {
            var grown = new Particle[_maxParticles];
            _count = Math.Min(_count, grown.Length);
            _particles?.AsSpan(0, _count).CopyTo(grown);
            _particles = grown;
        }
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var frame = SceneObject.World?.Time.FrameCount ?? 0;
        var lifeMin = Lifetime * (1f - Math.Clamp(LifetimeJitter, 0f, 1f));
        var n = Math.Min(count, _particles.Length - _count);
        for (var i = 0; i < n; i++)
        {
            var direction = Vector3.Transform(RandomDirection(), rotation);
            var speed = MaxSpeed > MinSpeed ? Rng.Range(MinSpeed, MaxSpeed) : MinSpeed;
            var life = Lifetime > lifeMin ? Rng.Range(lifeMin, Lifetime) : Lifetime;
            var offset = Radius > 0f ? Rng.Range(0f, Radius) : 0f;
            _particles[_count++] = new Particle
            {
                Position = origin + direction * offset,
                Velocity = direction * speed,
                Size = StartSize,
                Color = StartColor,
                Age = 0f,
                Lifetime = Math.Max(life, 1e-4f),
                BornFrame = frame,
            };
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    protected internal override void OnEnable()
    {
        if (BurstOnEnable > 0)
        {
            Burst(BurstOnEnable);
        }
    }

    protected internal override void OnDisable() => Clear();

    protected internal override void Update()
    {
        if (_count == 0)
        {
            return;
        }
        var clock = World.Time;
        Simulate(UseRealTime ? clock.UnscaledDeltaTime : clock.DeltaTime, clock.FrameCount);
    }

    internal override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        _count = 0;
    }

    private void Simulate(float dt, long frame)
    {
        if (dt <= 0f)
        {
            return;
        }
        var particles = _particles!;
        var gravity = Gravity * dt;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            // Particles born during this frame start ageing with the next one.
            if (p.BornFrame == frame)
            {
                continue;
            }
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Vector4.Lerp(StartColor, EndColor, t);
        }
    }

    private Vector3 RandomDirection()
    {
        var minCos = Shape == EmitterShape.Cone ? MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad) : -1f;
        // Uniform over the spherical cap: cos of the angle from +Y uniform, turn about Y uniform.
        var cos = minCos < 1f ? Rng.Range(minCos, 1f) : 1f;
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var turn = Rng.Range(0f, 2f * MathF.PI);
        return new Vector3(sin * MathF.Cos(turn), cos, sin * MathF.Sin(turn));
    }
}
