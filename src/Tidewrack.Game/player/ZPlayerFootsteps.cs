using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Player;

/// <summary>Step sounds and running dust that follow the ground under the player: one step every
/// 2 / (speed + 0.2) s while he moves, the row of the colour-map cell under him sounding. Ground outside the map,
/// and every ground type of 0 or less, counts as 0.5.</summary>
public class ZPlayerFootsteps : Component
{
    public const float OutsideGround = 0.5f;
    public const float NoGround = -1f;

    public List<ZPlayerFootstepsStructure> surfaceSounds = new();
    public CGameManager? gameManager;

    private CGameManager? Hub => gameManager.IsAlive() ? gameManager : CGameManager.HasManager ? CGameManager.manager : null;

    protected override void OnCreate()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        gameManager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
        foreach (var row in surfaceSounds)
        {
            if (row != null)
            {
                SoundInstanceRegistry.CreateOnce(ref row.SoundEventInstance_footstep_sound, row.SoundEvent_footstep_sound);
            }
        }

        StartRoutine(Steps());
    }

    /// <summary>One routine for the whole game, waiting by the clock so a step costs no new wait.</summary>
    private IEnumerator Steps()
    {
        while (true)
        {
            var player = Hub?.playerInteraction;
            var interval = 2f / ((player.IsAlive() ? player.moveSpeed : 0f) + 0.2f);
            var until = Time.NowAsDouble + interval;
            do
            {
                yield return null;
            }
            while (Time.NowAsDouble < until);

            Step();
        }
    }

    /// <summary>One step: the sound of the ground under a moving player and his dust when he runs; a player who
    /// stands shows no dust.</summary>
    private void Step()
    {
        var player = Hub?.playerInteraction;
        var moving = player.IsAlive() && player.moveSpeedVec != System.Numerics.Vector2.Zero && player.moveSpeed > 0f;
        if (!moving)
        {
            foreach (var row in surfaceSounds)
            {
                Shown(row?.particles, false);
            }

            return;
        }

        var ground = GroundType();
        if (ground <= 0f)
        {
            ground = OutsideGround;
        }

        var running = player!.movementType == CPlayerMovementType.run;
        foreach (var row in surfaceSounds)
        {
            if (row == null)
            {
                continue;
            }

            if (row.surface == ground)
            {
                if (row.SoundEventInstance_footstep_sound is { } sound && sound.IsValid())
                {
                    sound.Set3DAttributes(player.Transform.Position);
                    sound.Start();
                }

                Shown(row.particles, running);
            }
            else
            {
                Shown(row.particles, false);
            }
        }
    }

    /// <summary>The colour-map cell type under the player (x and z over the cell size, halves to even), or −1 off
    /// the map, on its first row or column, or without a map.</summary>
    public float GroundType()
    {
        var hub = Hub;
        var world = hub?.world;
        var player = hub?.playerInteraction;
        if (!world.IsAlive() || !player.IsAlive() || world.cellSize <= 0f)
        {
            return NoGround;
        }

        var at = player.Transform.Position;
        var i = world.CellIndex(at.X);
        var j = world.CellIndex(at.Z);
        var map = world.cellColorsMap;
        if (map == null || i <= 0 || j <= 0 || i >= world.worldSize || j >= world.worldSize || i >= map.Count || map[i] == null || j >= map[i].Count)
        {
            return NoGround;
        }

        return map[i][j]?.cellType ?? NoGround;
    }

    private static void Shown(GameObject? particles, bool shown)
    {
        if (particles.IsAlive() && particles.ActiveSelf != shown)
        {
            particles.SetActive(shown);
        }
    }
}
