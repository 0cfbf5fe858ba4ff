using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Player;

/// <summary>A practice target: flashes its hit colour for a second at every hit.</summary>
public class ShootingTarget : Component
{
    public const float FlashSeconds = 1f;

    private static readonly WaitSeconds FlashWait = new(FlashSeconds);

    public Color normalColor = Color.White;
    public Color damageColor = Color.Red;

    private Renderer? targetRenderer;

    protected override void OnCreate()
    {
        targetRenderer = GetComponent<Renderer>() ?? GetComponentInChildren<Renderer>();
        SetColor(normalColor);
    }

    /// <summary>Each hit starts its own return to the normal colour, so an earlier one may end a later flash.</summary>
    public void TakeDamage(CDamage damage)
    {
        SetColor(damageColor);
        StartRoutine(BackToNormal());
    }

    private IEnumerator BackToNormal()
    {
        yield return FlashWait;
        SetColor(normalColor);
    }

    private void SetColor(Color color)
    {
        if (targetRenderer.IsAlive())
        {
            targetRenderer.Material.SetColor(Material.ColorProperty, color);
        }
    }
}
