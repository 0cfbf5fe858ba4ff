/*
 * Runs the combat test scene without sending any input and watches the pistol wear down and the
 * target change colour. The constructor installs the loader, loads the scene and steps one frame,
 * and the test then reads the result through the hub. Screen size outlives a single test, so it is
 * reset both before the scene loads and on disposal.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The combat test scene as the window runs it: the pistol in hand, shots at the practice target.</summary>
public sealed class CombatSceneTests : EngineTest
{
    public CombatSceneTests()
    {
        Screen.ResetSize();
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow("CombatTest"));
        Host.Step();
    }

    [Fact]
    public void The_player_holds_the_pistol_from_his_quick_bar_and_his_shots_flash_the_target()
    {
        var hub = CGameManager.manager!;
        var quickbar = hub.playerInventory!.inventoryQuickbar!;
        // The pistol, 250, is in the third slot, which is why its durability is read from index 2
        // below.
        Assert.Equal(new[] { 200, 202, 250 }, quickbar.Content.Take(3).Select(s => s.id));
        Assert.Equal(ZPlayerWeaponType.gunsimple, hub.playerInteraction!.currentWeaponType);
        Assert.NotNull(hub.playerInventory.RHand!.Transform.GetChild(0).GameObject.GetComponent<CGun>());
        var target = GameObject.Find("Target")!.GetComponent<ShootingTarget>()!;
        var board = target.GetComponentInChildren<MeshRenderer>()!;
        // Checked before the first shot, so the later damage colour is known to be a change.
        Assert.Equal(target.normalColor, board.Material.Color);

        Host.StepSeconds(1.4f);
        Assert.Equal(target.damageColor, board.Material.Color);
        Assert.Equal(110f, quickbar.Content[2].durabilityCurrent);
        // Between the two readings, at 1.4 s and 2.6 s, the pistol loses another 10 durability,
        // which shows that firing goes on after the first hit.
        Host.StepSeconds(1.2f);
        Assert.Equal(100f, quickbar.Content[2].durabilityCurrent);
        Assert.Empty(LogCapture.Errors);
    }

    public override void Dispose()
    {
        Screen.ResetSize();
        base.Dispose();
    }
}
