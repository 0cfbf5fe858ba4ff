using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>The simple melee enemy: here what a hit does to it; its chase and blows come with the creatures.</summary>
public class CAISimple : CAIBase
{
    public const float StatsTextSeconds = 1.5f;

    public float aiHealth = 100f;
    public GameObject? StatsTransform;
    public GameObject? StatsHealthTransform;
    public Text? StatsText;

    /// <summary>Shows the damage and the health left over its head; at none left it is dead for good.</summary>
    public void TakeDamage(CDamage damage)
    {
        if (isDead)
        {
            return;
        }

        if (StatsText.IsAlive())
        {
            StatsText.Value = DamageText(damage.damage);
            StartRoutine(ClearStats());
        }

        parameters.health -= damage.damage;
        if (StatsHealthTransform.IsAlive())
        {
            StatsHealthTransform.Transform.LocalScale = new Vector3(parameters.health / aiHealth, 0.05f, 0.05f);
        }

        CheckHealth();
    }

    /// <summary>True while alive; the first time it is not, the enemy is marked destroyed and falls.</summary>
    public bool CheckHealth()
    {
        if (parameters.health > 0f)
        {
            return true;
        }

        parameters.destroyNeeded = true;
        isDead = true;
        currentAction = EAIActions.death;
        animController?.SetTrigger("Death");
        var body = GetComponent<CapsuleCollider>();
        if (body.IsAlive())
        {
            body.Enabled = false;
        }

        if (agent.IsAlive())
        {
            agent.Enabled = false;
        }

        if (StatsTransform.IsAlive())
        {
            StatsTransform.SetActive(false);
        }

        return false;
    }

    private IEnumerator ClearStats()
    {
        yield return new WaitSeconds(StatsTextSeconds);
        if (StatsText.IsAlive())
        {
            StatsText.Value = "";
        }
    }
}
