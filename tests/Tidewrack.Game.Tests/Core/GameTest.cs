/*
 * Gives game tests a working hub and a compact notation for inventory slots. The constructor wires
 * database, messages and speech bubble on inactive objects and activates the hub last. Container
 * and Fill turn slot texts into real slots by way of Item and ParseSlot, and Render turns slots
 * back into text, so a test can state contents before and after as strings. Tests may change the
 * hub, database and messages, which belong to one test instance.
 */
using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Core;

/// <summary>An engine with a hub ("GAMEMANAGER") holding a small item database, the hub's message table
/// and the player's speech bubble. Slots are written "5x8@50" (id 5, 8 units, current durability 50),
/// "6" (one unit) or "_" (empty).</summary>
public abstract class GameTest : EngineTest
{
    /// <summary>
    /// Slot texts spell these ids as digits ("5x8" is eight stones), so a changed number also
    /// breaks the strings in the tests.
    /// </summary>
    public const int Stone = 5;
    public const int Knife = 6;
    public const int Spear = 7;
    public const int Torch = 8;
    public const int Berries = 30;
    public const int Note = 40;
    public const int Recipe = 60;
    public const int Arrow = 70;
    public const int Hat = 80;
    public const string WeaponBroke = "My weapon broke";

    protected GameTest(bool ownDataFolder = false)
        : base(ownDataFolder)
    {
        // English is set here and on the hub below; the fixture's messages have an entry in that
        // language only.
        Settings.SetString("Language", "EN");
        var hubObject = new GameObject("GAMEMANAGER");
        // Inactive until the end of the constructor, so the components are created with their
        // references already in place.
        hubObject.SetActive(false);
        Database = hubObject.AddComponent<BIItemCollection>();
        // Torch and Berries both stack and wear, which covers stacks with a durability; Stone and
        // Arrow stack without one.
        Database.pickableCollection =
        [
            Proto(Stone, "Stone", EBIItemType.Resource, 10),
            Proto(Torch, "Torch", EBIItemType.Resource, 10, 100),
            Proto(Berries, "Berries", EBIItemType.Food, 10, 60),
            Proto(BITemContainer.SpoiledFoodItemId, "Spoiled food", EBIItemType.Food, 10),
            Proto(Arrow, "Arrow", EBIItemType.Resource, 999),
        ];
        // The two weapons differ only in name and in that the spear can be repaired.
        Database.weaponsCollection =
        [
            Proto(Knife, "Knife", EBIItemType.Weapon, 1, 100),
            Proto(Spear, "Spear", EBIItemType.Weapon, 1, 100, repairable: true),
        ];
        Database.questItemsCollection = [Proto(Note, "Note", EBIItemType.Quest, 10)];
        // The recipe points at the knife through idCraft, so that id must exist in the weapons
        // above.
        Database.recipesCollection = [Proto(Recipe, "Knife recipe", EBIItemType.Recipe, 1000, craft: Knife)];
        Database.clothesItemsCollection = [Proto(Hat, "Hat", EBIItemType.Clothes, 1, 50)];
        Translations = hubObject.AddComponent<BIItemCollectionTranslations>();
        Translations.setsOfTranslations.Add(new BIItemCollectionTranslationsSet
        {
            id = BITemContainer.WeaponBrokenMessageId,
            translations = [new TextAutoTranslateParameters { languageTag = TextAutoTranslateLanguageTag.EN, name = WeaponBroke }],
        });
        Hub = hubObject.AddComponent<CGameManager>();
        Hub.objectsCollection = Database;
        Hub.translations = Translations;
        Hub.currentLanguage = TextAutoTranslateLanguageTag.EN;
        Hub.dayNightCycle = hubObject.AddComponent<CDayNightCycle>();

        var speechObject = new GameObject("PlayerSpeech");
        var bubble = new GameObject("Bubble");
        bubble.Transform.SetParent(speechObject.Transform, false);
        PlayerSpeechText = bubble.AddComponent<Text>();
        // Hidden from the start, so PlayerSays is "" until something is said.
        bubble.SetActive(false);
        Hub.speechPlayer = speechObject.AddComponent<CSpeech>();
        Hub.speechPlayer.speechController = bubble;
        Hub.speechPlayer.speechText = PlayerSpeechText;
        // Comes after the speech wiring, because activation is what lets the hub's components run.
        hubObject.SetActive(true);
    }

    protected CGameManager Hub { get; }

    protected BIItemCollection Database { get; }

    protected BIItemCollectionTranslations Translations { get; }

    protected Text PlayerSpeechText { get; }

    /// <summary>What the player's bubble shows now ("" while hidden).</summary>
    protected string PlayerSays => Hub.speechPlayer!.speechController!.ActiveSelf ? PlayerSpeechText.Value : "";

    /// <summary>
    /// A prototype starts at full durability with one unit. A durability of 0 marks an item that
    /// does not wear, and Render then leaves out the "@" part.
    /// </summary>
    protected static BIItem Proto(int id, string name, EBIItemType type, int stack, float durability = 0f, bool repairable = false, int craft = 0) =>
        new()
        {
            id = id,
            name = name,
            itemType = type,
            stackMaxSize = stack,
            durability = durability,
            durabilityCurrent = durability,
            couldBeRepaired = repairable,
            idCraft = craft,
            count = 1,
        };

    /// <summary>A copy of the prototype with a count and (when given) a current durability.</summary>
    protected BIItem Item(string slotText)
    {
        var (id, count, durability) = ParseSlot(slotText);
        // Works on a copy, so counts and wear set by a test do not reach the database. An id the
        // database lacks gives a bare item with just that id. The text "_" is not accepted here;
        // Fill handles it.
        var item = new BIItem(Database.GetItemById(id) ?? new BIItem { id = id }) { count = count };
        if (durability.HasValue)
        {
            item.durabilityCurrent = durability.Value;
        }

        return item;
    }

    /// <summary>A container with the given slots, created and started; inactive objects let fields be set first.</summary>
    protected BITemContainer Container(string slots, Action<BITemContainer>? configure = null, bool worldObject = false, bool fill = true)
    {
        var go = new GameObject("Container");
        go.SetActive(false);
        if (worldObject)
        {
            go.AddComponent<CWorldObjectBase>();
        }

        var container = go.AddComponent<BITemContainer>();
        container.isStorageOfItemsAllowed = true;
        container.noReload = true;
        var slotTexts = slots.Split(',', StringSplitOptions.TrimEntries);
        // Only the number of entries matters here: "5x8,_,6" asks for three blank slots, and Fill
        // writes the contents later.
        container.DefaultContentIDs = slotTexts.Select(_ => new BIITemShort()).ToArray();
        // Runs after the defaults above and before activation, so a test can replace any of them
        // and still have its values seen at creation.
        configure?.Invoke(container);
        go.SetActive(true);
        if (fill)
        {
            // Filled after activation, so that the exact values go over whatever creation put into
            // the slots. With fill off, the text only sets how many slots there are.
            Fill(container, slots);
        }

        return container;
    }

    /// <summary>Overwrites the slots with exact values (current durabilities included).</summary>
    protected void Fill(BITemContainer container, string slots)
    {
        var slotTexts = slots.Split(',', StringSplitOptions.TrimEntries);
        // Stops at the shorter of the two: surplus texts are ignored, and surplus slots keep what
        // they hold.
        for (var i = 0; i < slotTexts.Length && i < container.Content.Length; i++)
        {
            if (slotTexts[i] == "_")
            {
                container.Content[i].Clear();
            }
            else
            {
                container.Content[i].CopyValuesFrom(Item(slotTexts[i]));
            }
        }
    }

    /// <summary>Adds a message to the hub's table, in English.</summary>
    protected void AddText(int id, string english) =>
        Translations.setsOfTranslations.Add(new BIItemCollectionTranslationsSet
        {
            id = id,
            translations = [new TextAutoTranslateParameters { languageTag = TextAutoTranslateLanguageTag.EN, name = english }],
        });

    /// <summary>A camera above the origin looking down and the player's canvas, so popups over world points show.</summary>
    protected void ShowPopups()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 30, 0);
        // Pitched by 90 degrees, the camera looks straight down from a height of 30, which keeps
        // points near the origin in view.
        camera.Transform.Rotation = Quat.Euler(90, 0, 0);
        var canvas = new GameObject("CanvasPlayer");
        canvas.AddComponent<Canvas>();
        Hub.canvasPlayer = canvas;
        // Called last, since the popup controller takes its canvas from the hub.
        FloatingTextController.Initialize();
    }

    /// <summary>The texts of the popups showing now.</summary>
    protected string[] Popups() =>
        Engine.FindObjectsOfType<FloatingText>().Select(p => p.animator!.GetComponent<Text>()!.Value).ToArray();

    protected static string Render(BITemContainer container) => string.Join(",", container.Content.Select(Render));

    /// <summary>
    /// Writes the slot notation in full, so "6" filled in comes back as "6x1@100". An id of 0
    /// counts as empty whatever the other fields hold.
    /// </summary>
    protected static string Render(BIItem slot)
    {
        if (slot.id == 0)
        {
            return "_";
        }

        var text = slot.id.ToString(CultureInfo.InvariantCulture) + "x" + slot.count.ToString(CultureInfo.InvariantCulture);
        return slot.durability > 0f ? text + "@" + slot.durabilityCurrent.ToString("0.##", CultureInfo.InvariantCulture) : text;
    }

    /// <summary>
    /// "5x8@50" splits at "@" into "5x8" and "50", then at "x" into 5 and 8. A missing count means
    /// 1; a missing durability stays null, so that Item keeps the prototype's value instead of
    /// setting 0. Text that is not a number throws.
    /// </summary>
    private static (int Id, int Count, float? Durability) ParseSlot(string slotText)
    {
        var at = slotText.Split('@');
        float? durability = at.Length > 1 ? float.Parse(at[1], CultureInfo.InvariantCulture) : null;
        var x = at[0].Split('x');
        var count = x.Length > 1 ? int.Parse(x[1], CultureInfo.InvariantCulture) : 1;
        return (int.Parse(x[0], CultureInfo.InvariantCulture), count, durability);
    }
}
