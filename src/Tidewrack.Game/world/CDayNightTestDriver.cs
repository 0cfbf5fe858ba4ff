using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>For the day/night test scene: puts the cycle at an hour (and in rain), stops its clock, opens the travel
/// map when asked, and after a while stops game time so the picture holds for a screenshot at any frame rate. The
/// stored settings "DayNightTest.Hour", "DayNightTest.LaterHour", "DayNightTest.LaterAt" and "DayNightTest.HoldAt"
/// (floats) and "DayNightTest.Rain" and "DayNightTest.TravelMap" (ints 0/1) override the scene's values, so one scene
/// gives every picture. A later hour lets a switch of day and night happen in view, once the island stands.</summary>
[ExecutionOrder(-950)]
public class CDayNightTestDriver : Component
{
    public const string HourKey = "DayNightTest.Hour";
    public const string RainKey = "DayNightTest.Rain";
    public const string TravelMapKey = "DayNightTest.TravelMap";
    public const string HoldAtKey = "DayNightTest.HoldAt";
    public const string LaterHourKey = "DayNightTest.LaterHour";
    public const string LaterAtKey = "DayNightTest.LaterAt";

    public CDayNightCycle? cycle;
    public float hour = 12f;

    /// <summary>The hour put on the cycle <see cref="laterHourAt"/> seconds in; below 0 none.</summary>
    public float laterHour = -1f;

    public float laterHourAt = 4f;
    public bool rain;
    public bool travelMap;
    public float travelMapAt = 2f;
    public int destination = 1;

    /// <summary>The player is put this far inland of the shore that lies ahead of the camera, <see cref="playerAtTime"/>
    /// seconds in, once the island stands, so the sea is in view; 0 leaves him.</summary>
    public float shoreDistance = 14f;

    public float playerAtTime = 1.8f;
    public int fuel = 50;

    /// <summary>Game seconds after which time stops; 0 never stops it.</summary>
    public float holdPictureAt = 5f;

    protected override void OnCreate()
    {
        hour = Settings.GetFloat(HourKey, hour);
        rain = Settings.GetInt(RainKey, rain ? 1 : 0) != 0;
        travelMap = Settings.GetInt(TravelMapKey, travelMap ? 1 : 0) != 0;
        holdPictureAt = Settings.GetFloat(HoldAtKey, holdPictureAt);
        laterHour = Settings.GetFloat(LaterHourKey, laterHour);
        laterHourAt = Settings.GetFloat(LaterAtKey, laterHourAt);
        if (cycle.IsAlive())
        {
            cycle!.currentDayTime = hour;
            cycle.dayTimeSpeed = 0f;
            cycle.weatherCurrent = rain ? EWeatherStates.rain : EWeatherStates.normal;
        }
    }

    protected override void OnStart()
    {
        StartRoutine(Drive());
        StartRoutine(MovePlayer());
    }

    private IEnumerator MovePlayer()
    {
        if (shoreDistance <= 0f)
        {
            yield break;
        }

        yield return new WaitUntil(() => Time.TimeSinceLevelLoad >= playerAtTime);
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        var world = hub?.world;
        if (hub?.playerObjectTransform is not { } player || !world.IsAlive())
        {
            yield break;
        }

        // From the middle of the island along the camera's view (+x, +z) to the first water.
        var middle = world!.worldSize * world.cellSize / 2f;
        var ahead = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(1f, 0f, 1f));
        for (var d = 0f; d < middle * 1.5f; d += world.cellSize)
        {
            var at = new System.Numerics.Vector3(middle, 0f, middle) + ahead * d;
            if (world.GetSurfaceColorAt(at) <= 0f)
            {
                player.Position = at - ahead * shoreDistance + new System.Numerics.Vector3(0f, 0.1f, 0f);
                yield break;
            }
        }
    }

    protected override void OnDestroy() => Time.TimeScale = 1f;

    private IEnumerator Drive()
    {
        if (laterHour >= 0f)
        {
            yield return new WaitUntil(() => Time.TimeSinceLevelLoad >= laterHourAt);
            if (cycle.IsAlive())
            {
                cycle!.currentDayTime = laterHour;
            }
        }

        if (travelMap)
        {
            yield return new WaitSeconds(travelMapAt);
            var hub = CGameManager.HasManager ? CGameManager.manager : null;
            if (hub != null && hub.playerStats.IsAlive())
            {
                hub.playerStats!.fuelCurrent = fuel;
            }

            if (hub != null && hub.worldsManager.IsAlive())
            {
                hub.worldsManager!.ShowMap(true);
                hub.worldsManager.TravelToWorld(destination);
            }
        }

        if (holdPictureAt > 0f)
        {
            yield return new WaitUntil(() => Time.TimeSinceLevelLoad >= holdPictureAt);
            Time.TimeScale = 0f;
        }
    }
}
