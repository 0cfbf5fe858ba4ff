using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;
using Tidewrack.Game;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;

namespace Tidewrack.Bench;

/// <summary>One full melee swing's blow on the island of <see cref="PhysicsQueryBench"/> (10,000 colliders):
/// the sphere ahead of the player, the wall test for each collider in it, the "TakeDamage" messages to two
/// targets that do not count (a third stands behind a wall), and so the fallback onto the tree ahead, which
/// takes the axe's gathering damage.</summary>
[MemoryDiagnoser]
public class MeleeSwingBench
{
    /// <summary>A frame every this many swings runs the shakes and noise resets the swings start; the frame
    /// itself (about a millisecond on this island) is shared among them.</summary>
    private const int SwingsPerFrame = 1024;

    private Tidewrack.Engine.Engine engine = null!;
    private ZPlayerInteraction player = null!;
    private BIItem axe = null!;
    private int swings;

    [GlobalSetup]
    public void Setup()
    {
        engine = PhysicsQueryBench.BuildIsland();
        SceneLoader.Install(engine, GameAssembly.Assembly);
        var spot = FreeSpot();
        var body = new GameObject("Player") { Tag = "Player", Layer = 12 };
        body.SetActive(false);
        body.Transform.Position = spot;
        body.AddComponent<CPlayerInventory>();
        player = body.AddComponent<ZPlayerInteraction>();
        var model = new GameObject("Model");
        model.Transform.SetParent(body.Transform, false);
        player.graphicModel = model;
        player.attackHeight = new Vector3(0, 1, 0);
        body.SetActive(true);
        (player.attackLayerMask, player.gatherLayerMask, player.buildingLayerMask) = (1 << 12, 1 << 13, 1 << 11);

        Target(spot + new Vector3(0.45f, 1f, 2.1f));
        Target(spot + new Vector3(-0.4f, 0.7f, 1.9f));
        Target(spot + new Vector3(0f, 1f, 2.6f));
        var wall = new GameObject("Wall") { Layer = 11 };
        wall.Transform.Position = spot + new Vector3(0f, 1f, 2.3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 2f, 0.1f);

        var tree = new GameObject("Tree") { Layer = 13 };
        tree.SetActive(false);
        tree.Transform.Position = spot + new Vector3(0f, 0f, 3.2f);
        tree.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2f, 0.6f);
        var resource = tree.AddComponent<CGatherableObject>();
        resource.toolNeeded = EBIItemGatheringGroup.Axe;
        resource.parameters.health = 1e9f;
        tree.SetActive(true);

        axe = new BIItem { id = 201, count = 1, itemType = EBIItemType.Weapon, itemGatheringGroup = EBIItemGatheringGroup.Axe, damageFight = 15, damageGathering = 20 };
        PhysicsWorld.Of(engine).SyncTransforms();
        if (!player.StrikeMelee(axe))
        {
            throw new InvalidOperationException("the swing reached nothing");
        }
    }

    /// <summary>A point of the island with no box or sphere within 3 units of the swing, where the player and his
    /// targets go; the island's other colliders stand all around.</summary>
    private static Vector3 FreeSpot()
    {
        var rand = new Random(3);
        for (var tries = 0; tries < 100_000; tries++)
        {
            var spot = new Vector3(20f + rand.NextSingle() * 210f, 0f, 20f + rand.NextSingle() * 210f);
            if (Physics.OverlapSphere(spot + new Vector3(0, 1, 2), 3f, (1 << 11) | (1 << 12)).Length == 0)
            {
                return spot;
            }
        }

        throw new InvalidOperationException("no free spot on the island");
    }

    /// <summary>Something that takes hits without a world record, so its hits do not count.</summary>
    private static void Target(Vector3 at)
    {
        var go = new GameObject("Target") { Layer = 12 };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        go.AddComponent<CDamageResender>();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public bool Swing()
    {
        if (++swings % SwingsPerFrame == 0)
        {
            engine.RunFrame(0.25f, 0.25f, null);
        }

        return player.StrikeMelee(axe);
    }
}
