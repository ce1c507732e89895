using System.Numerics;

namespace Sandpins.Engine;

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// Simple soft-dot particles: a continuous stream while playing (<see cref="Rate"/> per second) and bursts on
/// demand. Particles live in world space, fall with <see cref="Gravity"/> and fade from
/// <see cref="StartColor"/> to <see cref="EndColor"/> while their size goes from <see cref="StartSize"/> to
/// <see cref="EndSize"/>. Simulated in the frame hook, so they move headless too. With the world's reduced motion on,
/// nothing is emitted.
/// </summary>
public sealed class ParticleEmitter : Visual
{
    internal override DrawList ListIn(DrawLists lists) => lists.Emitters;

    private Particle[] particles = new Particle[64];
    private int count;
    private float emitCarry;
    private Random random = new(1234);

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Diameter in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.8f;
    /// <summary>Launch speed range in world units per second.</summary>
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 3f;
    /// <summary>Launch direction (x-y plane) and the full cone angle around it in degrees (360 = all round).</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;
    public float SpreadDegrees { get; set; } = 360f;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -4f, 0);
    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 20f;
    /// <summary>Starts the stream when the object starts.</summary>
    public bool PlayOnStart { get; set; }
    public int MaxParticles { get; set; } = 500;
    public int SortOrder { get; set; }

    public bool IsPlaying { get; private set; }
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Seed(int seed) => random = new Random(seed);
    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        emitCarry = 0;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    public void Burst(int amount)
    {
        for (int i = 0; i < amount; i++) Spawn();
    }

    public override void OnStarted()
    {
        if (PlayOnStart) Play();
    }

    public override void OnFrame() => Simulate(World.Time.DeltaTime);

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        emitCarry += Rate * dt;
        while (emitCarry >= 1f) { emitCarry -= 1f; Spawn(); }
    }

    /// <summary>Colour and diameter of a particle at its age.</summary>
    public (Color Color, float Size) Look(in Particle p)
    {
        float t = p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime;
        return (Color.Lerp(StartColor, EndColor, t), StartSize + (EndSize - StartSize) * t);
    }

    private void Spawn()
    {
        // Reduced motion: no particles at all (a stream or a burst alike).
        if (count >= MaxParticles || World.ReducedMotion) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        float baseAngle = MathF.Atan2(Direction.Y, Direction.X);
        float angle = baseAngle + ((float)random.NextDouble() - 0.5f) * SpreadDegrees * Angles.Deg2Rad;
        float speed = MinSpeed + (float)random.NextDouble() * (MaxSpeed - MinSpeed);
        particles[count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * speed,
            Lifetime = Lifetime * (0.75f + 0.5f * (float)random.NextDouble()),
            Size = 1f,
        };
    }
}
