/*
 * Builds the fight scene the attack tests share: the constructor extends the item database and
 * assembles the player, his hand, the camera and the hub, and the helpers then drive him with
 * simulated input and stepped frames. A test first calls StartWith, which starts the player and
 * creates the quick-bar grid that Select depends on. It then places targets, attacks, and reads
 * health, wear, sounds or recorded hits. Input and the sound log carry over from one helper call
 * to the next, so a stick left tilted or a sound already started still counts later.
 */
using System.Numerics;
using System.Reflection;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Inventory;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The player at the origin facing +Z with his quick bar behind a grid, his hand, the shipped bullet,
/// a charge arrow, and a camera and canvas for floating texts. His swing centre is (0, 1, 2). Creatures,
/// resources, walls and structures are made where a test wants them.</summary>
public abstract class AttackTest : InventoryTest
{
    /// <summary>
    /// Ids of the weapons the constructor adds to the database. Tests name a slot's content by id
    /// and durability, as in "6@100".
    /// </summary>
    public const int Axe = 201;
    public const int Pickaxe = 202;
    public const int Shovel = 203;
    public const int Sledgehammer = 211;
    public const int Pistol = 250;
    public const int Rifle = 251;
    public const int Shotgun = 252;
    /// <summary>
    /// Serves both as the translation the constructor registers and as the text the tests expect,
    /// so the two cannot drift apart.
    /// </summary>
    public const string CannotAttack = "I can't: it's broken or out of ammo.";
    /// <summary>
    /// Two units ahead of the player at height 1. A zombie placed at (0, 0, 2) has its capsule
    /// centre at (0, 0.9, 2), so it stands right on this point.
    /// </summary>
    public static readonly Vector3 SwingCentre = new(0, 1, 2);

    protected AttackTest()
    {
        // The damage is fixed here because tests calculate with it: a knife blow of 14 becomes 56
        // when a crouching strike multiplies it by 4.
        var knife = Database.GetItemById(Knife)!;
        (knife.damageFight, knife.SoundEvent_sound, knife.SoundEvent_sound2) = (14, "event:/Weapons/Swing", "event:/Env/BreakItem");
        // The spear's second sound differs from the knife's, which lets PressAndSeeTheSpearRefused
        // recognise the refusal by sound alone.
        var spear = Database.GetItemById(Spear)!;
        (spear.damageFight, spear.SoundEvent_sound2) = (22, "event:/Impact/Blunt");
        // With no gathering group, neither weapon matches a resource that needs an axe or a
        // pickaxe.
        knife.itemGatheringGroup = spear.itemGatheringGroup = EBIItemGatheringGroup.none;
        // The existing weapons are spread in first, so the knife and spear changed above stay in
        // the collection beside the new entries.
        Database.weaponsCollection =
        [
            .. Database.weaponsCollection,
            Tool(Axe, "Axe", EBIItemGatheringGroup.Axe, gather: 20, fight: 15),
            Tool(Pickaxe, "Pickaxe", EBIItemGatheringGroup.Pickaxe, gather: 20, fight: 12),
            Tool(Shovel, "Shovel", EBIItemGatheringGroup.Any, gather: 20, fight: 10),
            Tool(Sledgehammer, "Sledgehammer", EBIItemGatheringGroup.Pickaxe, gather: 15, fight: 20),
            Gun(Pistol, ZPlayerWeaponType.gunsimple, "Hands_Pistol", 25),
            Gun(Rifle, ZPlayerWeaponType.gunauto, "Hands_Rifle", 12),
            Gun(Shotgun, ZPlayerWeaponType.gunshotgun, "Hands_Shotgun", 15),
        ];
        // Without this entry the refusal line would have no text here to compare with
        // CannotAttack.
        Translations.setsOfTranslations.Add(new BIItemCollectionTranslationsSet
        {
            id = ZPlayerInteraction.CannotAttackTextId,
            translations = [new TextAutoTranslateParameters { languageTag = TextAutoTranslateLanguageTag.EN, name = CannotAttack }],
        });

        var camera = new GameObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 12, -8);
        camera.Transform.LookAt(Vector3.Zero);
        var canvas = new GameObject("CanvasPlayer");
        canvas.AddComponent<Canvas>();
        Hub.canvasPlayer = canvas;
        FloatingTextController.Initialize();

        // The player shares the "Attackable" layer with the zombies and the default recorders, so
        // the layer alone does not tell him from his targets.
        PlayerObject.Layer = Layers.NameToLayer("Attackable");
        var capsule = PlayerObject.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Center) = (0.4f, 1.8f, new Vector3(0, 0.9f, 0));
        var model = new GameObject("Model");
        model.Transform.SetParent(PlayerObject.Transform, false);
        Anim = model.AddComponent<Animator>();
        Anim.GraphName = "Player";
        var hand = new GameObject("RHand");
        hand.Transform.SetParent(model.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.35f, 1.05f, 0.15f);
        Inventory.RHand = hand;
        // Switched off before it gets its parent and component, so the charge arrow starts hidden.
        var arrow = new GameObject("Arrow");
        arrow.SetActive(false);
        arrow.Transform.SetParent(model.Transform, false);
        ChargeArrow = arrow.AddComponent<ArrowGrower>();
        (ChargeArrow.growScaleFrom, ChargeArrow.growScaleTo, ChargeArrow.growSpeed) = (0.25f, 1f, 0.75f);
        (Controller.graphicModel, Controller.animationController, Controller.AttackArrowObject) = (model, Anim, ChargeArrow);
        // Gives SwingCentre its Y of 1, as the player stands at the origin. Changing one means
        // changing the other.
        Controller.attackHeight = new Vector3(0, 1, 0);
        Controller.defaultProjectile = Templates.Get("Bullet");
        Controller.SoundEvent_env_break_item = "event:/Env/BreakItem";
        Hub.playerInteraction = Controller;
        Hub.playerObjectTransform = PlayerObject.Transform;
    }

    protected Animator Anim { get; }

    protected ArrowGrower ChargeArrow { get; }

    /// <summary>
    /// Null until StartWith has run; calling Select before that throws.
    /// </summary>
    protected BIUIItemContainer Bar { get; private set; } = null!;

    protected BITemContainer Quickbar => Inventory.inventoryQuickbar!;

    protected IReadOnlyList<string> Sounds => SoundSystem.Current.CallLog;

    /// <summary>
    /// Starts unworn with a stack size of 1, so a drop below 100 in the current durability comes
    /// from use during the test.
    /// </summary>
    private static BIItem Tool(int id, string name, EBIItemGatheringGroup group, float gather, float fight) =>
        new()
        {
            id = id, name = name, itemType = EBIItemType.Weapon, stackMaxSize = 1, count = 1, durability = 100, durabilityCurrent = 100,
            couldBeRepaired = true, itemGatheringGroup = group, damageGathering = gather, damageFight = fight,
            SoundEvent_sound = "event:/Weapons/Swing", SoundEvent_sound2 = "event:/Env/BreakItem",
        };

    /// <summary>
    /// The hands template's name doubles as the item's name. Durability starts at 120 rather than
    /// the 100 of the tools, which matters when a test works out wear.
    /// </summary>
    private static BIItem Gun(int id, ZPlayerWeaponType type, string hands, float damage) =>
        new()
        {
            id = id, name = hands, itemType = EBIItemType.Weapon, weaponType = type, stackMaxSize = 1, count = 1, durability = 120,
            durabilityCurrent = 120, couldBeRepaired = true, itemGatheringGroup = EBIItemGatheringGroup.none, damageFight = damage,
            handsRepresentationPrefab = Templates.Get(hands), SoundEvent_sound = "event:/Weapons/Shot", SoundEvent_sound2 = "event:/Weapons/NoAmmo",
        };

    /// <summary>Starts the player with these quick-bar slots behind a grid and selects <paramref name="slot"/>.</summary>
    protected void StartWith(string quickbar, int slot = 0, string backpack = "_")
    {
        Start(backpack: backpack, quickbar: quickbar);
        Bar = new GameObject("QuickbarGrid").AddComponent<BIUIItemContainer>();
        // Grid and container have to point at each other: the selection is set on the grid, while
        // the items live in the container.
        Bar.itemContainer = Quickbar;
        Quickbar.uiContainer = Bar;
        Inventory.uiQuickbar = Bar;
        // Comes last because Select writes to Bar and reports it to the inventory.
        Select(slot);
    }

    protected void Select(int slot)
    {
        // Both selection fields get the same slot, then the inventory is told directly, as no
        // click takes place. The single step lets a frame pass before the caller attacks.
        Bar.currentSelection = slot;
        Bar.currentSelectionAlt = slot;
        Inventory.SelectionChanged(Bar);
        Host.Step();
    }

    /// <summary>A quick attack (the "AttackShort" button), then the frames to its blow.</summary>
    protected void QuickAttack(float seconds = 0.8f)
    {
        // The attack is triggered by letting the button go. The default 0.8 s is too short for a
        // crouching strike, which is still under way after 0.9 s, so those tests pass a longer
        // time.
        Input.ReleaseButton("AttackShort");
        Host.StepSeconds(seconds);
    }

    /// <summary>The attack stick held toward +Z (up-left on the diagonal view) for the time, then let go,
    /// and the frames to the blow.</summary>
    protected void StickAttack(float heldSeconds, float after = 0.8f)
    {
        SetAttackStick(0.7f, -0.7f);
        Host.StepSeconds(heldSeconds);
        // Returning both axes to zero is the release that ends the charge. Without it the stick
        // would stay tilted through the following frames.
        SetAttackStick(0f, 0f);
        Host.StepSeconds(after);
    }

    protected static void SetAttackStick(float v, float h)
    {
        Input.State.SetAxis("VerticalA", v);
        Input.State.SetAxis("HorizontalA", h);
    }

    /// <summary>A quick attack with the used-up spear in hand: refused at once with the line and its second sound.</summary>
    protected void PressAndSeeTheSpearRefused()
    {
        // Needs the spear selected with no durability left, for example after StartWith("7@0").
        // One frame is enough because a refusal does not wait for a swing.
        Input.ReleaseButton("AttackShort");
        Host.Step();
        Assert.False(Controller.attackLock);
        Assert.Equal(CannotAttack, PlayerSays);
        // Counts over the whole log, so this also fails if the blunt sound was started earlier in
        // the test.
        Assert.Equal(1, Started("event:/Impact/Blunt"));
    }

    protected CAIZombie Zombie(Vector3 at, float health = 100f, string tag = "AgressiveNPC", bool alarmed = false)
    {
        var go = new GameObject("Zombie") { Layer = Layers.NameToLayer("Attackable"), Tag = tag };
        // Kept off until the collider and health are in place, so that activation finds a finished
        // creature.
        go.SetActive(false);
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Center) = (0.4f, 1.8f, new Vector3(0, 0.9f, 0));
        var zombie = go.AddComponent<CAIZombie>();
        zombie.parameters.health = health;
        zombie.SoundEvent_impact_sharp = "event:/Impact/Sharp";
        go.SetActive(true);

        // Its creation starts it calm.
        zombie.isAlarmed = alarmed;
        return zombie;
    }

    /// <summary>A resource of three chunks of 10 that needs <paramref name="tool"/>, with its hit sounds.</summary>
    protected CGatherableObject Resource(Vector3 at, EBIItemGatheringGroup tool)
    {
        var go = new GameObject("Resource") { Layer = Layers.NameToLayer("Gatherable") };
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2f, 0.6f);
        var resource = go.AddComponent<CGatherableObject>();
        resource.toolNeeded = tool;
        // Health counts chunks here, not points of damage; the points left in the present chunk
        // are in currentChunkHealth.
        resource.parameters.health = 3;
        SetSound(resource, "event:/Gathering/Hit", "SoundEvent_gathering_sound", "SoundEvent_gather");
        SetSound(resource, "event:/Gathering/WrongTool", "SoundEvent_gathering_wrong_sound", "SoundEvent_wrong");
        go.SetActive(true);
        return resource;
    }

    /// <summary>The resource's sound fields go by the name its class gives them.</summary>
    private static void SetSound(CGatherableObject resource, string path, params string[] names)
    {
        // The first name that exists as a public instance field wins. If none does, First throws,
        // so a renamed field stops the test at setup instead of leaving the resource silent.
        var field = names.Select(n => typeof(CGatherableObject).GetField(n, BindingFlags.Public | BindingFlags.Instance)).First(f => f != null)!;
        field.SetValue(resource, path);
    }

    /// <summary>The damage a resource of three chunks of 10 has taken.</summary>
    protected static float Taken(CGatherableObject resource) => (3 - resource.parameters.health) * 10 + (10 - resource.currentChunkHealth);

    protected static GameObject Wall(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Wall") { Layer = Layers.NameToLayer("Building") };
        go.Transform.Position = at;
        // The box is centred on the given position, so half its size lies to either side: a height
        // of 1 at y = 0.5 spans 0 to 1.
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Anything with a collider on a layer that writes down the hits it receives.</summary>
    protected static HitRecorder Recorder(Vector3 at, string layer = "Attackable", string tag = "Untagged")
    {
        var go = new GameObject("Recorder") { Layer = Layers.NameToLayer(layer), Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        return go.AddComponent<HitRecorder>();
    }

    /// <summary>
    /// Matches the complete log line, so a longer path with the same beginning is not counted.
    /// </summary>
    protected int Started(string path) => Sounds.Count(l => l == "start " + path);

    /// <summary>
    /// Searches again on every read; an array kept from before a shot does not show the new bullet.
    /// </summary>
    protected CProjectile[] Bullets => Engine.FindObjectsOfType<CProjectile>();
}

/// <summary>
/// Stands in for a target when a test cares about the hits themselves and not about what a creature
/// makes of them.
/// </summary>
public sealed class HitRecorder : Component
{
    public List<CDamage> hits = new();

    public float Total => hits.Sum(h => h.damage);

    /// <summary>
    /// Stores a new CDamage with the values of the moment, so a later change to the received object
    /// does not alter the record.
    /// </summary>
    public void TakeDamage(CDamage damage) => hits.Add(new CDamage(damage.damage, damage.sender, damage.type));
}
