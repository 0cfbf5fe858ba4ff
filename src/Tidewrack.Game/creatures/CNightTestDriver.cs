using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>For the night scene: fixes the random draws of the run, and fires the player's weapon at the nearest
/// living creature within range at a steady pace, as his fingers would.</summary>
[ExecutionOrder(-2000)]
public class CNightTestDriver : Component
{
    /// <summary>The seed of the run's random draws (the island's too); 0 leaves them as they come.</summary>
    public int randomSeed;

    public float range = 9f;
    public float attackInterval = 1.2f;

    /// <summary>He holds his fire until a creature has first hurt him, so every run sees a hit land.</summary>
    public bool holdFireUntilHurt;

    private float nextAttack;
    private bool hurt;

    protected override void OnCreate()
    {
        if (randomSeed != 0)
        {
            Rand.Seed(randomSeed);
        }
    }

    protected override void OnUpdate()
    {
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        var player = hub?.playerInteraction;
        var stats = hub?.playerStats;
        if (attackInterval <= 0f || Time.TimeSinceLevelLoad < nextAttack || !player.IsAlive() || player.attackLock
            || (stats.IsAlive() && stats.death))
        {
            return;
        }

        if (holdFireUntilHurt && !hurt)
        {
            hurt = stats.IsAlive() && stats.parameters.healthCurrent < stats.parameters.health;
            if (!hurt)
            {
                return;
            }
        }

        var target = NearestHunter(player.Transform.Position);
        if (target == null)
        {
            nextAttack = Time.TimeSinceLevelLoad + 0.25f;
            return;
        }

        nextAttack = Time.TimeSinceLevelLoad + attackInterval;
        if (player.graphicModel.IsAlive())
        {
            var model = player.graphicModel.Transform;
            var at = target.Transform.Position;
            model.LookAt(new Vector3(at.X, model.Position.Y, at.Z));
        }

        player.ExecuteAttack();
    }

    private CAIHunter? NearestHunter(Vector3 from)
    {
        CAIHunter? nearest = null;
        var best = range;
        foreach (var hunter in Tidewrack.Engine.Engine.Current.FindObjectsOfType<CAIHunter>())
        {
            var d = Vector3.Distance(hunter.Transform.Position, from);
            if (!hunter.isDead && d < best)
            {
                best = d;
                nearest = hunter;
            }
        }

        return nearest;
    }
}
