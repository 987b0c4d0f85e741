using System.Numerics;

namespace Vantor.Engine.Graphics;

/// <summary>
/// A particle emitter simulated by the engine (smoke, trails, sparks, bubbles) and drawn by the
/// host. It emits while playing: a burst when it starts, then per second and per unit of distance
/// moved. Particles live on in world space after they leave the emitter.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private readonly List<Particle> particles = [];
    private Vector2 lastPosition;
    private float rateDebt;
    private float distanceDebt;
    private float playedFor;

    public Sprite? Sprite { get; set; }

    /// <summary>Starts playing when the object wakes.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Seconds a non-looping emitter emits before it stops by itself.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public int Burst { get; set; }

    public float RatePerSecond { get; set; } = 10f;

    public float RatePerUnit { get; set; }

    public float LifetimeMin { get; set; } = 1f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 1f;

    /// <summary>Direction of emission in degrees, relative to the object's rotation unless <see cref="WorldDirection"/>.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width of the cone of directions in degrees; 360 for every direction.</summary>
    public float Spread { get; set; } = 30f;

    public bool WorldDirection { get; set; }

    /// <summary>Radius of the disc the particles start in.</summary>
    public float Radius { get; set; }

    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 0.6f;

    /// <summary>Random spread of a particle's size, as a factor from 1 − this to 1 + this.</summary>
    public float SizeVariation { get; set; }

    public Rgba StartColor { get; set; } = Rgba.White;

    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0);

    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public float SpinMax { get; set; }

    /// <summary>Particles start turned along their direction of flight (their picture's up axis leading) instead of at random.</summary>
    public bool AlignToDirection { get; set; }

    public int MaxParticles { get; set; } = 200;

    public int SortingOrder { get; set; } = 5;

    /// <summary>Additive particles glow (sparks, fire); others blend (smoke).</summary>
    public bool Additive { get; set; }

    public bool IsPlaying { get; private set; }

    public IReadOnlyList<Particle> Particles => particles;

    public int ParticleCount => particles.Count;

    /// <summary>What the live particles cover now, in world units², for the world's fill budget.</summary>
    internal double LiveArea => area;

    private double area;

    public override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public override void OnEnable()
    {
        lastPosition = transform.Position2D;
        World.Graphics.Add(this);
    }

    public override void OnDisable() => World.Graphics.Remove(this);

    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }
        IsPlaying = true;
        playedFor = 0;
        rateDebt = 0;
        distanceDebt = 0;
        lastPosition = transform.Position2D;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear()
    {
        particles.Clear();
        area = 0;
    }

    /// <summary>A reused emitter starts with no particles, as a new one.</summary>
    internal override void ResetForReuse() => Clear();

    /// <summary>Emits a burst of particles at once; past the world's fill budget only one.</summary>
    public void Emit(int count) => Emit(count, burst: true);

    private void Emit(int count, bool burst)
    {
        var world = gameObject.World;
        if (count > 0 && world is not null && world.Graphics.IsOverFillBudget(world.Clock.FrameCount))
        {
            count = burst ? Math.Min(count, 1) : 0;
        }
        var origin = transform.Position2D;
        float baseAngle = WorldDirection ? Direction : transform.RotationZ + Direction;
        // A burst into an empty emitter makes room for itself at once instead of growing the list step by step.
        int room = Math.Min(count, MaxParticles - particles.Count);
        if (room > 0)
        {
            particles.EnsureCapacity(particles.Count + room);
        }
        double added = 0;
        for (int i = 0; i < count && particles.Count < MaxParticles; i++)
        {
            var particle = NewParticle(origin, baseAngle);
            particles.Add(particle);
            added += AreaOf(particle);
        }
        area += added;
        if (added > 0 && world is not null)
        {
            // Counted at once, even before the emitter is drawn: a frame's bursts see each other.
            world.Graphics.AddParticleArea(added);
        }
    }

    public override void LateUpdate()
    {
        float dt = Clock.DeltaTime;
        Age(dt);
        if (IsPlaying)
        {
            EmitOverTime(dt);
        }
        lastPosition = transform.Position2D;
    }

    private void EmitOverTime(float dt)
    {
        playedFor += dt;
        rateDebt += RatePerSecond * dt;
        distanceDebt += RatePerUnit * Vector2.Distance(lastPosition, transform.Position2D);
        int count = (int)rateDebt + (int)distanceDebt;
        rateDebt -= (int)rateDebt;
        distanceDebt -= (int)distanceDebt;
        Emit(count, burst: false);
        if (!Loop && playedFor >= Duration)
        {
            IsPlaying = false;
        }
    }

    private void Age(float dt)
    {
        float keep = Math.Clamp(1f - Drag * dt, 0f, 1f);
        int write = 0;
        double live = 0;
        for (int read = 0; read < particles.Count; read++)
        {
            var p = particles[read];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            particles[write++] = p;
            live += AreaOf(p);
        }
        particles.RemoveRange(write, particles.Count - write);
        area = live;
    }

    // The square a particle covers at its present size.
    private double AreaOf(in Particle p)
    {
        double size = (StartSize + (EndSize - StartSize) * p.Progress) * p.SizeFactor;
        return size * size;
    }

    private Particle NewParticle(Vector2 origin, float baseAngle)
    {
        var angle = (baseAngle + CosmeticRandom.Range(-Spread / 2f, Spread / 2f)) * MathF.PI / 180f;
        var speed = CosmeticRandom.Range(SpeedMin, SpeedMax);
        var offset = Radius > 0 ? Radius * MathF.Sqrt(CosmeticRandom.Value) * Unit(CosmeticRandom.Range(0f, MathF.Tau)) : Vector2.Zero;
        return new Particle
        {
            Position = origin + offset,
            Velocity = Unit(angle) * speed,
            Lifetime = CosmeticRandom.Range(LifetimeMin, LifetimeMax),
            Rotation = AlignToDirection ? angle * 180f / MathF.PI - 90f : CosmeticRandom.Range(0f, 360f),
            Spin = CosmeticRandom.Range(-SpinMax, SpinMax),
            SizeFactor = 1f + CosmeticRandom.Range(-SizeVariation, SizeVariation),
        };
    }

    private static Vector2 Unit(float radians) => new(RunMath.Cos(radians), RunMath.Sin(radians));
}
