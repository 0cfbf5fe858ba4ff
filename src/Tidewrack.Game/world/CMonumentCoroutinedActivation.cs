/*
 * Enabling starts a routine that activates the listed parts in array order; Deactivate runs the
 * same walk with false, then switches off the component's own object.
 */
using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Switches a monument's parts on and off one by one, so a big monument does not cost one long frame.</summary>
public class CMonumentCoroutinedActivation : Component
{
    public GameObject?[] objects = Array.Empty<GameObject?>();
    public WaitSeconds shortWait = new(0.01f);

    protected override void OnEnable() => StartRoutine(ActivationCoroutine(true));

    /// <summary>
    /// Switches live parts off in one pass, without the waits.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var part in objects)
        {
            if (part.IsAlive())
            {
                part!.SetActive(false);
            }
        }
    }

    public void Deactivate() => StartRoutine(DeactivateInStages());

    public IEnumerator ActivationCoroutine(bool activate)
    {
        foreach (var part in objects)
        {
            // Waits before the liveness check, so dead entries cost time too: 100 entries take at
            // least about 1 s.
            yield return shortWait;
            if (part.IsAlive())
            {
                part!.SetActive(activate);
            }
        }
    }

    private IEnumerator DeactivateInStages()
    {
        yield return ActivationCoroutine(false);
        GameObject.SetActive(false);
    }
}
