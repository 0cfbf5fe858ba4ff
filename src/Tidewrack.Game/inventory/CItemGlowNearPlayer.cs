/*
 * Fades nothing in between: a routine started on each enable writes one of two colours into the
 * material that creation took from the graphic object's renderer, and disabling stops it with the
 * last colour left in place.
 */
using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Tints an item's outline colour while the player is near, checked every few seconds.</summary>
public class CItemGlowNearPlayer : Component
{
    public const string XRayColor = "_XRayColor";

    public CGameManager? gameManager;
    public Color nearPlayerXRayColor = Color.White;
    public Color awayFromPlayerXRayColor = new(0f, 0f, 0f, 0f);
    public float checkTimer = 2f;
    public float glowDistance = 5f;
    [NotCopied] public Material? itemMaterial;
    public GameObject? graphicObject;

    protected override void OnCreate()
    {
        // Looked up only once; while this is null, the check treats the player as away.
        gameManager = CGameManager.HasManager ? CGameManager.manager : null;
        var renderer = graphicObject.IsAlive() ? graphicObject.GetComponent<Renderer>() : null;
        itemMaterial = renderer?.Material;
    }

    protected override void OnEnable() => StartRoutine(Check());

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator Check()
    {
        if (itemMaterial == null)
        {
            yield return null;
            yield break;
        }

        // Built once per enable, so a changed checkTimer counts only after the next enable,
        // whereas glowDistance is read on every pass.
        var wait = new WaitSeconds(checkTimer);
        while (true)
        {
            var player = gameManager.IsAlive() ? gameManager.playerObject : null;
            // Strictly less: at the default 5, a player exactly 5 units away gets the away colour.
            var near = player.IsAlive() && Vector3.Distance(player.Transform.Position, Transform.Position) < glowDistance;
            itemMaterial.Colors[XRayColor] = near ? nearPlayerXRayColor : awayFromPlayerXRayColor;
            yield return wait;
        }
    }
}
