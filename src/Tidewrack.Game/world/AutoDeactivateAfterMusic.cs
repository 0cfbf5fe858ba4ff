/*
 * Starts a polling routine on enable that, once the emitter no longer plays, hands both lists to
 * SwitchObjects and then, if asked, switches its own object off.
 */
using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Waits until a sound emitter has finished, then switches objects on and off (and itself off).</summary>
public class AutoDeactivateAfterMusic : Component
{
    public float timer;
    public SoundEmitter? emitterSound;
    public List<GameObject> objectsToActivate = new();
    public List<GameObject> objectsToDeactivate = new();
    public bool deactivateSelf = true;

    [NotCopied] public WaitSeconds waitCheck = new(0.01f);

    protected override void OnEnable() => StartRoutine(WaitForTheEnd());

    private IEnumerator WaitForTheEnd()
    {
        // Waits before the first test, so even a missing emitter leads to the switch only after
        // one wait.
        do
        {
            yield return waitCheck;
        }
        while (emitterSound.IsAlive() && emitterSound!.IsPlaying);

        CGameLevelBase.SwitchObjects(objectsToActivate, objectsToDeactivate);
        if (deactivateSelf)
        {
            GameObject.SetActive(false);
        }
    }
}
