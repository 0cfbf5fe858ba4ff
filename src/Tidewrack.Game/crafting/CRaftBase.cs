/*
 * Carries the player through boarding and leaving a raft. Entering the trigger places the hub's
 * use button by the raft and points it back at this object; its click reaches ClickReporter, which
 * locks the player's actions, moves him aboard and switches him to the rafting state. LeaveRaft
 * undoes this once FindLandCell has given a place to stand. Two flags keep track and must change
 * together: isOnRaft belongs to this raft, raftLock to the player's controller.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Crafting;

/// <summary>The raft: the player boards it through the use button and leaves it onto land nearby.</summary>
public class CRaftBase : CWorldObjectBase
{
    public const string RaftingFlag = "Rafting";
    public const string PlayerWatchTag = "PlayerWatch";

    public string useCommand = "useRaft";
    public Vector3 shiftButtonsPos;
    public bool isOnRaft;
    public Transform? playerPlace;
    public string SoundEvent_move = "";
    [NotCopied] public SoundInstance? SoundEventInstance_move;
    public string SoundEvent_idle = "";
    [NotCopied] public SoundInstance? SoundEventInstance_idle;
    [NotCopied] public Rigidbody? raftBody;

    private static CGameManager? Hub => CGameManager.HasManager ? CGameManager.manager : null;

    public override void AfterAwake()
    {
        OwnSound(ref SoundEventInstance_move, SoundEvent_move);
        OwnSound(ref SoundEventInstance_idle, SoundEvent_idle);
        raftBody = GetComponent<Rigidbody>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hub = Hub;
        // While the player rides this raft, further trigger entries are ignored, so the button
        // hidden at boarding doesn't come back.
        if (hub == null || !other.GameObject.CompareTag(PlayerWatchTag) || isOnRaft)
        {
            return;
        }

        if (hub.useReporterButton is { } button && button.IsAlive())
        {
            button.Transform.Position = Transform.Position + shiftButtonsPos;
            button.GameObject.SetActive(true);
            button.name = useCommand;
            button.reportTo = GameObject;
        }

        hub.nearestRaft = this;
    }

    /// <summary>The use button: boards the raft unless the player is on one already.</summary>
    public void ClickReporter(string name)
    {
        var hub = Hub;
        var controller = hub?.playerInteraction;
        // raftLock sits on the controller, not on the raft, so a player aboard one raft can't
        // board another.
        if (hub == null || !controller.IsAlive() || controller.raftLock)
        {
            return;
        }

        controller.raftLock = true;
        controller.LockActions(true);
        var player = hub.playerObject;
        if (player.IsAlive())
        {
            player.Transform.Position = (playerPlace ?? Transform).Position;
        }

        if (hub.useReporterButton.IsAlive())
        {
            hub.useReporterButton.GameObject.SetActive(false);
        }

        isOnRaft = true;
        SetActive(hub.uiRaftLeaveButton, true);
        SetPlayerOnRaft(hub, true);
        SoundEventInstance_idle?.Start();
    }

    public virtual void LeaveRaft()
    {
        var hub = Hub;
        // The land is looked for before anything is undone: when the search fails, the locks, the
        // flags and the leave button stay as boarding set them.
        if (hub == null || !FindLandCell(out var land))
        {
            return;
        }

        SetActive(hub.uiRaftLeaveButton, false);
        isOnRaft = false;
        if (hub.playerInteraction.IsAlive())
        {
            hub.playerInteraction.raftLock = false;
            hub.playerInteraction.LockActions(false);
        }

        SetPlayerOnRaft(hub, false);
        if (hub.playerObject.IsAlive())
        {
            hub.playerObject.Transform.Position = land;
        }

        // Boarding starts the idle sound alone, but both are stopped so that neither plays on
        // after the player has left.
        SoundEventInstance_move?.Stop(SoundStopMode.AllowFadeOut);
        SoundEventInstance_idle?.Stop(SoundStopMode.AllowFadeOut);
    }

    /// <summary>A land cell within two cells of the raft. The world's cell search answers it; until the
    /// world offers one, no land is found and the player stays aboard.</summary>
    protected virtual bool FindLandCell(out Vector3 land)
    {
        land = default;
        return false;
    }

    /// <summary>
    /// Boarding and leaving share this switch, so what one turns on the other turns off: the veslo
    /// object and the animator flag follow onRaft, gravity is its opposite. A missing part is
    /// skipped; without a live player only the veslo object changes.
    /// </summary>
    private static void SetPlayerOnRaft(CGameManager hub, bool onRaft)
    {
        var inventory = hub.playerInventory;
        if (inventory.IsAlive())
        {
            SetActive(inventory.veslo, onRaft);
        }

        var player = hub.playerObject;
        if (!player.IsAlive())
        {
            return;
        }

        var body = player.GetComponent<Rigidbody>();
        if (body.IsAlive())
        {
            body.UseGravity = !onRaft;
        }

        player.GetComponentInChildren<Animator>()?.SetBool(RaftingFlag, onRaft);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.IsAlive())
        {
            go.SetActive(active);
        }
    }
}
