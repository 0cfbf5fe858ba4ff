using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Time of day, day counter, weather state and the threat meter the creatures feed; the clock, lighting
/// and weather behaviour come later.</summary>
public class CDayNightCycle : Component
{
    /// <summary>Game seconds before this scene was loaded, carried over in the world record.</summary>
    public float timeFromGameStart;
    public int currentDay;
    public float currentDayTime = 10.5f;
    public float nightStartsAt = 20f;
    public float nightEndsAt = 6f;
    public EWeatherStates weatherCurrent;
    public bool isInHouse;

    /// <summary>A light lies within 5 units of the player; the cycle's light test keeps it.</summary>
    public bool lightNearby;

    /// <summary>Something near the player flashed (a shot); the lighting is refreshed at the next pass.</summary>
    public bool lightChanged;

    /// <summary>The threat meter: about one per hunting enemy, never below 0.</summary>
    public float spottedEnemies;
    public float EnemySpottedUpdateTickRate = 0.01f;
    public float EnemySpottedUpdateSpeed = 3f;

    /// <summary>While set, rises of the meter are refused; falls still go through.</summary>
    public bool spotLock;

    /// <summary>A meter this close to 0 after a fall is 0.</summary>
    private const double MeterRounding = 1e-6;

    /// <summary>The meter summed exactly; <see cref="spottedEnemies"/> shows it.</summary>
    [NotCopied]
    private double meter;

    [NotCopied]
    private WaitSeconds? spotStep;

    /// <summary>Strictly after the night's start or before its end.</summary>
    public bool IsNight() => currentDayTime > nightStartsAt || currentDayTime < nightEndsAt;

    /// <summary>One more enemy hunts the player: the meter rises by 1 over about 3 s.</summary>
    public void EnemySpotted()
    {
        if (!spotLock)
        {
            StartRoutine(EnemySpottedSoundStarter(true));
        }
    }

    /// <summary>One enemy fewer: the meter falls by 1 over about 3 s, never below 0.</summary>
    public void EnemyDespotted() => StartRoutine(EnemySpottedSoundStarter(false));

    /// <summary>One change of the meter, spread over frames. Its last step is trimmed so that a change moves
    /// the meter by exactly 1, and the shares are summed in double precision, so rises and falls cancel out.</summary>
    public IEnumerator EnemySpottedSoundStarter(bool spotted)
    {
        var moved = 0.0;
        while (moved < 1.0)
        {
            var d = Math.Min(Time.DeltaTime / (double)EnemySpottedUpdateSpeed, 1.0 - moved);
            moved += d;
            if ((float)meter != spottedEnemies)
            {
                meter = spottedEnemies; // set from outside (a scripted override, a death)
            }

            meter += spotted ? d : -d;
            if (!spotted && meter <= MeterRounding)
            {
                meter = 0.0;
                spottedEnemies = 0f;
                yield break;
            }

            spottedEnemies = (float)meter;
            if (moved >= 1.0)
            {
                yield break;
            }

            spotStep ??= new WaitSeconds(EnemySpottedUpdateTickRate);
            yield return spotStep;
        }
    }

    /// <summary>The indoor look; the lighting that makes it comes with the day/night cycle itself.</summary>
    public void MoveInHouse()
    {
    }

    /// <summary>Puts the current weather on the scene; the weather's behaviour comes with the cycle itself.</summary>
    public void WeatherChanged()
    {
    }
}
