using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>The red screen overlay: every accepted hit cuts off the flash under way and starts a new one of about
/// 0.4 s (0.2 s up to the hit colour, 0.2 s back), and 3 s after the last hit the overlay is set exactly to its
/// resting colour.</summary>
public class CDamageIndication : Component
{
    public const float FlashHalfSeconds = 0.2f;
    public const float ResetSeconds = 3f;

    public Color noDamageColor = new(1f, 0f, 0f, 0f);
    public Color takeDamageColor = new(1f, 0f, 0f, 0.35f);
    public Image? uiDamageImage;

    /// <summary>The pending reset of the last hit.</summary>
    [NotCopied]
    public Routine? savedC;

    public WaitSeconds wait = new(ResetSeconds);

    /// <summary>Called by the statistics on every accepted hit.</summary>
    public void TakeDamage()
    {
        StopAllRoutines();
        savedC = null;
        Paint(noDamageColor);
        StartRoutine(Flash());
        savedC = StartRoutine(Reset());
    }

    private IEnumerator Flash()
    {
        for (var t = 0f; t < 1f; t += Time.DeltaTime / FlashHalfSeconds)
        {
            Paint(Color.Lerp(noDamageColor, takeDamageColor, t));
            yield return null;
        }

        for (var t = 0f; t < 1f; t += Time.DeltaTime / FlashHalfSeconds)
        {
            Paint(Color.Lerp(takeDamageColor, noDamageColor, t));
            yield return null;
        }
    }

    private IEnumerator Reset()
    {
        yield return wait;
        Paint(noDamageColor);
        savedC = null;
    }

    private void Paint(Color color)
    {
        if (uiDamageImage.IsAlive())
        {
            uiDamageImage.Color = color;
        }
    }
}
