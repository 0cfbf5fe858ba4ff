/*
 * Sends taps and presses to the clickable components and checks what they reach: the player's
 * inventory, a raft, the island windows, a named object or plain listeners. The constructor builds
 * a player and registers it on the hub of GameTest, so command buttons have somewhere to report.
 * Recording subclasses stand in for the inventory and the islands registry and note calls instead
 * of opening windows. Taps arrive as a "MouseClick" message with a point, presses as a direct call
 * without one.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Core;

/// <summary>The receivers of taps and the command buttons: what each tap or press reaches.</summary>
public sealed class ClickableTests : GameTest
{
    private readonly GameObject player;
    private readonly RecordingInventory inventory;
    private readonly ZPlayerInteraction controller;

    public ClickableTests()
    {
        player = new GameObject("Player") { Tag = "Player" };
        // Kept inactive until the inventory has its placement object and the hub knows the player,
        // so the components are not created half wired.
        player.SetActive(false);
        controller = player.AddComponent<ZPlayerInteraction>();
        inventory = player.AddComponent<RecordingInventory>();
        inventory.uiPlacement = new GameObject("Placement");
        Hub.playerObject = player;
        Hub.playerInventory = inventory;
        Hub.playerInteraction = controller;
        player.SetActive(true);
    }

    [Theory]
    [InlineData("openChest", false, true, "container")]
    [InlineData("openChest", false, false, "container")]
    [InlineData("openChest", true, true, "")]
    [InlineData("picklockChest", false, false, "lock-pick")]
    [InlineData("picklockChest", true, false, "")]
    [InlineData("dance", false, true, "")]
    public void A_reporter_without_a_target_sends_its_command_to_the_player(string command, bool placementOpen, bool tapped, string opened)
    {
        // An open placement object must block both chest commands. An unknown command such as
        // "dance" opens nothing and logs no error.
        inventory.uiPlacement!.SetActive(placementOpen);
        var reporter = new GameObject("Button").AddComponent<CClickReporter>();
        // The component's name field carries the command to send; the object itself stays
        // "Button".
        reporter.name = command;

        if (tapped)
        {
            reporter.GameObject.SendMessage("MouseClick", new Vector3(1f, 2f, 3f));
        }
        else
        {
            reporter.MouseClick();
        }

        // Nothing set reportTo, so the reporter has to find the player itself, even when the
        // command is then refused.
        Assert.Same(player, reporter.reportTo);
        Assert.Equal(opened, string.Join(",", inventory.opened));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void The_raft_takes_the_use_button_and_its_press_boards_the_raft()
    {
        var use = new GameObject("UseButton").AddComponent<CClickReporter>();
        // The button starts hidden, so finding it active later shows that the raft switched it on.
        use.GameObject.SetActive(false);
        Hub.useReporterButton = use;
        var raft = new GameObject("Raft").AddComponent<CRaftBase>();
        raft.useCommand = "board";
        raft.shiftButtonsPos = new Vector3(0f, 2f, 0f);
        var trigger = raft.GameObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The box reaches 1.5 from the origin, and the watch, at z = 1 with radius 0.5, lies
        // inside it. Being kinematic, the watch does not fall out while the physics steps run.
        trigger.Size = new Vector3(3f);
        var watch = new GameObject("Watch") { Tag = "PlayerWatch" };
        watch.AddComponent<SphereCollider>().Radius = 0.5f;
        watch.AddComponent<Rigidbody>().IsKinematic = true;
        watch.Transform.Position = new Vector3(0f, 0f, 1f);
        Host.StepSeconds(0.1f);

        Assert.True(use.GameObject.ActiveSelf);
        // With the raft at the origin the button's position equals the shift. The raft also lends
        // it the command and makes itself the target, so the press below goes to the raft and not
        // to the player.
        Assert.Equal((new Vector3(0f, 2f, 0f), "board"), (use.Transform.Position, use.name));
        Assert.Same(raft.GameObject, use.reportTo);

        use.MouseClick();

        // Boarding sets the raft's flag and the player's lock together, and hides the button
        // again.
        Assert.True(raft.isOnRaft && controller.raftLock);
        Assert.False(use.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_target_without_a_handler_hears_nothing_and_nobody_complains()
    {
        var reporter = new GameObject("Button").AddComponent<CClickReporter>();
        reporter.reportTo = new GameObject("Signpost");
        reporter.name = "openChest";

        reporter.MouseClick();

        // An explicit target is kept even if it cannot answer: the command must not fall back to
        // the player, who would have opened the chest.
        Assert.Empty(inventory.opened);
        Assert.Empty(LogCapture.Errors);
    }

    [Theory]
    [InlineData("leave", "leave dialog")]
    [InlineData("travel", "map True")]
    [InlineData("fuel", "fuel shop")]
    [InlineData("travel, no islands", "")]
    public void Island_markers_open_their_window_and_lock_the_tap_ray(string marker, string opened)
    {
        var islands = new GameObject("Islands").AddComponent<RecordingIslands>();
        // The "no islands" case leaves the hub without a registry but still taps a travel marker.
        Hub.worldsManager = marker.EndsWith("no islands", StringComparison.Ordinal) ? null : islands;
        Hub.uiLeaveMap = new GameObject("LeaveMap");
        Hub.uiLeaveMap.SetActive(false);
        var go = new GameObject("Marker");
        if (marker == "leave")
        {
            go.AddComponent<CClickableLeaveMenu>();
        }
        else
        {
            go.AddComponent<CClickableLevelLoader>().allowTravel = marker != "fuel";
        }

        go.SendMessage("MouseClick", Vector3.One);

        // Recorded calls and the leave dialog go into one list, so a marker that opens a second
        // window by mistake fails too.
        var shown = islands.calls.Append(Hub.uiLeaveMap.ActiveSelf ? "leave dialog" : "").Where(s => s.Length > 0);
        Assert.Equal(opened, string.Join(",", shown));
        // The ray is locked even when the registry is missing and no window opens.
        Assert.True(controller.GetMouseRaycastLockState());
        // The error has to be logged exactly in the case where nothing opened.
        Assert.Equal(opened.Length == 0, LogCapture.Errors.Contains("Marker: the scene has no islands registry to open."));
    }

    [Theory]
    [InlineData("Gate", false, true)]
    [InlineData("Gate", true, true)]
    [InlineData("Door", false, false)]
    public void The_activator_switches_on_its_object_even_while_that_is_off(string name, bool startsOn, bool onAfter)
    {
        var wall = new GameObject("Wall");
        var gate = new GameObject("Gate");
        // The gate hangs under a wall and may be inactive, so the activator must find it by name
        // in spite of both. For "Door" there is no match and the gate stays off.
        gate.Transform.SetParent(wall.Transform, false);
        gate.SetActive(startsOn);
        var activator = new GameObject("Lever").AddComponent<CClickableObjectActivator>();
        activator.objectToACtivateName = name;

        activator.MouseClick();

        Assert.Equal(onAfter, gate.ActiveSelf);
    }

    [Fact]
    public void A_clickable_event_calls_its_listeners_once_a_tap()
    {
        var clickable = new GameObject("Bell").AddComponent<CClickableEvent>();
        var rung = 0;
        clickable.clicked.AddListener(() => rung++);

        clickable.GameObject.SendMessage("MouseClick", Vector3.Zero);

        Assert.Equal(1, rung);
    }

    /// <summary>
    /// The overrides do not call the base, so a command leaves only its entry in the list.
    /// </summary>
    private sealed class RecordingInventory : CPlayerInventory
    {
        public readonly List<string> opened = new();

        public override void OpenInventoryContainer() => opened.Add("container");

        public override void OpenLockPick() => opened.Add("lock-pick");
    }

    private sealed class RecordingIslands : CWorldsManager
    {
        public readonly List<string> calls = new();

        /// <summary>
        /// A bool is joined as "True" or "False", hence the expected "map True".
        /// </summary>
        public override void ShowMap(bool allowTraveling) => calls.Add("map " + allowTraveling);

        public override void ShowEnergyShop() => calls.Add("fuel shop");
    }
}
