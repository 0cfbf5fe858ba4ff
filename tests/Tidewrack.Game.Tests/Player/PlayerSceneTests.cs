/*
 * Loads the real PlayerTest scene and checks that its parts work together: the player template,
 * movement over the tiles, the following camera, the on-screen buttons and picking up items. The
 * constructor installs the loader, loads the scene and runs one frame, so each test starts from a
 * live scene. Tests then feed axes or pointer clicks through the shared input state and look at
 * the player, the camera and the items after the host has stepped. Button positions are fixed
 * screen pixels, which is why the screen size is reset before loading.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Engine.Tests.UI;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The player test scene: the template's parts, walking on the tiles, the camera behind.</summary>
public sealed class PlayerSceneTests : EngineTest
{
    public PlayerSceneTests()
    {
        Screen.ResetSize();
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow("PlayerTest"));
        Host.Step();
    }

    [Fact]
    public void ThePlayerTemplateCarriesItsBodyWatchAndHand()
    {
        var player = GameObject.FindWithTag("Player")!;
        Assert.Same(player, CGameManager.manager!.playerObject);
        Assert.Equal("Attackable", Layers.LayerToName(player.Layer));
        var capsule = Assert.Single(player.GetComponents<Collider>());
        Assert.IsType<CapsuleCollider>(capsule);
        Assert.False(capsule.IsTrigger);
        var body = (CapsuleCollider)capsule;
        Assert.Equal((0.4f, 1.8f, new Vector3(0, 0.9f, 0)), (body.Radius, body.Height, body.Center));
        // The ray starts 5 units to the left at the capsule's mid height and has to stop at the
        // player's X minus the 0.4 radius. This shows that the physics world holds the capsule on
        // the Attackable layer, not just that the component has the right numbers.
        var side = player.Transform.Position + new Vector3(-5, 0.9f, 0);
        Assert.True(Physics.Raycast(side, Vec.Right, out var hit, 10, Layers.GetMask("Attackable")));
        Assert.Equal(player.Transform.Position.X - 0.4f, hit.Point.X, 3);
        var watch = GameObject.FindWithTag("PlayerWatch")!;
        Assert.True(watch.GetComponent<Collider>()!.IsTrigger);
        Assert.NotNull(player.Transform.Find("Model/RHand"));
        var control = player.GetComponent<ZPlayerInteraction>()!;
        Assert.Equal("Idle", control.animationController!.CurrentStateName);
        Assert.NotNull(control.graphicModel!.GetComponent<FigureRenderer>());
        // This yaw turns the stick into world directions: pushing up, (0, 0, 1), becomes the
        // diagonal (1, 0, 1) that the walking test expects.
        Assert.Equal(45f, control.rotY, 3);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void TheMoveStickWalksThePlayerOverTheTilesAndTheCameraFollows()
    {
        var player = GameObject.FindWithTag("Player")!;
        var cam = Camera.Main!.GetComponent<CameraSmoothFollow>()!;
        var start = player.Transform.Position;
        Input.State.SetAxis("Vertical", 1);
        Host.StepSeconds(2);
        Assert.Equal("Walk", player.GetComponent<ZPlayerInteraction>()!.animationController!.CurrentStateName);
        Input.State.SetAxis("Vertical", 0);
        var moved = player.Transform.Position - start;
        // Two seconds at walk speed 4 make 8 units at most, with some slack on both sides. The Y
        // check shows that he neither sinks into the tiles nor climbs on them.
        Assert.InRange(moved.Length(), 7.4f, 8.2f);
        Assert.InRange(moved.Y, -0.1f, 0.1f);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(new Vector3(1, 0, 1))) > 0.99f, "up on the stick is up the screen");
        // The camera trails behind, so it gets six seconds to catch up. The player's position is
        // read again afterwards, as the goal is his resting place plus shiftNormal.
        Host.StepSeconds(6);
        var settled = player.Transform.Position + cam.shiftNormal;
        Assert.True(Vector3.Distance(settled, cam.Transform.Position) < 0.05f);
    }
    [Fact]
    public void TheSceneButtonsPickWhatLiesNearAndCycleTheGait()
    {
        var pointer = new PointerScript(Host);
        var control = CGameManager.manager!.playerInteraction!;
        var lying = Engine.FindObjectsOfType<Tidewrack.Game.Inventory.CPickableItem>();
        // The list is made before the click and fixed by ToList; a lazy query would measure the
        // distances again after the pick, when items may have moved.
        var near = lying.Where(p => Vector3.Distance(p.Transform.Position, control.Transform.Position) < 3.5f).ToList();
        Assert.NotEmpty(near);
        // Items must lie both inside and outside the radius, or the check below would prove only
        // one half of the rule.
        Assert.NotEqual(lying.Length, near.Count);
        pointer.Click(new Vector2(560, 52));
        Assert.All(lying, p => Assert.Equal(near.Contains(p), p.collected));
        Assert.True(control.actionsLock);
        // The gait button is clicked right after the actions lock was seen, with no wait for its
        // release.
        pointer.Click(new Vector2(720, 52));
        Assert.Equal(CPlayerMovementType.run, control.movementType);
    }
    [Fact]
    public void AClickOnAnItemOnTheGroundSendsItFlyingToThePlayer()
    {
        var control = CGameManager.manager!.playerInteraction!;
        var wood = GameObject.Find("FirstWood")!.GetComponent<Tidewrack.Game.Inventory.CPickableItem>()!;
        // Aims 0.4 above the item's origin and drops the depth that the projection returns, since
        // a click needs only X and Y.
        var onScreen = Camera.Main!.WorldToScreenPoint(wood.Transform.Position + new Vector3(0, 0.4f, 0));
        new PointerScript(Host).Click(new Vector2(onScreen.X, onScreen.Y));
        Assert.True(wood.collected);
        Assert.True(control.actionsLock);
        Assert.Equal(4f, control.attackNoiseLevel);
        // The item counts as collected at once, but its object lives on for the flight and has to
        // be gone 1.1 seconds later, leaving one floating text.
        Host.StepSeconds(1.1f);
        Assert.False(wood.IsAlive());
        Assert.Single(Engine.FindObjectsOfType<FloatingText>());
        Assert.Empty(LogCapture.Errors);
    }
}
