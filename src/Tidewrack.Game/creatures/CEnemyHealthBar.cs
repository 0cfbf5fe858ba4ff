using System.Collections;
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Creatures;

/// <summary>The panel with the name and health of the enemy the player hit last; it hides 2 s after the last hit.</summary>
public class CEnemyHealthBar : Component
{
    public const float FullWidth = 200f;
    public const float ShowSeconds = 2f;

    private static readonly WaitSeconds ShowWait = new(ShowSeconds);

    public RectTransform? uiEnemyHealthBar;
    public GameObject? HealthUI;
    public Text? enemyNameText;
    public float deactivationTime;
    public Vector2 sizer;

    [NotCopied]
    private Routine? hiding;

    public void ShowEnemy(string nameEnemy, float healthCurrent, float healthMaximum)
    {
        if (HealthUI.IsAlive())
        {
            HealthUI.SetActive(true);
        }

        StopRoutine(hiding);
        if (enemyNameText.IsAlive())
        {
            enemyNameText.Value = nameEnemy;
        }

        if (uiEnemyHealthBar.IsAlive())
        {
            // A creature driven below zero shows an empty bar, one healed past its maximum a full one.
            var width = healthMaximum > 0f ? Math.Clamp(FullWidth / healthMaximum * healthCurrent, 0f, FullWidth) : 0f;
            sizer = new Vector2(width, uiEnemyHealthBar.SizeDelta.Y);
            uiEnemyHealthBar.SizeDelta = sizer;
        }

        hiding = StartRoutine(ShowEnemyHealth());
    }

    private IEnumerator ShowEnemyHealth()
    {
        yield return ShowWait;
        if (HealthUI.IsAlive())
        {
            HealthUI.SetActive(false);
        }
    }
}
