using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Time of day, day counter and weather state; the clock, lighting and weather behaviour come later.</summary>
public class CDayNightCycle : Component
{
    /// <summary>Game seconds before this scene was loaded, carried over in the world record.</summary>
    public float timeFromGameStart;
    public int currentDay;
    public float currentDayTime = 5f;
    public EWeatherStates weatherCurrent;
    public bool isInHouse;

    /// <summary>Something near the player flashed (a shot); the lighting is refreshed at the next pass.</summary>
    public bool lightChanged;

    /// <summary>The indoor look; the lighting that makes it comes with the day/night cycle itself.</summary>
    public void MoveInHouse()
    {
    }

    /// <summary>Puts the current weather on the scene; the weather's behaviour comes with the cycle itself.</summary>
    public void WeatherChanged()
    {
    }
}
