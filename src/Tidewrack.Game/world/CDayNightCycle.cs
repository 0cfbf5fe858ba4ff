using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>The world clock of a game scene: the game hour advances every 0.1 s, the sun turns, the HUD dial and
/// time line follow, the day and night states switch with their colour, light and vignette transitions, days are
/// counted, the game saves at a safe dawn, the weather is drawn and shown, interiors get their own light, and the
/// light sources near the player are watched. The threat meter lives in CDayNightCycle.Threat.cs.</summary>
public partial class CDayNightCycle : Component
{
    public const float TickSeconds = 0.1f;
    public const float LightCheckRadius = 5f;
    public const float LightCheckFirstWait = 3f;
    public const float HouseLerpSeconds = 1f;
    public const float VignetteLightLerpSeconds = 1f;
    public const int DayTextId = 1;
    public const float SafeDawnHealth = 10f;
    public const float RainDarkening = 0.2f;
    public const string DayTimeParameter = "DayTime";
    public const string EnemyCountParameter = "EnemyCount";
    public const string LightLayer = "Light";
    public const string AttackableLayer = "Attackable";

    /// <summary>Dial segments coloured at start: the night ones, then the day ones.</summary>
    private static readonly int[] NightSegments = [11, 0];
    private static readonly int[] DaySegments = [1, 2, 3, 4, 5, 6, 7, 8, 9];

    public BIItemCollectionTranslations? translations;
    public int currentDay = 1;
    public float currentDayTime = 10.5f;
    public float dayTimeSpeed = 0.5f;
    public float dayTimeMax = 24f;
    public float nightStartsAt = 20f;
    public float nightEndsAt = 6f;
    public float nightToDayLerpTime = 4f;
    public float dayToNightLerpTime = 4f;
    public float lightIntensityDay = 0.7f;
    public float lightIntensityNight = 0.1f;
    public Color dayAmbientSkyColor = new(0.62f, 0.68f, 0.75f);
    public Color dayAmbientEquatorColor = new(0.45f, 0.45f, 0.42f);
    public Color nightAmbientSkyColor = new(0.22f, 0.26f, 0.38f);
    public Color nightAmbientEquatorColor = new(0.1f, 0.11f, 0.18f);
    public Color homeAmbientSkyColor = new(0.4f, 0.36f, 0.3f);
    public Color homeAmbientEquatorColor = new(0.3f, 0.26f, 0.22f);
    public Light? directionalLight;
    public Text? text;
    public float vignetteLightIntensity = 0.3f;
    public float vignetteDarkIntensity = 0.6f;
    public float vignetteCurrentIntensity;

    /// <summary>A light source stands within 5 units of the player; the creatures and the night spawner read it.</summary>
    public bool lightNearby;

    public int lightsLayerMask;
    public int aiLayerMask;
    public Renderer? waterRenderer;
    public Renderer? uderwaterRenderer;
    public bool bAutoSaveNeeded = true;

    /// <summary>Something near the player flashed (a shot) or dusk fell; the next light check applies the vignette.</summary>
    public bool lightChanged;

    public VignetteEffect? vignetteEffect;
    public EdgeDetectionEffect? edetectionEffect;
    public EDayNightCycleStates currentState = EDayNightCycleStates.day;
    public float lightLerper;
    public bool lerped;
    public string SoundEvent_emb_main = "";
    [NotCopied] public SoundInstance? SoundEventInstance_emb_main;
    public string SoundEvent_music_main = "";
    [NotCopied] public SoundInstance? SoundEventInstance_music_main;
    public string SoundEvent_weather_rain = "";
    [NotCopied] public SoundInstance? SoundEventInstance_weather_rain;
    public float alreadyWaitingForEnemyySpottedSound;

    /// <summary>The threat meter: about 1 for each enemy after the player; never below 0.</summary>
    public float spottedEnemies;

    public BloomEffect? bloomEffect;
    public float EnemySpottedUpdateTickRate = 0.01f;
    public float EnemySpottedUpdateSpeed = 3f;
    public CGameManager? gameManager;
    public int smallPartOfTime;
    public Vector3 lightLocalRotation;
    public bool isInHouse;
    public EWeatherStates weatherCurrent;

    /// <summary>Seconds between two weather draws; 0 or less stops the draws.</summary>
    public float weatherPeriod = 120f;

    /// <summary>Game seconds before this scene was loaded, carried over in the world record.</summary>
    public float timeFromGameStart;

    /// <summary>While set, <see cref="EnemySpotted"/> is refused.</summary>
    public bool spotLock;

    public SceneEvent event_newDayStarted = new();
    public SceneEvent event_nightStarted = new();

    private static readonly WaitSeconds TickWait = new(TickSeconds);

    [NotCopied] private readonly List<Collider> nearby = new();
    [NotCopied] private Camera? skyCamera;
    [NotCopied] private WaitSeconds? weatherWait;

    // The HUD line for every hour and minute of one day in one language, made when either changes, so the clock
    // makes no garbage as it runs.
    [NotCopied] private string[]? hudLines;
    private int hudLinesDay = int.MinValue;
    private TextAutoTranslateLanguageTag hudLinesLanguage;
    private bool hudLinesTranslated;

    private CGameManager? Hub => gameManager.IsAlive() ? gameManager : CGameManager.HasManager ? CGameManager.manager : null;

    /// <summary>Day while the hour lies strictly between the night's end and two hours before its start.</summary>
    public bool IsInDayWindow(float t) => t > nightEndsAt && t < nightStartsAt - 2f;

    /// <summary>After <see cref="nightStartsAt"/> or before <see cref="nightEndsAt"/>. Between 18 and 20 (with the
    /// defaults) the state is already night while this is still false.</summary>
    public bool IsNight() => currentDayTime > nightStartsAt || currentDayTime < nightEndsAt;

    protected override void OnCreate() => translations = GetComponent<BIItemCollectionTranslations>();

    protected override void OnStart()
    {
        if (edetectionEffect.IsAlive())
        {
            edetectionEffect!.Enabled = Settings.GetInt(CMainMenu.EdgeDetectionKey, 0) != 0;
        }

        if (directionalLight.IsAlive())
        {
            lightLocalRotation = Quat.ToEuler(directionalLight!.Transform.LocalRotation);
        }

        var camera = Camera.Main;
        if (camera.IsAlive())
        {
            vignetteEffect = camera!.GetComponent<VignetteEffect>();
            bloomEffect = camera.GetComponent<BloomEffect>();
        }

        lightsLayerMask = Layers.GetMask(LightLayer);
        aiLayerMask = Layers.GetMask(AttackableLayer);
        StartAmbience(ref SoundEventInstance_emb_main, SoundEvent_emb_main);
        StartAmbience(ref SoundEventInstance_music_main, SoundEvent_music_main);
        var hubObject = GameObject.Find(CGameManager.ObjectName);
        if (hubObject.IsAlive())
        {
            gameManager = hubObject!.GetComponent<CGameManager>();
        }

        var hub = Hub;
        skyCamera = hub != null && hub.playerCamera.IsAlive() ? hub.playerCamera : camera;
        StartRoutine(IsThereAnyLightAroundPlayer(LightCheckFirstWait));
        StartRoutine(CorutinedUpdate());
        StartRoutine(WeatherChanger());
        if (hub != null && hub.clock.IsAlive())
        {
            hub.clock!.SetNightHours(NightSegments);
            hub.clock.SetDayHours(DaySegments);
            hub.clock.SetTime(MathX.RoundToInt(currentDayTime));
        }

        SetSunShown(true);
        if (IsInDayWindow(currentDayTime))
        {
            currentState = EDayNightCycleStates.day;
            StartRoutine(LerpAmbientSkyColor(nightAmbientSkyColor, dayAmbientSkyColor, nightToDayLerpTime));
            StartRoutine(LerpAmbientEquatorColor(nightAmbientEquatorColor, dayAmbientEquatorColor, nightToDayLerpTime));
            StartRoutine(LerpLightIntesity(lightIntensityNight, lightIntensityDay, nightToDayLerpTime));
            StartRoutine(LerpVingetteIntesity(vignetteDarkIntensity, 0f, dayToNightLerpTime));
        }
        else
        {
            currentState = EDayNightCycleStates.night;
            StartRoutine(LerpAmbientSkyColor(dayAmbientSkyColor, nightAmbientSkyColor, dayToNightLerpTime));
            StartRoutine(LerpAmbientEquatorColor(dayAmbientEquatorColor, nightAmbientEquatorColor, dayToNightLerpTime));
            StartRoutine(LerpLightIntesity(lightIntensityDay, lightIntensityNight, dayToNightLerpTime));
            lightChanged = true;
        }

        WeatherChanged();
        StartRoutine(CheckIfMusicLag());
        if (isInHouse)
        {
            MoveInHouse();
        }
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        SoundInstanceRegistry.Release(ref SoundEventInstance_music_main);
        SoundInstanceRegistry.Release(ref SoundEventInstance_emb_main);
    }

    private void StartAmbience(ref SoundInstance? slot, string path)
    {
        if (SoundInstanceRegistry.CreateOnce(ref slot, path) is not { } instance || !instance.IsValid())
        {
            return;
        }

        instance.Start();
        instance.SetParameter(DayTimeParameter, currentDayTime);
        instance.SetParameter(EnemyCountParameter, spottedEnemies);
    }

    public void AddDay() => currentDay += 1;

    /// <summary>The day tick, every 0.1 s for the life of the cycle.</summary>
    public IEnumerator CorutinedUpdate()
    {
        while (true)
        {
            yield return TickWait;
            Tick();
        }
    }

    /// <summary>One pass of the day tick. The hour grows by the speed times the frame's delta time (not the 0.1 s
    /// between ticks); the HUD line is written before the wrap, so the tick that passes the end still shows 13.</summary>
    public void Tick()
    {
        if (directionalLight.IsAlive())
        {
            directionalLight!.Transform.LocalRotation =
                Quat.Euler(lightLocalRotation.X, lightLocalRotation.Y + currentDayTime * 15f, lightLocalRotation.Z);
        }

        var hub = Hub;
        if (hub != null && hub.clock.IsAlive())
        {
            hub.clock!.SetTime(currentDayTime);
        }

        currentDayTime += dayTimeSpeed * Time.DeltaTime;
        smallPartOfTime = MinutesOf(currentDayTime);
        if (text != null)
        {
            text.Value = HudLine(HudHourOf(currentDayTime), smallPartOfTime);
        }

        SetParameter(SoundEventInstance_emb_main, DayTimeParameter, currentDayTime);
        SetParameter(SoundEventInstance_music_main, DayTimeParameter, currentDayTime);
        if (currentDayTime > dayTimeMax)
        {
            currentDayTime = 0f;
        }

        var inDayWindow = IsInDayWindow(currentDayTime);
        if (inDayWindow && currentState == EDayNightCycleStates.night)
        {
            Dawn(hub);
        }
        else if (!inDayWindow && currentState != EDayNightCycleStates.night)
        {
            Dusk();
        }
    }

    private void Dawn(CGameManager? hub)
    {
        currentDay += 1;
        event_newDayStarted.Invoke();
        var stats = hub?.playerStats;
        if (bAutoSaveNeeded && stats.IsAlive() && !stats!.death && stats.parameters.healthCurrent > SafeDawnHealth && spottedEnemies == 0f
            && hub!.world.IsAlive())
        {
            hub.world!.SaveGame();
        }

        currentState = EDayNightCycleStates.day;
        if (!isInHouse)
        {
            StartRoutine(LerpAmbientSkyColor(nightAmbientSkyColor, dayAmbientSkyColor, nightToDayLerpTime));
            StartRoutine(LerpAmbientEquatorColor(nightAmbientEquatorColor, dayAmbientEquatorColor, nightToDayLerpTime));
            StartRoutine(LerpLightIntesity(lightIntensityNight, lightIntensityDay, nightToDayLerpTime));
            StartRoutine(LerpVingetteIntesity(vignetteDarkIntensity, 0f, dayToNightLerpTime));
        }
    }

    private void Dusk()
    {
        currentState = EDayNightCycleStates.night;
        event_nightStarted.Invoke();
        if (!isInHouse)
        {
            StartRoutine(LerpAmbientSkyColor(dayAmbientSkyColor, nightAmbientSkyColor, dayToNightLerpTime));
            StartRoutine(LerpAmbientEquatorColor(dayAmbientEquatorColor, nightAmbientEquatorColor, dayToNightLerpTime));
            StartRoutine(LerpLightIntesity(lightIntensityDay, lightIntensityNight, dayToNightLerpTime));
        }

        lightChanged = true;
    }

    /// <summary>The minutes of the game hour, 0 to 59: the fraction × 60 rounded (halves to even), and the 60 of
    /// the hour's last half minute shown as 59, so the line never reads ":60".</summary>
    public static int MinutesOf(float hour)
    {
        var minutes = MathX.RoundToInt((hour - MathF.Floor(hour)) * 60f);
        return Math.Clamp(minutes, 0, 59);
    }

    /// <summary>The hour of the HUD line, floor(t × 0.5 + 1): 1 to 13 over a day.</summary>
    public static int HudHourOf(float hour) => MathX.FloorToInt(hour * 0.5f + 1f);

    /// <summary>"H:MM", then " , " + text 1 + " " + the day when the cycle has its texts.</summary>
    public string HudLine(int hour, int minutes)
    {
        var language = Hub != null ? Hub.currentLanguage : translations.IsAlive() ? translations!.Language : default;
        var translated = translations.IsAlive();
        if (hudLines == null || hudLinesDay != currentDay || hudLinesLanguage != language || hudLinesTranslated != translated)
        {
            hudLines ??= new string[13 * 60];
            hudLinesDay = currentDay;
            hudLinesLanguage = language;
            hudLinesTranslated = translated;
            var suffix = translated ? " , " + translations!.GetTranslationNameFor(DayTextId) + " " + currentDay.ToString(CultureInfo.InvariantCulture) : "";
            for (var h = 1; h <= 13; h++)
            {
                for (var m = 0; m < 60; m++)
                {
                    hudLines[(h - 1) * 60 + m] = ComposeHudLine(h, m, suffix);
                }
            }
        }

        if (hour >= 1 && hour <= 13 && minutes >= 0 && minutes < 60)
        {
            return hudLines[(hour - 1) * 60 + minutes];
        }

        // Only a scene with a longer day gets here.
        var longSuffix = translated ? " , " + translations!.GetTranslationNameFor(DayTextId) + " " + currentDay.ToString(CultureInfo.InvariantCulture) : "";
        return ComposeHudLine(hour, minutes, longSuffix);
    }

    private static string ComposeHudLine(int hour, int minutes, string suffix) =>
        hour.ToString(CultureInfo.InvariantCulture) + (minutes <= 9 ? ":0" : ":") + minutes.ToString(CultureInfo.InvariantCulture) + suffix;

    private static void SetParameter(SoundInstance? instance, string name, float value)
    {
        if (instance != null && instance.IsValid())
        {
            instance.SetParameter(name, value);
        }
    }

    private void SetSunShown(bool shown)
    {
        if (directionalLight.IsAlive())
        {
            directionalLight!.GameObject.SetActive(shown);
        }
    }

    /// <summary>The sky colour of the state in force, by day or by night.</summary>
    private Color StateSkyColor => currentState == EDayNightCycleStates.night ? nightAmbientSkyColor : dayAmbientSkyColor;

    /// <summary>Puts the current weather on the scene: rain starts at a new density (outdoors) and darkens the sky;
    /// anything else is normal weather with the plain sky of the state.</summary>
    public void WeatherChanged()
    {
        var hub = Hub;
        var weather = hub != null && hub.weather.IsAlive() ? hub.weather : null;
        if (weatherCurrent == EWeatherStates.rain)
        {
            if (!isInHouse && weather != null)
            {
                weather.StartRain(Rand.Range(1, 10));
            }

            if (isInHouse)
            {
                return;
            }

            var sky = StateSkyColor;
            var darker = new Color(MathF.Max(0f, sky.R - RainDarkening), MathF.Max(0f, sky.G - RainDarkening), MathF.Max(0f, sky.B - RainDarkening), sky.A);
            StartRoutine(LerpAmbientSkyColor(RenderSettings.AmbientSkyColor, darker, nightToDayLerpTime));
            return;
        }

        weatherCurrent = EWeatherStates.normal;
        weather?.StopAll();
        if (isInHouse)
        {
            return;
        }

        StartRoutine(LerpAmbientSkyColor(RenderSettings.AmbientSkyColor, StateSkyColor, nightToDayLerpTime));
    }

    /// <summary>A weather draw every <see cref="weatherPeriod"/> seconds: rain with a chance of 1 in 3.</summary>
    public IEnumerator WeatherChanger()
    {
        while (true)
        {
            if (weatherPeriod <= 0f)
            {
                Log.Error("CDayNightCycle on '" + GameObject.Name + "': weatherPeriod is " + weatherPeriod.ToString(CultureInfo.InvariantCulture)
                    + "; the weather stays as it is.");
                yield break;
            }

            if (weatherWait == null || weatherWait.Seconds != weatherPeriod)
            {
                weatherWait = new WaitSeconds(weatherPeriod);
            }

            yield return weatherWait;
            weatherCurrent = Rand.Range(0, 3) == 1 ? EWeatherStates.rain : EWeatherStates.normal;
            WeatherChanged();
        }
    }

    /// <summary>The player went inside: the sun off, the indoor colours, the ambience fades out, the rain stops
    /// (the weather stays rain).</summary>
    public void MoveInHouse()
    {
        isInHouse = true;
        SetSunShown(false);
        StartRoutine(LerpAmbientSkyColor(RenderSettings.AmbientSkyColor, homeAmbientSkyColor, HouseLerpSeconds));
        StartRoutine(LerpAmbientEquatorColor(RenderSettings.AmbientSkyColor, homeAmbientEquatorColor, HouseLerpSeconds));
        SoundEventInstance_emb_main?.Stop(SoundStopMode.AllowFadeOut);
        var hub = Hub;
        if (weatherCurrent == EWeatherStates.rain && hub != null && hub.weather.IsAlive())
        {
            hub.weather!.StopAll();
        }
    }

    /// <summary>The player came out: sun and ambience back, the colours and light of the state, the weather again.</summary>
    public void MoveOutHouse()
    {
        isInHouse = false;
        SetSunShown(true);
        SoundEventInstance_emb_main?.Start();
        if (currentState == EDayNightCycleStates.night)
        {
            StartRoutine(LerpAmbientSkyColor(RenderSettings.AmbientSkyColor, nightAmbientSkyColor, HouseLerpSeconds));
            StartRoutine(LerpAmbientEquatorColor(RenderSettings.AmbientSkyColor, nightAmbientEquatorColor, HouseLerpSeconds));
            StartRoutine(LerpLightIntesity(lightIntensityDay, lightIntensityNight, nightToDayLerpTime));
        }
        else
        {
            StartRoutine(LerpAmbientSkyColor(RenderSettings.AmbientSkyColor, dayAmbientSkyColor, HouseLerpSeconds));
            StartRoutine(LerpAmbientEquatorColor(RenderSettings.AmbientSkyColor, dayAmbientEquatorColor, HouseLerpSeconds));
            StartRoutine(LerpLightIntesity(lightIntensityNight, lightIntensityDay, nightToDayLerpTime));
        }

        WeatherChanged();
    }

    /// <summary>Every <paramref name="timer"/> seconds: is a light within 5 units of the player? At night the
    /// vignette follows the answer; the lamp icon shows it.</summary>
    public IEnumerator IsThereAnyLightAroundPlayer(float timer)
    {
        var wait = new WaitSeconds(timer);
        while (true)
        {
            yield return wait;
            CheckLight();
        }
    }

    private void CheckLight()
    {
        var hub = Hub;
        var player = hub?.playerObject;
        if (!player.IsAlive())
        {
            return;
        }

        var found = Physics.OverlapSphere(player!.Transform.Position, LightCheckRadius, nearby, lightsLayerMask) > 0;
        nearby.Clear();
        if (found == lightNearby && !lightChanged)
        {
            return;
        }

        if (currentState == EDayNightCycleStates.night)
        {
            StartRoutine(LerpVingetteIntesity(vignetteCurrentIntensity, found ? vignetteLightIntensity : vignetteDarkIntensity, VignetteLightLerpSeconds));
        }

        lightChanged = false;
        lightNearby = found;
        if (hub!.uiLampIcon.IsAlive())
        {
            hub.uiLampIcon!.SetActive(found);
        }
    }

    public IEnumerator LerpAmbientSkyColor(Color from, Color to, float t) => Lerp(LerpKind.Sky, from.ToVector4(), to.ToVector4(), t);

    public IEnumerator LerpAmbientEquatorColor(Color from, Color to, float t) => Lerp(LerpKind.Equator, from.ToVector4(), to.ToVector4(), t);

    public IEnumerator LerpLightIntesity(float from, float to, float t) => Lerp(LerpKind.Light, new Vector4(from), new Vector4(to), t);

    public IEnumerator LerpVingetteIntesity(float from, float to, float t) => Lerp(LerpKind.Vignette, new Vector4(from), new Vector4(to), t);

    private enum LerpKind
    {
        Sky,
        Equator,
        Light,
        Vignette,
    }

    /// <summary>One value a frame from <paramref name="from"/> toward <paramref name="to"/> over <paramref name="t"/>
    /// seconds; it ends on the first frame the share reaches 1, before applying, so the last value is that of the
    /// last share below 1. A duration of 0 or less puts the end value at once. Lerps are never cancelled: two of a
    /// kind both write every frame until each ends.</summary>
    private IEnumerator Lerp(LerpKind kind, Vector4 from, Vector4 to, float t)
    {
        if (t <= 0f)
        {
            Apply(kind, to);
            yield break;
        }

        var fraction = 0f;
        while (fraction < 1f)
        {
            Apply(kind, from + (to - from) * fraction);
            fraction += Time.DeltaTime / t;
            yield return null;
        }
    }

    private void Apply(LerpKind kind, Vector4 value)
    {
        switch (kind)
        {
            case LerpKind.Sky:
                ApplySky(new Color(value.X, value.Y, value.Z, value.W));
                break;
            case LerpKind.Equator:
                RenderSettings.AmbientEquatorColor = new Color(value.X, value.Y, value.Z, value.W);
                break;
            case LerpKind.Light:
                if (directionalLight.IsAlive())
                {
                    directionalLight!.Intensity = value.X;
                }

                break;
            default:
                if (vignetteEffect.IsAlive())
                {
                    vignetteEffect!.Intensity = value.X;
                }

                vignetteCurrentIntensity = value.X;
                break;
        }
    }

    /// <summary>The sky colour is the ambient sky light, the fog, the camera's clear colour and the tint of the water.</summary>
    private void ApplySky(Color sky)
    {
        RenderSettings.AmbientSkyColor = sky;
        RenderSettings.FogColor = sky;
        if (skyCamera.IsAlive())
        {
            skyCamera!.BackgroundColor = sky;
        }

        TintWater(waterRenderer, sky);
        TintWater(uderwaterRenderer, sky);
    }

    private static void TintWater(Renderer? water, Color sky)
    {
        if (water.IsAlive())
        {
            water!.Material.SetColor(Material.TintColorProperty, sky);
        }
    }
}
