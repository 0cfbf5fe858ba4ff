using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;

namespace Tidewrack.Game.Inventory;

/// <summary>Plays the camp of a new home island with a scripted finger, as a player's hand would: the "OpenInventory"
/// key opens the backpack and the tabs switch pages; at the supply chest its open button shows the loot beside the
/// backpack and take-all empties it; the locked chest opens the lock-picking screen; build mode places a camp fire
/// from its recipe, then a camp fire carried as an item from the backpack. Each state the window should show is held
/// for a while; the log names the frame of every step, since the island and the chests take their own time.</summary>
public class CCampDemo : Component
{
    public IslandPreviewStarter? starter;
    public CPlayerInventoryScreen? screen;

    /// <summary>Where the player stands from each chest to be offered it.</summary>
    public Vector3 besideChest = new(-1.6f, 0.05f, -1.2f);

    /// <summary>Where the player builds, in the camp's own space: on the camp's cleared ground, between the hut and
    /// the chests, whatever island the seed made.</summary>
    public Vector3 buildSpot = new(8.5f, 0.05f, 10f);

    /// <summary>Where the marker is dragged from its first place for the second fire.</summary>
    public Vector3 secondFireShift = new(0f, 0f, -4f);

    /// <summary>The building item the player has made at a work bench before the last step.</summary>
    public int craftedBuildingId = 305;

    public int settleFrames = 20;
    public int pauseFrames = 15;
    public int holdFrames = 240;
    public int glideFrames = 16;
    public int waitLimitFrames = 600;

    /// <summary>Set once the script has run to its end.</summary>
    public bool done;

    /// <summary>The last step reached.</summary>
    public string step = "";

    [NotCopied]
    private ScriptedFinger? finger;

    private int frame;

    private ScriptedFinger Finger => finger ??= ScriptedFinger.Of(Tidewrack.Engine.Engine.Current);

    private static CGameManager? Hub => CGameManager.HasManager ? CGameManager.manager : null;

    protected override void OnStart() => StartRoutine(Run());

    protected override void OnUpdate() => frame++;

    private IEnumerator Run()
    {
        while (starter.IsAlive() && !starter.done)
        {
            yield return null;
        }

        yield return Frames(settleFrames);
        var hub = Hub;
        var inventory = screen.IsAlive() ? screen.Inventory : null;
        var supply = GameObject.Find("SupplyChest");
        var locked = GameObject.Find("LockedChest");
        if (hub == null || !inventory.IsAlive() || !supply.IsAlive() || !locked.IsAlive() || !hub.playerObject.IsAlive())
        {
            Log.Error("CampDemo: the scene needs the hub, the player's inventory screen and the camp's two chests.");
            yield break;
        }

        Step("the island stands");
        var player = hub.playerObject;
        yield return StandBeside(player, supply, hub.openLockReporterButton?.GameObject);

        Input.PressButton(CPlayerInventory.OpenInventoryButton);
        yield return null;
        Input.ReleaseButton(CPlayerInventory.OpenInventoryButton);
        yield return Frames(pauseFrames);
        Step("the key opened the backpack");
        var bar = screen!.tabBar;
        yield return Tap(Centre(bar?.objButtonCraft));
        yield return Frames(pauseFrames);
        Step("the craft tab is open");
        yield return Tap(Centre(bar?.objButtonBackpack));
        yield return Frames(pauseFrames);
        yield return Tap(Centre(Child(bar?.GameObject, "Close")));
        yield return Frames(pauseFrames);

        yield return Tap(OnScreen(hub.openLockReporterButton?.GameObject));
        yield return Frames(pauseFrames);
        Step("the supply chest's loot is beside the backpack");
        yield return Frames(holdFrames);
        yield return Tap(Centre(Child(screen.containerPage, "TakeAll")));
        yield return Frames(pauseFrames);
        Step("everything was taken");
        yield return Tap(Centre(Child(bar?.GameObject, "Close")));
        yield return Frames(pauseFrames);

        yield return StandBeside(player, locked, hub.pickLockReporterButton?.GameObject);
        yield return Tap(OnScreen(hub.pickLockReporterButton?.GameObject));
        yield return Frames(pauseFrames);
        Step("the lock-picking screen and its help are open");
        yield return Frames(pauseFrames * 4);
        yield return Tap(Centre(Child(screen.lockerHelp, "Ok")));
        yield return Tap(Centre(Child(screen.lockPicking, "GiveUp")));
        yield return Frames(pauseFrames);

        var camp = supply.Transform.Parent ?? supply.Transform;
        player.Transform.Position = camp.Position + Vector3.Transform(buildSpot, camp.Rotation);
        yield return Frames(pauseFrames);
        yield return Tap(Centre(Child(Child(screen.GameObject, "PlayButtons"), "Build")));
        yield return Frames(pauseFrames);
        yield return Tap(Cell(screen.placementRecipesGrid, 0));
        yield return Frames(pauseFrames);
        Step("the camp fire's preview is green beside the player");
        yield return Frames(pauseFrames * 4);
        yield return Tap(Centre(Child(screen.placementMenu, "Check")));
        yield return Frames(pauseFrames);
        Step("a camp fire is built, and the marker is red over it");
        yield return Frames(holdFrames);

        var crafted = new BIItem();
        if (hub.objectsCollection.IsAlive() && hub.objectsCollection.FillItemParameters(craftedBuildingId, crafted))
        {
            crafted.count = 1;
            inventory.Additem(crafted);
        }

        yield return Tap(Centre(Child(screen.placementMenu, "PlacePage")));
        yield return Frames(pauseFrames);
        yield return Tap(Cell(screen.placementBackpackGrid, 0));
        yield return Frames(pauseFrames);
        var marker = inventory.buildingMarkerObject;
        if (marker.IsAlive())
        {
            var from = OnScreen(marker);
            yield return Drag(from, WorldToScreen(marker.Transform.Position + secondFireShift));
        }

        yield return Frames(pauseFrames);
        Step("the marker is green on a free spot");
        yield return Tap(Centre(Child(screen.placementMenu, "Check")));
        yield return Frames(pauseFrames);
        yield return Tap(Centre(Child(screen.placementMenu, "Close")));
        yield return Frames(pauseFrames);
        Step("the second camp fire came from the backpack");
        done = true;
    }

    /// <summary>Puts the player beside the chest and waits for its button.</summary>
    private IEnumerator StandBeside(GameObject player, GameObject chest, GameObject? button)
    {
        player.Transform.Position = chest.Transform.Position + besideChest;
        var waited = 0;
        while (button.IsAlive() && !button.ActiveSelf && waited++ < waitLimitFrames)
        {
            yield return null;
        }

        yield return Frames(pauseFrames);
    }

    private void Step(string what)
    {
        step = what;
        Log.Info("CampDemo: frame " + frame.ToString(CultureInfo.InvariantCulture) + ": " + what);
    }

    private static IEnumerator Frames(int count) => ScriptedFinger.Frames(count);

    private IEnumerator Tap(Vector2 at) => Finger.Tap(at);

    private IEnumerator Drag(Vector2 from, Vector2 to)
    {
        Finger.Press(from);
        yield return null;
        for (var i = 1; i <= glideFrames; i++)
        {
            Finger.MoveTo(Vector2.Lerp(from, to, i / (float)glideFrames));
            yield return null;
        }

        Finger.Lift();
        yield return null;
        yield return null;
    }

    private static GameObject? Child(GameObject? parent, string name) =>
        parent.IsAlive() ? parent.Transform.Find(name)?.GameObject : null;

    private static Vector2 Centre(GameObject? go) =>
        go.IsAlive() ? go.GetComponent<RectTransform>()?.ScreenRect?.Center ?? Vector2.Zero : Vector2.Zero;

    private static Vector2 Cell(BIUIItemContainer? grid, int position) =>
        grid.IsAlive() && grid.cells != null && position < grid.cells.Length ? Centre(grid.cells[position].GameObject) : Vector2.Zero;

    private static Vector2 OnScreen(GameObject? go) => go.IsAlive() ? WorldToScreen(go.Transform.Position) : Vector2.Zero;

    private static Vector2 WorldToScreen(Vector3 world)
    {
        var camera = Camera.Main;
        if (!camera.IsAlive())
        {
            return Vector2.Zero;
        }

        var point = camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }
}
