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
}
