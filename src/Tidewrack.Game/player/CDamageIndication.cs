using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>The red screen overlay: every accepted hit flashes it for about 0.4 s, and 3 s after the last hit
/// it is set back to its resting colour.</summary>
public class CDamageIndication : Component
{
    public const float FlashHalfSeconds = 0.2f;

    public Color noDamageColor = new(1f, 0f, 0f, 0f);
    public Color takeDamageColor = new(1f, 0f, 0f, 0.35f);
    public Image? uiDamageImage;
    private static readonly WaitSeconds Wait = new(3f);

    public void TakeDamage()
    {
        StopAllRoutines();
        Paint(noDamageColor);
        StartRoutine(Flash());
        StartRoutine(Reset());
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
        yield return Wait;
        Paint(noDamageColor);
    }

    private void Paint(Color color)
    {
        if (uiDamageImage.IsAlive())
        {
            uiDamageImage.Color = color;
        }
    }
}
