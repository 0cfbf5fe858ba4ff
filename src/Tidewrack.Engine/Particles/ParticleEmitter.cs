using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A particle effect as data for the host to draw: emission settings and the simulated live particles,
/// stepped with the scaled clock and drawn from <see cref="Rand"/>, so a seeded run repeats exactly. Particles live
/// in world space; new ones start at the object's position.</summary>
public sealed class ParticleEmitter : Component, IStepped
{
    internal const int SystemOrder = 110;

    private List<Particle> particles = new();
    private float emitCarry;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    /// <summary>Seconds of emission of one play; a loop starts over at the end.</summary>
    public float Duration = 5f;

    public bool Loop = true;

    public bool PlayOnEnable;

    public float StartLifetime = 1f;

    public float StartSpeed = 1f;

    public float StartSize = 0.1f;

    public Color StartColor = Color.White;

    /// <summary>Acceleration of every particle, units per second squared (world space).</summary>
    public Vector3 Gravity;

    public int MaxParticles = 1000;

    /// <summary>Direction of emission in the object's own space.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/>.</summary>
    public float SpreadAngle = 25f;

    /// <summary>Radius of the sphere around the object's position in which particles are born.</summary>
    public float ShapeRadius;

    /// <summary>Emitting new particles; false after <see cref="Stop"/> or at the end of a non-looping play.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current play's duration.</summary>
    public float PlayTime { get; private set; }

    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>The enabled emitters on active objects, in enabling order: what the host draws.</summary>
    public static IReadOnlyList<ParticleEmitter> Active => EnabledComponents<ParticleEmitter>.Current;

    public int ParticleCount => particles.Count;

    /// <summary>Starts emitting from the beginning of the duration; a playing emitter goes on as it is.</summary>
    public void Play()
    {
        if (!IsPlaying)
        {
            IsPlaying = true;
            PlayTime = 0f;
            emitCarry = 0f;
        }
    }

    /// <summary>Stops emitting; live particles run out their lifetime.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => particles.Clear();

    /// <summary>Adds <paramref name="count"/> particles at once, playing or not, up to <see cref="MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var direction = Transform.TransformDirection(Direction);
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        var spread = MathF.Tan(Math.Clamp(SpreadAngle, 0f, 89f) * MathF.PI / 180f);
        for (var i = 0; i < count && particles.Count < MaxParticles; i++)
        {
            var dir = spread > 0f ? Vector3.Normalize(direction + Rand.InsideUnitSphere * spread) : direction;
            particles.Add(new Particle
            {
                Position = ShapeRadius > 0f ? origin + Rand.InsideUnitSphere * ShapeRadius : origin,
                Velocity = dir * StartSpeed,
                Lifetime = StartLifetime,
                Size = StartSize,
                Color = StartColor,
            });
        }
    }

    protected internal override void OnEnable()
    {
        ComponentStepper<ParticleEmitter>.Register(this, SystemOrder);
        EnabledComponents<ParticleEmitter>.Of(Engine.Current).Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        ComponentStepper<ParticleEmitter>.Unregister(this);
        EnabledComponents<ParticleEmitter>.Of(Engine.Current).Remove(this);
    }

    void IStepped.Step(float deltaTime) => Step(deltaTime);

    internal void Step(float dt)
    {
        var kept = 0;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[kept++] = p;
        }

        particles.RemoveRange(kept, particles.Count - kept);
        if (!IsPlaying)
        {
            return;
        }

        var emitting = dt;
        PlayTime += dt;
        if (PlayTime >= Duration)
        {
            if (Loop && Duration > 0f)
            {
                PlayTime %= Duration;
            }
            else
            {
                emitting = Math.Max(0f, dt - (PlayTime - Duration));
                IsPlaying = false;
            }
        }

        emitCarry += Math.Max(0f, EmissionRate) * emitting;

        // The small margin keeps a rate of 10 from giving 9 particles in a second of float steps.
        var n = (int)(emitCarry + 1e-4f);
        emitCarry = Math.Max(0f, emitCarry - n);
        Emit(n);
    }
}
