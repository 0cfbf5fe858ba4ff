/*
 * Carries item data by value between records that keep their identity. BIItemCollection shares its
 * prototypes, so code copies one through the copy constructor or CopyValuesFrom before changing
 * its count or wear. BITemContainer fills, swaps and empties its slot records in place, because
 * grids may point at them. A new field normally needs a line in both CopyValuesFrom and Clear, or
 * copies lose it and emptied slots keep it. Renaming a field, even an oddly spelt one, changes its
 * key in saves.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Core;

/// <summary>The one item record: a database prototype, the content of a slot, a query, a payload.
/// An empty slot has id 0. Public fields are the JSON keys of every saved slot.</summary>
public sealed class BIItem
{
    public int id;
    /// <summary>
    /// On a recipe this is the id of the product: GetItemRecipeById searches by it, and the recipe
    /// takes its texts from that item.
    /// </summary>
    public int idCraft;
    public string name = "";
    public int count;
    /// <summary>
    /// Merging fills a slot up to this number and carries the rest on: 8 of 10 plus 5 incoming
    /// leaves 10 and 3 over.
    /// </summary>
    public int stackMaxSize;
    public float healAmount;
    public float foodAmount;
    public float waterAmount;
    public float damageGathering;
    public float damageFight;
    public float backstabMultiplyer = 2f;
    public bool backstabAllowed;
    public float attackDistanceMultiplyer = 1f;
    public float attackSpeed = 1f;
    public float animationSpeed = 1f;
    public int ammoID;
    /// <summary>
    /// The upper limit for durabilityCurrent in container operations. Zero or less marks an item
    /// that does not wear out, so RemoveEmpty and the food pass skip it.
    /// </summary>
    public float durability;
    /// <summary>
    /// Merged stacks take the average weighted by units: 2 at 10 joined by 3 at 20 gives 80 / 5 =
    /// 16, capped at durability.
    /// </summary>
    public float durabilityCurrent;
    public int repairsDone;
    /// <summary>
    /// When true, RemoveEmpty leaves the item in its slot even at zero durability.
    /// </summary>
    public bool couldBeRepaired;
    public int experienceNeeded;
    public int levelNeeded;
    /// <summary>
    /// BITemContainer branches on this: Quest items can go to a separate store, Food spoils with
    /// time, and a worn-out Weapon can trigger a spoken message and a sound.
    /// </summary>
    public EBIItemType itemType;
    public EBIItemType recipeType;
    public EBIItemGatheringGroup itemGatheringGroup;
    public EBIItemAttackAnimationType itemAttackAnimation;
    public ZPlayerWeaponType weaponType;
    public EBIItemTechType techType;
    public EBIItemClothesType clothesType;
    public float clothesDamageReduction = 1f;
    public Sprite? cellSprite;
    public string localizedName = "";
    public string localizedDescription = "";
    public string textNote = "";
    public GameObject? worldRepresentationPrefab;
    public GameObject? handsRepresentationPrefab;
    public GameObject? buildingRepresentationPrefab;
    public GameObject? craftRepresentationPrefab;
    public int itemSpawnAfterEat = -1;
    public int itemSpawnAfterEatChance = 100;
    public string? SoundEvent_sound;
    public string? SoundEvent_sound2;
    public BIItemIngridient[]? craftingIngridients;
    public int[]? craftingIngridients2;

    public BIItem()
    {
        durabilityCurrent = durability;
    }

    /// <summary>
    /// A null source gives a record with default values, since CopyValuesFrom ignores null.
    /// </summary>
    public BIItem(BIItem item)
        : this() => CopyValuesFrom(item);

    /// <summary>Copies every value but <see cref="craftingIngridients2"/>; assets and the ingredient array are shared.</summary>
    public void CopyValuesFrom(BIItem? item)
    {
        // Null leaves this record as it was; it does not empty it.
        if (item == null)
        {
            return;
        }

        id = item.id;
        idCraft = item.idCraft;
        name = item.name;
        count = item.count;
        stackMaxSize = item.stackMaxSize;
        healAmount = item.healAmount;
        foodAmount = item.foodAmount;
        waterAmount = item.waterAmount;
        damageGathering = item.damageGathering;
        damageFight = item.damageFight;
        backstabMultiplyer = item.backstabMultiplyer;
        backstabAllowed = item.backstabAllowed;
        attackDistanceMultiplyer = item.attackDistanceMultiplyer;
        attackSpeed = item.attackSpeed;
        animationSpeed = item.animationSpeed;
        ammoID = item.ammoID;
        durability = item.durability;
        durabilityCurrent = item.durabilityCurrent;
        repairsDone = item.repairsDone;
        couldBeRepaired = item.couldBeRepaired;
        experienceNeeded = item.experienceNeeded;
        levelNeeded = item.levelNeeded;
        itemType = item.itemType;
        recipeType = item.recipeType;
        itemGatheringGroup = item.itemGatheringGroup;
        itemAttackAnimation = item.itemAttackAnimation;
        weaponType = item.weaponType;
        techType = item.techType;
        clothesType = item.clothesType;
        clothesDamageReduction = item.clothesDamageReduction;
        cellSprite = item.cellSprite;
        localizedName = item.localizedName;
        localizedDescription = item.localizedDescription;
        textNote = item.textNote;
        worldRepresentationPrefab = item.worldRepresentationPrefab;
        handsRepresentationPrefab = item.handsRepresentationPrefab;
        buildingRepresentationPrefab = item.buildingRepresentationPrefab;
        craftRepresentationPrefab = item.craftRepresentationPrefab;
        itemSpawnAfterEat = item.itemSpawnAfterEat;
        itemSpawnAfterEatChance = item.itemSpawnAfterEatChance;
        SoundEvent_sound = item.SoundEvent_sound;
        SoundEvent_sound2 = item.SoundEvent_sound2;
        // Only the reference is copied, so changing an element in place would alter the prototype
        // and its other copies too.
        craftingIngridients = item.craftingIngridients;
    }

    /// <summary>Turns the record into an empty slot. Note the cleared type is Resource and the give-back 0,
    /// not the new record's Any and −1.</summary>
    public void Clear()
    {
        // Id 0 is what the container's search for a free slot tests, while a put aimed at one slot
        // tests count, so both must be reset.
        id = 0;
        idCraft = 0;
        count = 0;
        stackMaxSize = 0;
        healAmount = 0f;
        foodAmount = 0f;
        waterAmount = 0f;
        damageGathering = 0f;
        damageFight = 0f;
        // With the maximum at 0, RemoveEmpty passes over the cleared slot instead of treating it
        // as a worn-out item.
        durability = 0f;
        durabilityCurrent = 0f;
        repairsDone = 0;
        experienceNeeded = 0;
        levelNeeded = 0;
        ammoID = 0;
        name = "";
        localizedName = "";
        localizedDescription = "";
        textNote = "";
        SoundEvent_sound = "";
        SoundEvent_sound2 = "";
        cellSprite = null;
        worldRepresentationPrefab = null;
        handsRepresentationPrefab = null;
        buildingRepresentationPrefab = null;
        craftRepresentationPrefab = null;
        // Drops only this record's reference; the array shared with the prototype stays intact.
        craftingIngridients = null;
        itemType = EBIItemType.Resource;
        recipeType = EBIItemType.Any;
        itemGatheringGroup = EBIItemGatheringGroup.Any;
        itemAttackAnimation = EBIItemAttackAnimationType.HighRightHandSwing;
        weaponType = ZPlayerWeaponType.melee;
        techType = EBIItemTechType.none;
        clothesType = EBIItemClothesType.hat;
        backstabAllowed = false;
        couldBeRepaired = false;
        backstabMultiplyer = 2f;
        attackDistanceMultiplyer = 1f;
        attackSpeed = 1f;
        animationSpeed = 1f;
        clothesDamageReduction = 1f;
        itemSpawnAfterEat = 0;
        itemSpawnAfterEatChance = 100;
    }

    /// <summary>Exchanges the values of two records; the records stay where they are.</summary>
    public void SwapParameters(BIItem swapWith)
    {
        // The copy is needed because the next line overwrites this record's values. swapWith must
        // not be null: the first copy would do nothing and the second would throw.
        var temp = new BIItem(this);
        CopyValuesFrom(swapWith);
        swapWith.CopyValuesFrom(temp);
    }
}
