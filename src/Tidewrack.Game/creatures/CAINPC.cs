using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>A human character: here what a hit does to him; his senses, talk and fights come with the creatures.
/// He never dies: his health only falls.</summary>
public class CAINPC : CAIBase
{
    public GameObject? graphicModel;
    public Vector3 floatingTextShift = new(0f, 3f, 0f);
    public Color floatingTextColorHealth = Color.Red;
    public Vector3 currentTargetVec;
    public GameObject? currentTarget;
    public CAIBase? currentTargetAI;
    public GameObject? questDialogueObject;

    /// <summary>Only the player and aggressive characters make him fight back; a hit ends a dialogue.</summary>
    public void TakeDamage(CDamage damage)
    {
        if (isDead)
        {
            return;
        }

        parameters.health -= damage.damage;
        var byPlayer = IsFromPlayer(damage);
        if (byPlayer)
        {
            ShowHealthBar(enemyName);
        }

        if (isSpeaking)
        {
            isSpeaking = false;
            if (questDialogue.IsAlive())
            {
                questDialogue.CloseDialogue();
            }
        }

        ShowDamage(damage.damage, graphicModel.IsAlive() ? graphicModel.Transform : Transform, floatingTextShift, floatingTextColorHealth);
        var sender = damage.sender;
        var aggressive = sender.IsAlive() && sender.CompareTag("AgressiveNPC");
        if (aggressive)
        {
            isAlarmed = true;
        }

        if (byPlayer)
        {
            isAlarmedAgainstPlayer = true;
        }

        if (aggressive || byPlayer)
        {
            currentTarget = sender;
            currentTargetVec = sender!.Transform.Position;
            currentTargetAI = sender.GetComponent<CAIBase>();
        }

        if (questDialogueObject.IsAlive())
        {
            questDialogueObject.SetActive(false);
        }
    }
}
