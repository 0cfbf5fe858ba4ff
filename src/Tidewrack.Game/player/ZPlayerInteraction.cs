/*
 * Turns input into world taps, attacks and movement. OnUpdate handles the tap first, then attack
 * input, then an attack queued while another was playing; OnFixedUpdate reads the sticks, turns
 * the model, moves the body and updates the animator and noise. The two loops meet in shared
 * fields: the axes, playerMovement, moveSpeedCurrent and the queued attack, which walking cancels.
 * actionsLock and raftLock stop both loops, but the tap is checked before them and has its own
 * lock, mouseLockRaycast. The root is held at yaw rotY, and facing is shown by turning
 * graphicModel alone.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.Player;

/// <summary>The live controller of the player: taps on the world, the attack stick, movement on the physics
/// step, the noise creatures hear, and the locks through which screens and dialogues stop the player.</summary>
public partial class ZPlayerInteraction : Component
{
    public const float TapRayLength = 250f;
    /// <summary>
    /// Starting needs more tilt than holding, so a shaky stick does not flicker between states: 0.7
    /// begins an aim, 0.4 keeps it, and it ends once both axes are under 0.2.
    /// </summary>
    public const float StickStartThreshold = 0.6f;
    public const float StickReleaseThreshold = 0.2f;
    public const float FallLimitY = -2f;
    public const float FallResetY = 2f;

    /// <summary>The keyboard's pick key does what the on-screen pick button does.</summary>
    public const string PickItemsButton = "PickItems";

    public CPlayerMovementType movementType = CPlayerMovementType.walk;
    public float croachSpeed = 2f;
    public float walkSpeed = 4f;
    public float runSpeed = 8f;
    public float moveSpeed = 2f;
    public GameObject? graphicModel;
    public Animator? animationController;
    public bool attackStarted;
    public Vector3 playerMovement;
    public Rigidbody? playerRigidBody;
    public float rotY;
    public bool mouseLock;
    public bool actionsLock;
    public bool mouseLockRaycast;
    public bool raftLock;
    public Vector2 moveSpeedVec;
    public float h;
    public float hR;
    public float hA;
    public float v;
    public float vR;
    public float vA;
    /// <summary>
    /// Speed asked for by the stick, not measured from the body. It feeds the noise level and, when
    /// above 0, blocks world taps.
    /// </summary>
    public float moveSpeedCurrent;
    public bool leftJoyRotationLock;
    public bool delayedAttackState;
    public Vector2 delayedAttackVector;
    public bool delayedAttackDirectional;
    public ParticleEmitter? particleSystemSlash01;
    public ParticleEmitter? particleSystemSlash02;
    public ParticleEmitter? particleSystemSlash03;

    /// <summary>The aiming arrow shown while the attack stick is held; its growth is the swing's charge.</summary>
    public ArrowGrower? AttackArrowObject;

    public ZPlayerWeaponType currentWeaponType = ZPlayerWeaponType.melee;
    /// <summary>
    /// X holds the vertical axis and Y the horizontal one, the order in which AimModel takes its
    /// arguments.
    /// </summary>
    public Vector2 attackDir2D;
    public Vector3 attackHeight;
    public int attackLayerMask;
    public int gatherLayerMask;
    public int buildingLayerMask;
    public int pickableLayerMask;
    public GameObject? defaultProjectile;
    public bool attackLock;
    public CPlayerInventory? c_inventory;
    public CPlayerStats? c_stats;
    public float noiseLevel = 10f;
    public float attackNoiseLevel;
    public CQuestDataBase? questDataBase;
    public float itemPickRadius = 3f;
    public Vector3 collectItemsPoint;
    public string SoundEvent_env_pick_item = "";
    [NotCopied] public SoundInstance? SoundEventInstance_env_pick_item;
    public string SoundEvent_env_break_item = "";
    [NotCopied] public SoundInstance? SoundEventInstance_env_break_item;
    public Vector3 shiftCollectedItemMessage;
    public Color colorCollectedItemMessage = Color.White;
    public CGameManager? gameManager;
    public Vector3 lookAtBuffer;
    public int clickableLayerMask;
    public int interactiveContainersMask;
    public float attackRadius;
    public Image? croachButtonImage;
    public Sprite? spriteCroach;
    public Sprite? spriteWalk;
    public Sprite? spriteRun;
    public EBIItemTechType techLevelAround;
    public SceneEvent eventMovementStarted = new();
    public SceneEvent eventFullMeleeAttackStarted = new();
    public GameObject? shadowObject;
    public Vector3 velocitySave;

    protected override void OnCreate()
    {
        pickableLayerMask = Layers.GetMask("PickableItems");
        clickableLayerMask = Layers.GetMask("Clickable");
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_env_pick_item, SoundEvent_env_pick_item);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_env_break_item, SoundEvent_env_break_item);
        try
        {
            var hub = GameObject.Find(CGameManager.ObjectName);
            gameManager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
            rotY = Transform.LocalEulerAngles.Y;
            playerRigidBody = GetComponent<Rigidbody>();
            attackLayerMask = Layers.GetMask("Attackable");
            gatherLayerMask = Layers.GetMask("Gatherable");
            buildingLayerMask = Layers.GetMask("Building");
            interactiveContainersMask = Layers.GetMask("InteractiveContainers");
            // Widens the mask set before the try block, so a tap can also hit items on the
            // pickable layer.
            clickableLayerMask = Layers.GetMask("Clickable", "PickableItems");
            c_inventory = GetComponent<CPlayerInventory>();
            c_stats = GetComponent<CPlayerStats>();
            noiseLevel = 1f;
            var quests = GameObject.Find("QUEST_BASE");
            questDataBase = quests.IsAlive() ? quests.GetComponent<CQuestDataBase>() : null;
        }
        catch (Exception)
        {
            // A scene without its hub still lets the player walk; the references stay empty.
        }
    }

    protected override void OnStart()
    {
        playerMovement = Vector3.Transform(new Vector3(h, 0f, v), Quat.Euler(0f, rotY, 0f)).Normalized();
        if (graphicModel.IsAlive())
        {
            graphicModel.Transform.Rotation = Quaternion.Identity;
        }

        Transform.Rotation = Quat.Euler(0f, rotY, 0f);
    }

    protected override void OnUpdate()
    {
        // Handled before the lock check below, so a tap still works under actionsLock;
        // mouseLockRaycast is what stops it.
        if (Input.WorldTapUp)
        {
            ReadAxes(withAttackStick: true);
            // All six axes must be at rest, so a tap made while a stick is in use does nothing in
            // the world. The ray is cast last, after the cheap tests.
            if (h == 0f && v == 0f && hR == 0f && vR == 0f && hA == 0f && vA == 0f && RaycastMouseClick())
            {
                attackNoiseLevel = 4f;
                StartRoutine(DelayedNoise(2f));
                LockActions(1f);
                return;
            }
        }

        if (actionsLock || raftLock)
        {
            return;
        }

        if (Input.GetButtonDown(PickItemsButton))
        {
            PlayerCollectItems();
        }

        // Runs before the queue check, so holding the attack stick drops a queued attack before it
        // can fire.
        PlayerAttack();
        if (delayedAttackState && !CurrentStateIsTagged("attack"))
        {
            delayedAttackState = false;
            ExecuteAttack();
            // A short attack stores no direction. A stick attack's direction is applied when the
            // player stands still, since a walking model faces its path.
            if (delayedAttackDirectional && playerMovement == Vector3.Zero)
            {
                AimModel(delayedAttackVector.X, delayedAttackVector.Y);
            }
        }
    }

    protected override void OnFixedUpdate()
    {
        var body = playerRigidBody.IsAlive() ? playerRigidBody : null;
        // The raft lock also halts the body, while actionsLock alone leaves its velocity as it
        // was.
        if (raftLock && body != null)
        {
            body.Velocity = Vector3.Zero;
        }

        if (actionsLock || raftLock)
        {
            return;
        }

        var p = Transform.Position;
        // Brings back a player who fell too low: from Y -2.5 the player is put at Y 2, with X and
        // Z kept.
        if (p.Y < FallLimitY)
        {
            Transform.Position = new Vector3(p.X, FallResetY, p.Z);
        }

        // Must be set before PlayerMove and Animating, which both multiply by it.
        moveSpeed = movementType switch
        {
            CPlayerMovementType.run => runSpeed,
            CPlayerMovementType.croach => croachSpeed,
            _ => walkSpeed,
        };
        ReadAxes(withAttackStick: false);
        if (!leftJoyRotationLock)
        {
            PlayerTurn(hR, vR);
        }

        // During a melee swing PlayerMove is skipped, so the body's velocity is not rewritten and
        // the stick does not cancel a queued attack.
        if (!CurrentStateIsNamed("MeleeAttack"))
        {
            PlayerMove(h, v);
        }

        if (shadowObject.IsAlive() && body != null)
        {
            var falling = body.Velocity.Y < -1f;
            // Equal values mean the shadow is in the wrong state: falling at -3 with the shadow
            // active gives true and true, so it is hidden. Comparing first limits SetActive to
            // real changes.
            if (falling == shadowObject.ActiveSelf)
            {
                shadowObject.SetActive(!falling);
            }
        }

        Animating(h, v);
        // Fires on every unlocked physics step with movement, not once when movement begins, so
        // listeners must bear repeated calls.
        if (moveSpeedCurrent > 0.1f)
        {
            eventMovementStarted.Invoke();
        }

        // With attackNoiseLevel 4 and walking at 4 this gives 8; under a lock the last value
        // stays.
        noiseLevel = attackNoiseLevel + moveSpeedCurrent;
    }

    private void ReadAxes(bool withAttackStick)
    {
        h = Input.GetAxisRaw("Horizontal");
        v = Input.GetAxisRaw("Vertical");
        hR = Input.GetAxisRaw("HorizontalView");
        vR = Input.GetAxisRaw("VerticalView");
        if (withAttackStick)
        {
            hA = Input.GetAxisRaw("HorizontalA");
            vA = Input.GetAxisRaw("VerticalA");
        }
    }

    /// <summary>The tap on the world: sends "MouseClick" with the hit point to the tapped object within reach.</summary>
    public bool RaycastMouseClick()
    {
        if (mouseLockRaycast || moveSpeedCurrent > 0f)
        {
            return false;
        }

        var cam = Camera.Main;
        if (!cam.IsAlive())
        {
            return false;
        }

        var ray = cam.ScreenPointToRay(Input.PrimaryPointerPosition);
        if (!Physics.Raycast(ray, out var hit, TapRayLength, clickableLayerMask))
        {
            return false;
        }

        // A collider may belong to a larger rigidbody, so reach is measured to the body's object,
        // while the message goes to the object of the collider that was hit.
        var owner = hit.Rigidbody.IsAlive() ? hit.Rigidbody.GameObject : hit.Collider!.GameObject;
        var target = owner.Transform.Position;
        // With the default radius 3 the reach is 6: an object at 5.9 is accepted and one at
        // exactly 6 is refused.
        if (Vector3.Distance(target, Transform.Position) >= 2f * itemPickRadius && !IsPlacingBuilding())
        {
            return false;
        }

        hit.Collider!.GameObject.SendMessage("MouseClick", hit.Point, SendMessageOptions.DontRequireReceiver);
        FaceAtModelHeight(target);
        // Animating does not run while actions are locked, so the walk flag is cleared here.
        animationController?.SetBool("IsMoving", false);
        return true;
    }

    /// <summary>While a building is being placed a tap reaches any distance.</summary>
    public bool IsPlacingBuilding() => c_inventory.IsAlive() && c_inventory.buildingMarker.IsAlive() && c_inventory.buildingMarker.IsActiveAndEnabled;

    /// <summary>
    /// Settles one frame of attack input in order: the short button, the start of an aim, its
    /// release, then a held aim. The first three return, so a frame takes one path. An attack asked
    /// for during another is queued for OnUpdate.
    /// </summary>
    public void PlayerAttack()
    {
        hA = Input.GetAxisRaw("HorizontalA");
        vA = Input.GetAxisRaw("VerticalA");
        // h and v come from the last ReadAxes call. Testing both sticks keeps the aimed facing
        // after an attack until the player lets go of movement too.
        if (MathF.Abs(vA) < StickReleaseThreshold && MathF.Abs(hA) < StickReleaseThreshold &&
            MathF.Abs(v) < StickReleaseThreshold && MathF.Abs(h) < StickReleaseThreshold)
        {
            leftJoyRotationLock = false;
        }

        if (Input.GetButtonUp("AttackShort"))
        {
            ShowArrow(false);
            attackStarted = false;
            ForgetCharge();
            if (currentWeaponType == ZPlayerWeaponType.melee)
            {
                LookAtAnythingAroundToAttack();
            }

            if (attackLock || CurrentStateIsTagged("attack"))
            {
                (delayedAttackState, delayedAttackDirectional) = (true, false);
                return;
            }

            ExecuteAttack();
            return;
        }

        if (!attackStarted)
        {
            if (MathF.Abs(vA) > StickStartThreshold || MathF.Abs(hA) > StickStartThreshold)
            {
                attackDir2D = new Vector2(vA, hA);
                attackStarted = true;
                chargeArmed = false;
            }

            return;
        }

        // attackDir2D still holds the last aimed direction here, because a held aim refreshes it
        // below this check; the nearly centred stick would give a poor one.
        if (MathF.Abs(vA) < StickReleaseThreshold && MathF.Abs(hA) < StickReleaseThreshold)
        {
            attackStarted = false;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Make attack! {attackDir2D.X} {attackDir2D.Y}"));
            if (attackLock || CurrentStateIsTagged("attack"))
            {
                (delayedAttackState, delayedAttackDirectional, delayedAttackVector) = (true, true, attackDir2D);
            }
            else
            {
                ExecuteAttack();
            }

            ShowArrow(false);
            return;
        }

        leftJoyRotationLock = true;
        (delayedAttackState, delayedAttackDirectional) = (false, false);
        attackDir2D = new Vector2(vA, hA);
        AimModel(vA, hA);
        ShowChargeArrow();
        // An automatic gun fires while the stick is held, whenever no lock or attack animation is
        // in the way; other weapons wait for the release.
        if (!attackLock && !CurrentStateIsTagged("attack") && currentWeaponType == ZPlayerWeaponType.gunauto)
        {
            ExecuteAttack();
        }
    }

    /// <summary>
    /// The parameters are unused; the facing comes from playerMovement, which the previous physics
    /// step left behind. A still player keeps the last facing, as a zero vector has no direction.
    /// </summary>
    public void PlayerTurn(float unusedH, float unusedV)
    {
        if (playerMovement != Vector3.Zero && graphicModel.IsAlive())
        {
            graphicModel.Transform.Rotation = Quat.LookRotation(playerMovement);
        }

        Transform.Rotation = Quat.Euler(0f, rotY, 0f);
    }

    /// <summary>
    /// Turns the stick by rotY and normalises it, so tilt sets direction but not speed: a diagonal
    /// (1, 1) at speed 4 moves at 4, not about 5.7.
    /// </summary>
    public void PlayerMove(float h, float v)
    {
        playerMovement = Vector3.Transform(new Vector3(h, 0f, v), Quat.Euler(0f, rotY, 0f)).Normalized();
        var body = playerRigidBody.IsAlive() ? playerRigidBody : null;
        if (playerMovement != Vector3.Zero)
        {
            delayedAttackState = false;
            var y = body?.Velocity.Y ?? 0f;
            // The vertical speed is carried over because the assignment below replaces the whole
            // velocity. A fall is sped up on each moving step: -5 becomes -6, while a rise of 3
            // stays 3.
            velocitySave = new Vector3(0f, y < 0f ? y * 1.2f : y, 0f);
            if (body != null)
            {
                body.Velocity = playerMovement * moveSpeed + velocitySave;
            }
        }
        else
        {
            if (body != null)
            {
                body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
            }

            playerMovement = Vector3.Zero;
        }
    }

    public void Animating(float h, float v)
    {
        var anim = animationController.IsAlive() ? animationController : null;
        anim?.SetBool("Weapon_HandGun", currentWeaponType == ZPlayerWeaponType.gunsimple);
        anim?.SetBool("Weapon_AutoGun", currentWeaponType == ZPlayerWeaponType.gunauto);
        anim?.SetBool("Weapon_ShotGun", currentWeaponType == ZPlayerWeaponType.gunshotgun);
        moveSpeedVec = new Vector2(h, v);
        moveSpeedCurrent = moveSpeedVec.Normalized().Length() * moveSpeed;
        anim?.SetFloat("MoveSpeed", moveSpeedCurrent);
        anim?.SetBool("IsMoving", h != 0f || v != 0f);
    }

    /// <summary>
    /// The actions lock does not cover world taps, so the raycast lock is set as well; Ressurect
    /// must release the same three locks.
    /// </summary>
    public void Death()
    {
        animationController?.SetTrigger("Death");
        LockMouse(true);
        LockActions(true);
        LockMouseRaycastNow(true);
    }

    public void Ressurect()
    {
        animationController?.SetTrigger("Ressurect");
        LockMouse(false);
        LockActions(false);
        LockMouseRaycast(false);
    }

    /// <summary>
    /// Without a live animator this is false, so no attack is then held back by an animation.
    /// </summary>
    private bool CurrentStateIsTagged(string tag) =>
        animationController.IsAlive() && animationController.GetCurrentStateInfo(0).IsTag(tag);

    private bool CurrentStateIsNamed(string name) =>
        animationController.IsAlive() && animationController.GetCurrentStateInfo(0).IsName(name);

    /// <summary>Aims the model along the attack stick; the sticks are read in the camera's diagonal view.</summary>
    private void AimModel(float aimV, float aimH)
    {
        if (!graphicModel.IsAlive())
        {
            return;
        }

        var t = graphicModel.Transform;
        // A stick of (1, 0) gives a point on the player's -X side, which the turn below then fits
        // to the view.
        lookAtBuffer = Transform.Position + new Vector3(-aimV, 0f, aimH);
        FaceAtModelHeight(lookAtBuffer);
        // Turns about the model's own position, so the facing changes and the place does not. It
        // must follow the LookAt, which would overwrite it.
        t.RotateAround(t.Position, Vec.Up, 135f);
    }

    private void FaceAtModelHeight(Vector3 point)
    {
        if (!graphicModel.IsAlive())
        {
            return;
        }

        var t = graphicModel.Transform;
        var flat = new Vector3(point.X, t.Position.Y, point.Z);
        // The point was moved to the model's height, so the model turns without tilting. Within
        // about 0.0001 units there is no usable direction, and the rotation stays.
        if (Vector3.DistanceSquared(flat, t.Position) > 1e-8f)
        {
            t.LookAt(flat);
        }
    }
}
