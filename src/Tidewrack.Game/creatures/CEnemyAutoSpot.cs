using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Creatures;

/// <summary>Overrides the threat meter of its scene from the first frame: either drives it to full alarm after
/// <see cref="delay"/> (and clears the fog), or runs it down and locks it so no enemy raises it again.</summary>
public class CEnemyAutoSpot : Component
{
    /// <summary>Rises started at once after the delay, beside the one at the start.</summary>
    public const int FullAlarmRises = 22;

    public const float DespotStepSeconds = 0.5f;

    public float delay;
    public CGameManager? gameManager;
    public bool despot;
    public bool smooth = true;
    public int despotter;

    protected override void OnStart()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        gameManager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
        var cycle = gameManager.IsAlive() ? gameManager.dayNightCycle : null;
        if (!cycle.IsAlive())
        {
            Log.Warning("CEnemyAutoSpot on " + GameObject.Name + ": no day/night cycle; the threat meter is left alone.");
            return;
        }

        cycle.spottedEnemies = 0f;
        if (despot)
        {
            despotter = 4;
            StartRoutine(SmoothDespot());
        }
        else
        {
            cycle.EnemySpotted();
            StartRoutine(FullAlarm(cycle));
        }
    }

    private IEnumerator FullAlarm(CDayNightCycle cycle)
    {
        yield return new WaitSeconds(delay);
        for (var i = 0; i < FullAlarmRises && cycle.IsAlive(); i++)
        {
            cycle.EnemySpotted();
        }

        RenderSettings.Fog = false;
    }

    /// <summary>Locks the meter against rises, then sets it to 3, 2, 1 and 0 half a second apart (each value
    /// starting a fall of its own), or at once to 0 with the whole cycle stopped.</summary>
    public IEnumerator SmoothDespot()
    {
        var cycle = gameManager!.dayNightCycle!;
        cycle.spotLock = true;
        if (!smooth)
        {
            cycle.spottedEnemies = 0f;
            cycle.EnemyDespotted();
            cycle.StopAllRoutines();
            cycle.GameObject.SetActive(false);
            yield break;
        }

        var step = new WaitSeconds(DespotStepSeconds);
        while (despotter > 0)
        {
            yield return step;
            if (!cycle.IsAlive())
            {
                yield break;
            }

            despotter--;
            cycle.spottedEnemies = despotter;
            cycle.EnemyDespotted();
        }
    }
}
