/*
 * Checks the rain component and the twelve-segment clock dial without a world around them. Two
 * helpers build each object switched off, fill its fields and then switch it on, so that start-up
 * code finds the complete set-up. The tests call the component directly and read back emitters,
 * sound parameters, segment materials and the hand's rotation. Only the rain sound changes with
 * time, so its tests step the host frame by frame and record each new value.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The rain and the HUD dial on their own.</summary>
public sealed class WeatherAndDialTests : EngineTest
{
    /// <summary>A dial of twelve segments with three distinct materials and a hand.</summary>
    internal static CClock MakeDial()
    {
        var dial = new GameObject("Dial");
        dial.SetActive(false);
        var clock = dial.AddComponent<CClock>();
        clock.nightMaterial = new Material(new Color(0.1f, 0.1f, 0.4f)) { Name = "Night" };
        clock.eveningMaterial = new Material(new Color(0.9f, 0.5f, 0.2f)) { Name = "Evening" };
        clock.dayMaterial = new Material(new Color(1f, 0.9f, 0.4f)) { Name = "Day" };
        // List position is segment number: the tests read timeSegmetRenderers[10] as the picture
        // of segment 10, so the segments must be added in order.
        for (var i = 0; i < CClock.SegmentCount; i++)
        {
            var segment = new GameObject("Segment" + i);
            segment.Transform.SetParent(dial.Transform, false);
            clock.timeSegmetRenderers.Add(segment.AddComponent<Image>());
        }

        clock.clockTimeRotator = new GameObject("Hand");
        clock.clockTimeRotator.Transform.SetParent(dial.Transform, false);
        dial.SetActive(true);
        return clock;
    }

    /// <summary>Rain and drops emitters with the rain sound.</summary>
    internal static CWeather MakeWeather()
    {
        var rain = new GameObject("Weather");
        rain.SetActive(false);
        var weather = rain.AddComponent<CWeather>();
        weather.SoundEvent_weather = "event:/Weather/Rain";
        weather.rainParticleSystem = new GameObject("Rain").AddComponent<ParticleEmitter>();
        weather.rainDropsParticleSystem = new GameObject("Drops").AddComponent<ParticleEmitter>();
        rain.SetActive(true);
        return weather;
    }

    /// <summary>"wt_RAIN" each frame until it settles, as (seconds since the start, value) at every change.</summary>
    private List<(float At, float Value)> RainSteps(CWeather weather, float seconds)
    {
        var steps = new List<(float, float)>();
        var start = Time.Now;
        // NaN is unequal to everything, so the first reading is recorded whatever it is, even 0.
        var last = float.NaN;
        for (var t = 0f; t < seconds; t += Host.FrameSeconds)
        {
            var value = weather.SoundEventInstance_weather!.GetParameter(CWeather.RainParameter);
            if (value != last)
            {
                steps.Add((Time.Now - start, value));
                last = value;
            }

            // The step comes after the reading, so the first value is the one in force before any
            // further frame runs.
            Host.Step();
        }

        return steps;
    }

    [Fact]
    public void RainAtDensityNineEmits315ASecondAndItsSoundGrowsTo11()
    {
        var weather = MakeWeather();
        Host.Step();

        weather.StartRain(9);

        Assert.Equal(315f, weather.rainParticleSystem!.EmissionRate);
        Assert.Equal(315f, weather.rainDropsParticleSystem!.EmissionRate);
        Assert.True(weather.rainParticleSystem.IsPlaying && weather.rainDropsParticleSystem.IsPlaying);
        Assert.True(weather.SoundEventInstance_weather!.IsPlaying);
        // The sound climbs from 1 to the density plus 2, here 9 + 2 = 11. Eleven values have ten
        // gaps of about 0.4 s, so the rise ends after some 4 s, inside the 5 s watched. The
        // emission rate is 35 per unit of density: 9 × 35 = 315.
        var steps = RainSteps(weather, 5f);
        Assert.Equal(Enumerable.Range(1, 11).Select(i => (float)i), steps.Select(s => s.Value));
        for (var i = 1; i < steps.Count; i++)
        {
            // A wait of 0.4 s ends on a frame boundary and so may run up to one frame long; the
            // 0.001 absorbs float rounding.
            Assert.InRange(steps[i].At - steps[i - 1].At, 0.4f - 0.001f, 0.4f + Host.FrameSeconds + 0.001f);
        }
    }

    [Fact]
    public void StoppingCutsTheRainAtOnceWhileARiseUnderWayRunsOut()
    {
        var weather = MakeWeather();
        Host.Step();
        weather.StartRain(5);
        Host.StepSeconds(1f);

        weather.StopAll();

        Assert.False(weather.rainParticleSystem!.IsPlaying);
        Assert.False(weather.rainDropsParticleSystem!.IsPlaying);
        var sound = weather.SoundEventInstance_weather!;
        Assert.Equal(SoundPlaybackState.Stopped, sound.PlaybackState);
        Assert.Equal(0f, sound.GetParameter(CWeather.RainParameter));
        Assert.Equal(0f, sound.GetParameter(CWeather.WindParameter));
        // In the first second the rise reached 3 (1 at the start, 2 at 0.4 s, 3 at 0.8 s). StopAll
        // zeroes the parameter but not the rise's own count, so after the 0 it goes on with 4 and
        // ends at 5 + 2 = 7, while the sound itself stays stopped.
        var later = RainSteps(weather, 3f).Select(s => s.Value).ToArray();
        Assert.Equal(new[] { 0f, 4f, 5f, 6f, 7f }, later);
        Assert.Equal(SoundPlaybackState.Stopped, sound.PlaybackState);
    }

    [Fact]
    public void WithoutASoundPathRainIsOnlyParticles()
    {
        var rain = new GameObject("Weather");
        rain.SetActive(false);
        // Neither a sound path nor a drops emitter is set, so both StartRain and StopAll have to
        // cope with their absence. The rate, 2 × 35 = 70, is still there after the stop.
        var weather = rain.AddComponent<CWeather>();
        weather.rainParticleSystem = new GameObject("Rain").AddComponent<ParticleEmitter>();
        rain.SetActive(true);

        weather.StartRain(2);
        weather.StopAll();

        Assert.Null(weather.SoundEventInstance_weather);
        Assert.Equal(70f, weather.rainParticleSystem.EmissionRate);
        Assert.Empty(LogCapture.Errors);
    }

    /// <summary>
    /// The angle is (hour - 1) × 15: hour 13 gives 180 and hour 24.5 gives 352.5, so the hand does
    /// not snap to whole hours.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(13f, 180f)]
    [InlineData(24.5f, 352.5f)]
    public void TheHandTurnsFifteenDegreesAGameHourFromHourOne(float hour, float degrees)
    {
        var clock = MakeDial();

        clock.SetTime(hour);

        Assert.Equal(degrees, Quat.ToEuler(clock.clockTimeRotator!.Transform.LocalRotation).Z, 2);
    }

    [Fact]
    public void NightHoursAreFramedByEveningSegments()
    {
        var clock = MakeDial();

        clock.SetNightHours([10, 11]);

        // The dial is a ring: the neighbours of 10 and 11 are 9 and, past the end, 0. Segment 5
        // was touched by no call and has no material yet.
        Assert.Same(clock.nightMaterial, clock.SegmentMaterial(10));
        Assert.Same(clock.nightMaterial, clock.SegmentMaterial(11));
        Assert.Same(clock.eveningMaterial, clock.SegmentMaterial(9));
        Assert.Same(clock.eveningMaterial, clock.SegmentMaterial(0));
        Assert.Null(clock.SegmentMaterial(5));
        Assert.Equal(clock.nightMaterial!.Color, clock.timeSegmetRenderers[10].Color);
        Assert.Equal(clock.eveningMaterial!.Color, clock.timeSegmetRenderers[0].Color);
    }

    [Fact]
    public void TheCyclesTwoCallsLeaveElevenAndZeroNightTenEveningAndTheRestDay()
    {
        var clock = MakeDial();

        // Order matters here. The night call turns both neighbours, 10 and 1, to evening; the day
        // call then covers 1 but not 10, which leaves a single evening segment.
        clock.SetNightHours([11, 0]);
        clock.SetDayHours([1, 2, 3, 4, 5, 6, 7, 8, 9]);

        var names = Enumerable.Range(0, 12).Select(i => clock.SegmentMaterial(i)!.Name);
        Assert.Equal(new[] { "Night", "Day", "Day", "Day", "Day", "Day", "Day", "Day", "Day", "Day", "Evening", "Night" }, names);
    }

    [Fact]
    public void ASegmentOutsideTheDialIsLoggedAndSkipped()
    {
        var clock = MakeDial();

        // Valid numbers are 0 to 11, so 12 is the first one out of range; it must not keep segment
        // 3 from being set.
        clock.SetDayHours([3, 12]);

        Assert.Same(clock.dayMaterial, clock.SegmentMaterial(3));
        Assert.Equal("CClock on 'Dial': the dial has no segment 12.", Assert.Single(LogCapture.Errors));
    }
}
