/*
 * Moves the world clock to just before a border, lets a tick cross it, and reads the result from
 * the HUD, lights, colours, vignette and rain. The base fixture wires the scene before the first
 * frame, so an hour or weather set before the first step is what the game starts with, while later
 * changes are taken up by the running cycle. Light and colour changes run for about four seconds,
 * so tests step 4.5 or 5 s before they read a final value.
 */
using Tidewrack.Engine;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The world clock stepped frame by frame: the HUD line, the day and night switches, the wrap, the dawn
/// save, and weather at dawn and indoors.</summary>
public sealed class DayNightCycleTests : DayNightTest
{
    /// <summary>
    /// The expected angle of the dial's hand works out as (2 × 10.5 - 2) × 7.5 = 142.5 degrees.
    /// </summary>
    [Fact]
    public void AGameStartsAtHalfPastTenOfDayOneAndTheFirstTickShowsSix()
    {
        Assert.Equal(1, Cycle.currentDay);
        Assert.Equal(10.5f, Cycle.currentDayTime);

        NextTick();

        Assert.Equal(EDayNightCycleStates.day, Cycle.currentState);
        // The HUD does not show currentDayTime itself. Half the hour plus one fits the values
        // tested here: 10 shows as 6, 24 as 13 and 0 as 1. The minutes come from the fraction of
        // the hour, and one tick past the half may round to 30 or 31.
        Assert.Matches("^6:3[01] , Day 1$", HudLine.Value);
        // One tick adds half a frame's seconds, counted as hours.
        Assert.Equal(10.5f + 0.5f * Host.FrameSeconds, Cycle.currentDayTime, 4);

        // The dial's hand follows the hour; the dial is coloured night, evening and day.
        Assert.Equal((2f * 10.5f - 2f) * 7.5f, Quat.ToEuler(Clock.clockTimeRotator!.Transform.LocalRotation).Z, 1);
        Assert.Same(Clock.nightMaterial, Clock.SegmentMaterial(11));
        Assert.Same(Clock.eveningMaterial, Clock.SegmentMaterial(10));
        Assert.Same(Clock.dayMaterial, Clock.SegmentMaterial(1));

        // The morning light comes up and the vignette goes.
        Host.StepSeconds(5f);
        Near(Cycle.dayAmbientSkyColor, RenderSettings.AmbientSkyColor);
        Near(Cycle.dayAmbientSkyColor, RenderSettings.FogColor);
        Near(Cycle.dayAmbientSkyColor, Camera.BackgroundColor);
        Near(Cycle.dayAmbientSkyColor, Sea.Material.GetColor("_TintColor"));
        Assert.InRange(Sun.Intensity, 0.68f, 0.7f);
        Assert.InRange(Vignette.Intensity, 0f, 0.02f);
    }

    [Fact]
    public void DuskFallsAtEighteenButItIsNightOnlyAfterTwenty()
    {
        var dusks = 0;
        Cycle.event_nightStarted.AddListener(() => dusks++);
        // The start's own transitions run their 4 s first: lerps are never cut short, so they would write over later ones.
        Cycle.currentDayTime = 17f;
        Host.StepSeconds(4.5f);
        // Just under the border at 18, so that a single tick crosses it and the events of that
        // tick can be counted.
        Cycle.currentDayTime = 17.99f;
        Assert.Equal(EDayNightCycleStates.day, Cycle.currentState);

        NextTick();

        Assert.Equal(EDayNightCycleStates.night, Cycle.currentState);
        Assert.Equal(1, dusks);
        Assert.True(Cycle.lightChanged);
        // Two notions of night differ here: currentState turns to night at 18, while IsNight stays
        // false until the hour has passed 20. Code that needs darkness and code that needs the
        // state cannot swap them.
        Assert.False(Cycle.IsNight());

        Cycle.currentDayTime = 19.995f;
        NextTick();
        Assert.True(Cycle.IsNight());
        // Passing 20 must not raise the dusk event again; it belongs to the change of state at 18.
        Assert.Equal(1, dusks);

        // The light check then darkens the edges: no lamp near the player.
        Host.StepSeconds(4.5f);
        Assert.False(Cycle.lightNearby);
        Assert.InRange(Vignette.Intensity, 0.55f, 0.6f);
        Assert.False(Lamp.ActiveSelf);
    }

    [Fact]
    public void ALightNearThePlayerAtNightShowsTheLampAndSoftensTheVignette()
    {
        Cycle.currentDayTime = 22f;
        // The torch is found by its collider on the Light layer, 3 units from the player. It holds
        // the vignette near 0.3, where a night without a lamp reaches 0.55 to 0.6.
        var lamp = new GameObject("Torch") { Layer = Layers.NameToLayer("Light") };
        lamp.AddComponent<SphereCollider>().Radius = 0.5f;
        lamp.Transform.Position = PlayerObject.Transform.Position + new System.Numerics.Vector3(3f, 0f, 0f);

        Host.StepSeconds(4.5f);

        Assert.True(Cycle.lightNearby);
        Assert.True(Lamp.ActiveSelf);
        Assert.InRange(Vignette.Intensity, 0.28f, 0.33f);
    }

    [Fact]
    public void TheTickThatPassesTheEndStillShowsThirteenThenTheHourStartsAgain()
    {
        Cycle.currentDayTime = 23.99f;
        Host.Step();

        NextTick();

        // The line is written before the hour wraps, so 24 still shows as 13:00. The hour then
        // becomes exactly 0, with no remainder carried over.
        Assert.Equal("13:00 , Day 1", HudLine.Value);
        Assert.Equal(0f, Cycle.currentDayTime);
        NextTick();
        Assert.StartsWith("1:01 , Day 1", HudLine.Value, StringComparison.Ordinal);
        // The wrap leaves the day number alone; it goes up at dawn.
        Assert.Equal(1, Cycle.currentDay);
    }

    /// <summary>
    /// The argument is in hours. The first row passes 66.999, whose fraction of 0.999 makes 59.94
    /// minutes; plain rounding would show 60, so the result is held at 59. In the next two rows 0.5
    /// minutes gives 0 and 1.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(59.999f, 59)]
    [InlineData(0.5f / 60f, 0)]
    [InlineData(1.5f / 60f, 2)]
    [InlineData(30f / 60f, 30)]
    public void MinutesRoundHalvesToEvenAndNeverShowSixty(float minutesAsHours, int shown) =>
        Assert.Equal(shown, CDayNightCycle.MinutesOf(7f + minutesAsHours));

    /// <summary>
    /// The rows pin both limits: a health of exactly 10 is too low, and a threat of 0.5 is enough
    /// to prevent the save.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 0f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(10.5f, 0.5f, false)]
    public void DawnSavesOnlyWhenThePlayerIsWellAndNothingHuntsHim(float health, float threat, bool saves)
    {
        var dawns = 0;
        Cycle.event_newDayStarted.AddListener(() => dawns++);
        Cycle.currentDayTime = 5.99f;
        Stats.parameters.healthCurrent = health;
        Host.Step();
        Assert.Equal(EDayNightCycleStates.night, Cycle.currentState);
        Cycle.spottedEnemies = threat;

        NextTick();
        // Waits for a running save to finish; the 2 s after it give a late or second save time to
        // reach the log before it is counted.
        Assert.True(StepUntil(() => !SavingMessage.ActiveSelf && CWorld.SaveIsPending == false, 90));
        Host.StepSeconds(2f);

        // The dawn event, the new day number and the day state come in all three cases; only the
        // save depends on health and threat.
        Assert.Equal(1, dawns);
        Assert.Equal(2, Cycle.currentDay);
        Assert.Equal(EDayNightCycleStates.day, Cycle.currentState);
        Assert.Equal(saves ? 1 : 0, SavesLogged);
    }

    [Fact]
    public void ADawnInTheRainBringsThePlainDaySkyUntilTheNextWeatherChange()
    {
        Cycle.currentDayTime = 5.99f;
        Cycle.weatherCurrent = EWeatherStates.rain;
        Host.Step();
        Assert.True(Weather.rainParticleSystem!.IsPlaying);

        Host.StepSeconds(5f);

        Assert.Equal(EDayNightCycleStates.day, Cycle.currentState);
        Assert.Equal(EWeatherStates.rain, Cycle.weatherCurrent);
        // Dawn's own transition paints the plain day sky even though the weather is still rain.
        // The rain's sky, 0.2 darker in red, green and blue with alpha unchanged, returns only
        // through WeatherChanged.
        Near(Cycle.dayAmbientSkyColor, RenderSettings.AmbientSkyColor);

        Cycle.WeatherChanged();
        Host.StepSeconds(5f);
        var sky = Cycle.dayAmbientSkyColor;
        Near(new Color(sky.R - 0.2f, sky.G - 0.2f, sky.B - 0.2f, sky.A), RenderSettings.AmbientSkyColor);
    }

    [Fact]
    public void GoingIndoorsInTheRainStopsItAndComingOutStartsItAgain()
    {
        Cycle.weatherCurrent = EWeatherStates.rain;
        Host.StepSeconds(4.5f);
        Assert.True(Weather.rainParticleSystem!.IsPlaying);

        Cycle.MoveInHouse();
        Host.StepSeconds(1.5f);

        Assert.True(Cycle.isInHouse);
        // Going indoors stops the particles and hides the sun but keeps the weather state, and
        // coming out starts the rain again from that state.
        Assert.Equal(EWeatherStates.rain, Cycle.weatherCurrent);
        Assert.False(Weather.rainParticleSystem.IsPlaying);
        Assert.False(Weather.rainDropsParticleSystem!.IsPlaying);
        Assert.False(Sun.GameObject.ActiveSelf);
        Near(Cycle.homeAmbientSkyColor, RenderSettings.AmbientSkyColor);

        // Weather draws go on indoors without showing rain.
        Cycle.WeatherChanged();
        // Checked without a step, so the call itself must not start the rain.
        Assert.False(Weather.rainParticleSystem.IsPlaying);

        Cycle.MoveOutHouse();
        Host.Step();
        Assert.False(Cycle.isInHouse);
        Assert.True(Sun.GameObject.ActiveSelf);
        Assert.True(Weather.rainParticleSystem.IsPlaying);
        Assert.InRange(Weather.rainParticleSystem.EmissionRate, 35f, 315f);
    }

    [Theory]
    [InlineData(0f, "CDayNightCycle on 'GAMEMANAGER': weatherPeriod is 0; the weather stays as it is.")]
    [InlineData(-5f, "CDayNightCycle on 'GAMEMANAGER': weatherPeriod is -5; the weather stays as it is.")]
    public void AWeatherPeriodOfZeroOrLessIsLoggedAndStopsTheDraws(float period, string logged)
    {
        Cycle.weatherPeriod = period;
        Host.StepSeconds(1f);

        // A full second passes, yet exactly one error is allowed: the bad period is reported once
        // and not with every tick.
        Assert.Equal(logged, Assert.Single(LogCapture.Errors));
        Assert.Equal(EWeatherStates.normal, Cycle.weatherCurrent);
    }

    [Fact]
    public void EveryPeriodAWeatherIsDrawnAndSometimesItRains()
    {
        Cycle.weatherPeriod = 1f;
        // A fixed seed makes the thirty draws repeatable. Sorting the set leaves out the order in
        // which they came, and a third kind of weather would fail the comparison.
        Rand.Seed(7);
        var seen = new HashSet<EWeatherStates>();
        for (var i = 0; i < 30; i++)
        {
            Host.StepSeconds(1f);
            seen.Add(Cycle.weatherCurrent);
        }

        Assert.Equal(new[] { EWeatherStates.normal, EWeatherStates.rain }, seen.Order());
    }
}
