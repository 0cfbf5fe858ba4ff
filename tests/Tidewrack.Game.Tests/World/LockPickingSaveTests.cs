/*
 * Saves while the lock-picking screen holds raftLock, and checks that the lock is not recorded as
 * isOnRaft and that the load puts no raft near the player.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Player;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The lock-picking screen holds the player as a raft does, with the same lock; a save taken meanwhile
/// knows he is on foot.</summary>
public sealed class LockPickingSaveTests : SaveGameTest
{
    [Fact]
    public void A_save_during_lock_picking_loads_the_player_on_foot()
    {
        // With a raft prefab in the database, the null nearestRaft at the end cannot be put down
        // to a missing one.
        var raftTemplate = GameObject.CreateTemplate("Building_Raft");
        raftTemplate.AddComponent<CRaftBase>();
        Database.structuresCollection = [new BIItem { id = CWorld.RaftItemId, name = "Raft", craftRepresentationPrefab = raftTemplate, count = 1 }];
        var controller = PlayerObject.AddComponent<ZPlayerInteraction>();
        Inventory.c_interaction = controller;
        Hub.playerInteraction = controller;
        Inventory.OpenLockPick();
        Assert.True(controller.raftLock);

        SaveAndWait();
        var record = CWorld.ReadRecordFile<CWorldJSON>(WorldFile(), 2, CWorldRecordCodec.Read)!;
        Assert.False(record.isOnRaft);
        // Closed before the load, so that a lock left by the screen itself does not blur the last
        // check.
        Inventory.CloseLockPick();

        LoadAndWait();

        Assert.Null(Hub.nearestRaft);
        Assert.False(controller.raftLock);
    }
}
