using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Bench;

/// <summary>Steady headless frames of the shipped home island scene at 22:00 (island seed 2024, 30 frames a
/// second) with a hundred shipped zombies around the standing player on the local navigation mesh: fifty sent at
/// him (chasing, then swinging at him) and fifty roaming, against the same frames without them. One operation is
/// a frame; the difference of the two is what the creatures cost a frame: their steps, paths, steering,
/// animators and moving colliders.</summary>
public class CreatureBench : HomeIslandFrames
{
    [Params(0, 100)]
    public int Zombies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StartIsland();

        // The player stands, beyond harm, and the night's own spawns stay out, so the hundred are all there is.
        Input.RegisterVirtualAxis("Horizontal");
        Input.RegisterVirtualAxis("Vertical");
        var hub = Tidewrack.Game.Core.CGameManager.manager!;
        hub.dayNightCycle!.currentDayTime = 22f;
        GameObject.Find("NightSpawner")!.SetActive(false);
        var stats = hub.playerStats!;
        stats.parameters.health = stats.parameters.healthCurrent = 1e9f;
        var player = hub.playerObject!;
        var template = Templates.Get("Zombie")!;
        for (var i = 0; i < Zombies; i++)
        {
            var chasing = i % 2 == 0;
            var angle = i * 2.399963f;
            var distance = chasing ? 8f + i % 12 : 18f + i % 15;
            var at = player.Transform.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance;
            var zombie = GameObject.Instantiate(template, at, Quaternion.Identity).GetComponent<CAIZombie>()!;
            if (chasing)
            {
                zombie.ForceTarget(player);
            }
        }

        Host.Step(600);
        var hunters = Engine.FindObjectsOfType<CAIZombie>();
        if (hunters.Length < Zombies || hunters.Count(z => z.agent!.IsOnNavMesh) < Zombies * 9 / 10)
        {
            throw new InvalidOperationException($"{hunters.Count(z => z.agent!.IsOnNavMesh)} of {hunters.Length} zombies stand on the mesh.");
        }
    }
}
