using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Keeps one object in existence: when it is gone, a new one is made from the template.</summary>
public class CObjectExistanceChecker : Component
{
    public GameObject? watchToExist;
    public GameObject? prefabToSpawn;
    public Transform? whereToSpawn;
    public WaitSeconds wait = new(0.1f);

    protected override void OnStart() => StartRoutine(CheckTime());

    public IEnumerator CheckTime()
    {
        if (!watchToExist.IsAlive() && prefabToSpawn.IsAlive())
        {
            watchToExist = GameObject.Instantiate(prefabToSpawn!, whereToSpawn);
        }

        yield return wait;
        StartRoutine(CheckTime());
    }
}
