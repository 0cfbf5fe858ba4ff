using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Game.Player;

/// <summary>A gun model held in a hand: the muzzle where bullets start, the flash of a shot, and the alarm a
/// shot raises among the creatures around it.</summary>
public class CGun : Component
{
    public const float FlashSeconds = 0.3f;

    /// <summary>A flash this close to the player lights his surroundings, so the lighting is refreshed.</summary>
    public const float NearPlayerDistance = 10f;

    private static readonly WaitSeconds FlashWait = new(FlashSeconds);

    public ParticleEmitter? shootEffect;
    public GameObject? shootLight;
    public Transform? bulletPosition;
    public bool isSilent;
    public CGameManager? gameManager;
    public int alarmMask;
    public float alarmRange = 25f;

    protected override void OnCreate()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        gameManager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
        alarmMask = Layers.GetMask("Attackable");
    }

    /// <summary>Muzzle flash and light for a moment; the creatures around hear the shot as the flash ends.</summary>
    public void Shoot() => StartRoutine(ShootFlash());

    private IEnumerator ShootFlash()
    {
        var player = gameManager.IsAlive() ? gameManager.playerObjectTransform : null;
        var nearPlayer = player != null && player.GameObject.IsAlive() &&
                         Vector3.Distance(player.Position, Transform.Position) < NearPlayerDistance;
        if (shootEffect.IsAlive())
        {
            shootEffect.Play();
        }

        SetLight(true);
        yield return FlashWait;
        if (shootEffect.IsAlive())
        {
            shootEffect.Stop();
        }

        SetLight(false);
        var cycle = gameManager.IsAlive() ? gameManager.dayNightCycle : null;
        if (nearPlayer && cycle.IsAlive())
        {
            cycle.lightChanged = true;
        }

        AlarmEveryone();
    }

    private void SetLight(bool on)
    {
        if (shootLight.IsAlive() && shootLight.ActiveSelf != on)
        {
            shootLight.SetActive(on);
        }
    }

    /// <summary>Every creature with a collider within the alarm range hunts from now on.</summary>
    public void AlarmEveryone()
    {
        foreach (var collider in Physics.OverlapSphere(Transform.Position, alarmRange, alarmMask))
        {
            var creature = collider.GameObject.GetComponent<CAIBase>();
            if (creature.IsAlive())
            {
                creature.isAlarmed = true;
            }
        }
    }
}
