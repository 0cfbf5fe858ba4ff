using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The save fixture with the day/night cycle dressed as in a game scene: the HUD time line, the sun, text 1
/// "Day", the dial, rain over the player, the water and the camera effects, the music and ambience. Fields are set
/// before the first frame, so the cycle starts with them; tests set the hour and weather first.</summary>
public abstract class DayNightTest : SaveGameTest
{
    protected DayNightTest()
    {
        Cycle = Hub.dayNightCycle!;
        HudLine = new GameObject("TimeLine").AddComponent<Text>();
        Cycle.text = HudLine;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        Sun = sun.AddComponent<Light>();
        Cycle.directionalLight = Sun;
        AddText(CDayNightCycle.DayTextId, "Day");
        Cycle.SoundEvent_music_main = "event:/Music/Main";
        Cycle.SoundEvent_emb_main = "event:/Ambience/Main";

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera = camera.AddComponent<Camera>();
        Vignette = camera.AddComponent<VignetteEffect>();
        Hub.playerCamera = Camera;
        Sea = new GameObject("Sea").AddComponent<MeshRenderer>();
        Cycle.waterRenderer = Sea;
        Lamp = new GameObject("Lamp");
        Hub.uiLampIcon = Lamp;

        Clock = WeatherAndDialTests.MakeDial();
        Hub.clock = Clock;
        Weather = WeatherAndDialTests.MakeWeather();
        Hub.weather = Weather;
    }

    protected CDayNightCycle Cycle { get; }

    protected Text HudLine { get; }

    protected Light Sun { get; }

    protected Camera Camera { get; }

    protected VignetteEffect Vignette { get; }

    protected MeshRenderer Sea { get; }

    protected GameObject Lamp { get; }

    protected CClock Clock { get; }

    protected CWeather Weather { get; }

    protected int SavesLogged => LogCapture.Texts.Count(t => t.StartsWith("ZIP SAVED to", StringComparison.Ordinal) && t.Contains("quick_World", StringComparison.Ordinal));

    /// <summary>Steps until the next day tick has run (the hour moved).</summary>
    protected void NextTick()
    {
        var hour = Cycle.currentDayTime;
        Assert.True(Host.StepUntil(() => Cycle.currentDayTime != hour, 10), "no day tick");
    }

    protected static void Near(Color expected, Color actual, float tolerance = 0.03f)
    {
        Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) <= tolerance, $"expected about {expected}, found {actual}");
    }
}
