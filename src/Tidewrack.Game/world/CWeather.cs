using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>Shows rain: two particle systems and the weather sound, whose "wt_RAIN" rises step by step as the
/// rain sets in. The day/night cycle drives it through the hub's <c>weather</c>.</summary>
public class CWeather : Component
{
    public const string RainParameter = "wt_RAIN";
    public const string WindParameter = "wt_WIND";

    /// <summary>Particles per second for each step of density.</summary>
    public const int EmissionPerDensity = 35;

    public const float RainGrowStepSeconds = 0.4f;

    public GameObject? rainObject;
    public ParticleEmitter? rainParticleSystem;
    public ParticleEmitter? rainDropsParticleSystem;
    public string SoundEvent_weather = "";
    [NotCopied] public SoundInstance? SoundEventInstance_weather;

    private static readonly WaitSeconds GrowWait = new(RainGrowStepSeconds);

    protected override void OnCreate() => SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_weather, SoundEvent_weather);

    protected override void OnDestroy() => SoundInstanceRegistry.Release(ref SoundEventInstance_weather);

    /// <summary>Rain at a density (the cycle passes 1 to 9): both particle systems play at density × 35 a second,
    /// and the sound starts and grows to density + 2.</summary>
    public void StartRain(int density)
    {
        var rate = density * EmissionPerDensity;
        foreach (var particles in Systems())
        {
            particles.Play();
            particles.EmissionRate = rate;
        }

        if (SoundEventInstance_weather != null && SoundEventInstance_weather.IsValid())
        {
            SoundEventInstance_weather.Start();
            StartRoutine(RainGrow(density + 2));
        }
    }

    /// <summary>"wt_RAIN" := 1, 2, … grow, one step every 0.4 s, the first at once.</summary>
    public IEnumerator RainGrow(int grow)
    {
        for (var i = 1; i <= grow; i++)
        {
            SoundEventInstance_weather?.SetParameter(RainParameter, i);
            yield return GrowWait;
        }
    }

    /// <summary>The particles stop and the sound stops at once, its parameters back to 0. A rise still under way
    /// goes on setting "wt_RAIN" on the stopped sound until it ends.</summary>
    public void StopAll()
    {
        foreach (var particles in Systems())
        {
            particles.Stop();
        }

        if (SoundEventInstance_weather != null)
        {
            SoundEventInstance_weather.Stop(SoundStopMode.Immediate);
            SoundEventInstance_weather.SetParameter(WindParameter, 0f);
            SoundEventInstance_weather.SetParameter(RainParameter, 0f);
        }
    }

    private IEnumerable<ParticleEmitter> Systems()
    {
        if (rainParticleSystem.IsAlive())
        {
            yield return rainParticleSystem!;
        }

        if (rainDropsParticleSystem.IsAlive())
        {
            yield return rainDropsParticleSystem!;
        }
    }
}
