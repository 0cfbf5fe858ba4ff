/*
 * Checks a ParticleEmitter through its public surface: how many particles are alive, how they age
 * and move, and when emission starts, stops or freezes. The tests build their emitters in code,
 * mostly through NewEmitter, advance simulated time with Host and then read ParticleCount,
 * Particles or IsPlaying. Expected counts are rate times seconds, so a test about emission alone
 * sets a lifetime long enough that no particle dies while it runs.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Particles;

public sealed class ParticleEmitterTests : EngineTest
{
    /// <summary>
    /// Sets only rate and lifetime; starting emission is left to the caller, through Play or Emit.
    /// </summary>
    private ParticleEmitter NewEmitter(float rate = 10f, float lifetime = 1f)
    {
        var e = new GameObject("Rain").AddComponent<ParticleEmitter>();
        e.EmissionRate = rate;
        e.StartLifetime = lifetime;
        return e;
    }

    /// <summary>
    /// Particles live 10 s, so the count is purely rate times time. The rates do not divide evenly
    /// into frames: at about 1/30 s a frame, 315 per second is 10.5 a frame, and six frames give 63
    /// only if the half particle is carried over; dropping it would give 60.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, 5)]
    [InlineData(10f, 1f, 10)]
    [InlineData(35f, 1f, 35)]
    [InlineData(315f, 0.2f, 63)]
    public void EmitsAtTheRate(float rate, float seconds, int expected)
    {
        var e = NewEmitter(rate, lifetime: 10f);
        e.Play();
        Host.StepSeconds(seconds);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheirLifetimeAndStopEndsEmission()
    {
        var e = NewEmitter(rate: 30f, lifetime: 0.5f);
        e.Play();
        Host.Step();
        Host.StepSeconds(2f);

        // A steady state: what half a second of emission makes.
        Assert.InRange(e.ParticleCount, 14, 16);
        Assert.All(e.Particles, p => Assert.True(p.Age < 0.5f));

        // Stop ends emission but leaves living particles to age out. After 0.45 s the youngest are
        // still under the 0.5 s lifetime; another 0.1 s takes them past it.
        e.Stop();
        Assert.False(e.IsPlaying);
        Host.StepSeconds(0.45f);
        Assert.NotEqual(0, e.ParticleCount);
        Host.StepSeconds(0.1f);
        Assert.Equal(0, e.ParticleCount);
    }

    /// <summary>
    /// Emission lasts 0.5 s at 10 per second, hence 5, although 2 s are stepped. The 10 s lifetime
    /// keeps those 5 countable at the end.
    /// </summary>
    [Fact]
    public void NonLoopingPlayEndsAfterItsDuration()
    {
        var e = NewEmitter(rate: 10f, lifetime: 10f);
        e.Loop = false;
        e.Duration = 0.5f;
        e.Play();
        Host.StepSeconds(2f);
        Assert.False(e.IsPlaying);
        Assert.Equal(5, e.ParticleCount);
    }

    [Fact]
    public void ParticlesMoveWithSpeedAndGravityAndStartWhereTheObjectIs()
    {
        // Rate 0 leaves the two Emit calls as the only source, so indexes 0 and 1 are known
        // particles.
        var e = NewEmitter(rate: 0f, lifetime: 5f);
        e.StartSpeed = 2f;
        e.SpreadAngle = 0f;
        e.Gravity = new Vector3(0f, -10f, 0f);
        e.StartSize = 0.3f;
        e.StartColor = Color.Red;
        e.Transform.Position = new Vector3(5f, 0f, 0f);
        e.Emit(1);
        // Moving the object between the calls shows that a particle keeps the place it was born at
        // and does not follow its emitter.
        e.Transform.Position = new Vector3(-5f, 0f, 0f);
        e.Emit(1);
        Host.StepSeconds(1f);

        var a = e.Particles[0];
        var b = e.Particles[1];
        Assert.Equal(5f, a.Position.X, 3);
        Assert.Equal(-5f, b.Position.X, 3);
        Assert.InRange(a.Velocity.Y, 2f - 10f - 0.01f, 2f - 10f + 0.01f);
        // Exact motion gives 2 - 10/2 = -3 after one second; the half unit either way allows for
        // integrating in frames.
        Assert.InRange(a.Position.Y, -3.5f, -2.5f);
        Assert.Equal(0.3f, a.Size);
        Assert.Equal(Color.Red, a.Color);
        Assert.InRange(a.NormalizedAge, 0.19f, 0.21f);
    }

    [Fact]
    public void EnabledEmittersOnActiveObjectsAreTheOnesListedForDrawing()
    {
        var rain = NewEmitter();
        var off = NewEmitter();
        var hidden = NewEmitter();
        off.Enabled = false;
        hidden.GameObject.SetActive(false);

        Assert.Equal(new[] { rain }, ParticleEmitter.Active);
        hidden.GameObject.SetActive(true);
        GameObject.Destroy(rain.GameObject);
        // Destroy takes effect at the end of the frame, so a step is needed before the list is
        // read.
        Host.Step();
        Assert.Equal(new[] { hidden }, ParticleEmitter.Active);
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        var e = NewEmitter(rate: 1000f, lifetime: 10f);
        e.MaxParticles = 20;
        e.Play();
        Host.StepSeconds(1f);
        // The cap binds a direct Emit as well as the rate. With a 10 s lifetime no particle dies
        // to make room.
        e.Emit(5);
        Assert.Equal(20, e.ParticleCount);
    }

    [Fact]
    public void SeededRunsRepeatExactly()
    {
        List<Particle> Run()
        {
            // Seeding comes before the emitter exists, so both runs draw the same random numbers
            // from the start.
            Rand.Seed(42);
            var e = NewEmitter(rate: 50f);
            e.ShapeRadius = 2f;
            e.Play();
            Host.StepSeconds(0.5f);
            var result = e.Particles.ToList();
            // Removed at once, or the first emitter would still be alive in the second run and
            // could draw from the shared random sequence.
            GameObject.DestroyImmediate(e.GameObject);
            return result;
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first.Select(p => p.Position), second.Select(p => p.Position));
        Assert.Equal(first.Select(p => p.Velocity), second.Select(p => p.Velocity));
        // Guards against a hollow pass: identical positions would also repeat exactly.
        Assert.True(first.Select(p => p.Position).Distinct().Count() > 1);
    }

    [Fact]
    public void TimeScaleZeroAndDisablingFreezeParticlesAndAnimatorAlike()
    {
        var e = NewEmitter(rate: 10f, lifetime: 1f);
        e.StartSpeed = 1f;
        var animator = e.GameObject.AddComponent<Animator>();
        animator.GraphName = "Player";
        e.Play();
        animator.SetTrigger("PickItem");
        Host.StepSeconds(0.5f);
        var particles = e.Particles.ToList();
        var state = animator.GetCurrentStateInfo(0);

        // Three seconds is three lifetimes, so any leak of time would have replaced all the
        // particles.
        Time.TimeScale = 0f;
        Host.StepSeconds(3f);
        Assert.Equal(particles, e.Particles);
        Assert.Equal(state.NormalizedTime, animator.GetCurrentStateInfo(0).NormalizedTime);

        // Time runs again here, so only the disabled component can be holding the particles still.
        Time.TimeScale = 1f;
        e.Enabled = false;
        Host.StepSeconds(3f);
        Assert.Equal(particles, e.Particles);

        e.Enabled = true;
        Host.Step();
        Assert.NotEqual(particles, e.Particles);
    }

    [Fact]
    public void PlayOnEnableStartsWithTheObject()
    {
        var template = new GameObject("Smoke");
        // The object is inactive while the component is added, so PlayOnEnable is set before the
        // first enable. Activation then starts playback without a step.
        template.SetActive(false);
        var e = template.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = true;
        Assert.False(e.IsPlaying);
        template.SetActive(true);
        Assert.True(e.IsPlaying);
    }
}
