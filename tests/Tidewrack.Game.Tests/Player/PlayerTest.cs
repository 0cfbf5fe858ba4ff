/*
 * Builds the small world shared by the player tests: a floor, a player with body, capsule,
 * animator and inventory, and a camera that tests can move. The constructor finishes with one
 * frame, so derived tests start with a running player at rest. Helpers set the stick, place
 * tappable boxes and click on them through the pointer script. Screen size and input are static
 * state, so the size is reset both before and after each test.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Engine.Tests.UI;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

/// <summary>A player body on a flat floor, posed by the real player graph, with a camera straight above
/// whatever point a test taps.</summary>
public abstract class PlayerTest : EngineTest
{
    protected PlayerTest()
    {
        Screen.ResetSize();
        Pointer = new PointerScript(Host);
        var floor = new GameObject("Floor") { Layer = Layers.NameToLayer("Ground") };
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // The slab is 1 high, which puts its top at Y 0. The player's capsule is 2 high and
        // centred at Y 1, so he starts standing on it without a drop.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);

        var go = new GameObject("Player") { Tag = "Player" };
        // The object stays inactive while it is put together, so the components go live only once
        // the graph name, model and animator they depend on are assigned.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, 1, 0);
        Body = go.AddComponent<Rigidbody>();
        Body.FreezeRotation = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height) = (0.4f, 2f);
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        Anim = model.AddComponent<Animator>();
        Anim.GraphName = "Player";
        Inventory = go.AddComponent<CPlayerInventory>();
        Player = go.AddComponent<ZPlayerInteraction>();
        (Player.graphicModel, Player.animationController) = (model, Anim);
        go.SetActive(true);

        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        CameraObject = cam.AddComponent<Camera>();
        Host.Step();
    }

    protected PointerScript Pointer { get; }

    protected ZPlayerInteraction Player { get; }

    /// <summary>Without containers: the hands are empty.</summary>
    protected CPlayerInventory Inventory { get; }

    protected Rigidbody Body { get; }

    protected Animator Anim { get; }

    protected Camera CameraObject { get; }

    /// <summary>
    /// Half of 1280 by 720, so it holds only for that screen size.
    /// </summary>
    protected static Vector2 ScreenCenter => new(640, 360);

    /// <summary>
    /// Drops the height, so that settling on the floor does not count as walked distance.
    /// </summary>
    protected Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);

    /// <summary>A box on the given layer with a receiver that counts its taps.</summary>
    protected TapReceiver Tappable(Vector3 at, string layer = "Clickable")
    {
        var go = new GameObject("Tappable") { Layer = Layers.NameToLayer(layer) };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<TapReceiver>();
    }

    /// <summary>Taps the screen centre with the camera 10 units above the point.</summary>
    protected void TapAbove(Vector3 point)
    {
        // Looking straight down, the ray through the screen centre passes through the point
        // whatever its height. The camera is posed before the click because the click itself runs
        // two frames, press and release.
        CameraObject.Transform.Position = point + new Vector3(0, 10, 0);
        CameraObject.Transform.Rotation = Quat.Euler(90, 0, 0);
        Pointer.Click(ScreenCenter);
    }

    protected static void SetMoveStick(float h, float v)
    {
        Input.State.SetAxis("Horizontal", h);
        Input.State.SetAxis("Vertical", v);
    }

    public override void Dispose()
    {
        Screen.ResetSize();
        base.Dispose();
    }
}

/// <summary>
/// Keeps the two forms of the click message apart: calls with a point are stored in order, calls
/// without one are only counted.
/// </summary>
public sealed class TapReceiver : Component
{
    public List<Vector3> points = new();
    public int bare;

    public void MouseClick(Vector3 point) => points.Add(point);

    public void MouseClick() => bare++;
}
