using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>For the gathering test scene: breaks the rock with the pickaxe, taps the bush, fells the tree with
/// the hand axe and lands one hit on the player, each at its time, as the player's swings and taps would; the
/// damage per swing is the tool's gathering damage. Each resource is gathered once, so its regrowth can be
/// watched. It can hold the picture still for a while, long enough for a screenshot at any frame rate.</summary>
public class CGatherTestDriver : Component
{
    public CGatherableObject? tree;
    public int treeToolId = 200;
    public float treeFirstHitAt = 0.6f;
    public CGatherableObject? rock;
    public int rockToolId = 202;
    public float rockFirstHitAt = 0.2f;
    public float hitInterval = 0.2f;
    public CGatherableObjectSimple? bush;
    public float bushTapAt = 0.3f;
    public float playerHit = 30f;
    public float playerHitAt = 1.7f;

    /// <summary>Seconds after which game time stops so the picture holds; 0 never stops it.</summary>
    public float holdPictureAt;

    /// <summary>Real seconds the picture holds before the game goes on.</summary>
    public float holdPictureSeconds = 10f;

    private float nextTreeHit;
    private float nextRockHit;
    private bool treeDone;
    private bool rockDone;
    private bool bushTapped;
    private bool playerHitDone;
    private bool held;

    protected override void OnStart() => (nextTreeHit, nextRockHit) = (treeFirstHitAt, rockFirstHitAt);

    protected override void OnUpdate()
    {
        var now = Time.TimeSinceLevelLoad;
        Swing(tree, treeToolId, now, ref nextTreeHit, ref treeDone);
        Swing(rock, rockToolId, now, ref nextRockHit, ref rockDone);
        if (!bushTapped && now >= bushTapAt && bush.IsAlive())
        {
            bushTapped = true;
            bush.MouseClick();
        }

        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        if (!playerHitDone && now >= playerHitAt && hub != null && hub.playerStats.IsAlive())
        {
            playerHitDone = true;
            hub.playerStats.TakeDamage(new CDamage(playerHit));
        }

        if (!held && holdPictureAt > 0f && now >= holdPictureAt)
        {
            held = true;
            Time.TimeScale = 0f;
            StartRoutine(GoOn());
        }
    }

    private IEnumerator GoOn()
    {
        yield return new WaitRealSeconds(holdPictureSeconds);
        Time.TimeScale = 1f;
    }

    private void Swing(CGatherableObject? target, int toolId, float now, ref float nextHit, ref bool done)
    {
        if (done || !target.IsAlive() || now < nextHit)
        {
            return;
        }

        nextHit = now + hitInterval;
        var database = CGameManager.HasManager ? CGameManager.manager!.objectsCollection : null;
        var tool = database.IsAlive() ? database.GetItemById(toolId) : null;
        if (tool == null)
        {
            return;
        }

        target.PlayImpactSound();
        target.TakeDamage(new CDamage(MathX.RoundToInt(tool.damageGathering)));
        done = target.parameters.health <= 0f;
    }
}
