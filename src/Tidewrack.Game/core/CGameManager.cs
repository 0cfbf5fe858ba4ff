using Tidewrack.Engine;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;
using Tidewrack.Game.Services;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Core;

/// <summary>The switchboard of the game scene: components reach the scene's services and interface roots
/// through its fields instead of searching for each other. It runs before every other game component.</summary>
[ExecutionOrder(-1000)]
public class CGameManager : Component
{
    /// <summary>The name the scene object must carry; the floating texts find the hub by it.</summary>
    public const string ObjectName = "GAMEMANAGER";

    public const string LanguageKey = "Language";

    /// <summary>The hub of the running game scene; test <see cref="HasManager"/> where a menu scene may run.</summary>
    public static CGameManager? manager;

    public Camera? playerCamera;
    public CameraSmoothFollow? playerCameraSF;
    public Camera? playerCameraBuild;
    public Camera? playerCameraClothes;
    public GameObject? cameraClothesLight;
    public GameObject? playerObject;
    public Transform? playerObjectTransform;
    public GameObject? canvasPlayer;
    public GameObject? playerControlUI;
    public CPlayerInventory? playerInventory;
    public CPlayerStats? playerStats;
    public ZPlayerInteraction? playerInteraction;
    public CDayNightCycle? dayNightCycle;
    public CClock? clock;
    public BIItemCollection? objectsCollection;
    public CQuestDataBase? questDataBase;
    public CWorld? world;
    public CMapDrawer? mapDrawer;
    public GameObject? uiPanelStats;
    public GameObject? uiContainerQuickbar;
    public GameObject? uiMap;
    public GameObject? uiBuildContainer;
    public GameObject? uiCraftInventoryContainer;
    public GameObject? uiQuestsContainer;
    public GameObject? uiQuickbarContainer;
    public GameObject? uiButtonEat;
    public GameObject? uiButtonsMenu;
    public CQuestDialogueDataBase? currentQuestDialogueBase;
    public GameObject? uiQuestDialogue;
    public Animator? uiQuestDialogueAnimator;
    public GameObject? uiQuestDialogueOption1;
    public GameObject? uiQuestDialogueOption2;
    public GameObject? uiQuestDialogueOption3;
    public GameObject? uiQuestDialogueOption4;
    public GameObject? uiQuestDialogueOption5;
    public GameObject? uiQuestDialogueOption6;
    public GameObject? uiQuestDialogueAnswersContainer;
    public Text? uiQuestDialogueStoryText;
    public Text? uiQuestDialogueNameText;
    public Text? uiQuestDialogueOption1Text;
    public Text? uiQuestDialogueOption2Text;
    public Text? uiQuestDialogueOption3Text;
    public Text? uiQuestDialogueOption4Text;
    public Text? uiQuestDialogueOption5Text;
    public Text? uiQuestDialogueOption6Text;
    public CUIQuestDialogueControls? uiQuestDialogueControls1;
    public CUIQuestDialogueControls? uiQuestDialogueControls2;
    public CUIQuestDialogueControls? uiQuestDialogueControls3;
    public CUIQuestDialogueControls? uiQuestDialogueControls4;
    public CUIQuestDialogueControls? uiQuestDialogueControls5;
    public CUIQuestDialogueControls? uiQuestDialogueControls6;
    public CClickReporter? pickLockReporterButton;
    public CClickReporter? openLockReporterButton;
    public CClickReporter? useReporterButton;
    public CRaftBase? nearestRaft;
    public GameObject? uiRaftLeaveButton;
    public CSpeech? speechPlayer;
    public CameraSmoothFollow? smoothCamera;
    public GameObject? uiNote;
    public Text? uiNoteText;
    public GameObject? territoryTextObject;
    public Text? territoryTextText;
    public CButtonUnseenUpdateManager? unseenUpdatesQuests;
    public CButtonUnseenUpdateManager? unseenUpdatesMap;
    public CButtonUnseenUpdateManager? unseenUpdatesBlueprints;
    public GameObject? questInfoMessageObject;
    public Text? questInfoMessageText;
    public CGameEventManager? gameEventManager;
    public CEnemyHealthBar? enemyHealthBarShower;
    public GameObject? uiDeathScreen;
    public Text? uiDeathScreenCount;
    public GameObject? uiLoadingScreen;
    public GameObject? uiSavingMessage;
    public GameObject? uiLoadingMapTexts;
    public GameObject? uiMenu;
    public GameObject? uiLockerHelp;
    public GameObject? uiLeaveMap;
    public CWeather? weather;
    public CInteriorsBase? interiorsBase;
    public CUIInventoryMenu? uiInventoryMenu;
    public GameObject? uiStore;
    public GameObject? uiPets;
    public GameObject? uiOopsSavesAreDeleted;
    public BISimpleSelectionInfo? uiSmallSelectionItemInfo;
    public TextAutoTranslateLanguageTag currentLanguage;
    public BIItemCollectionTranslations? translations;
    public GameObject? uiUserMarker;
    public GameObject? uiQuestCompletedObject;
    public Text? uiQuestCompletedTextName;
    public Text? uiQuestCompletedTextHeader;
    public GameObject? uiShowQuestOnMapButtonObject;
    public CWorldObjectBase? defaultCWOBPrefab;
    public ParticleEmitter? particlesImpact;
    public ParticleEmitter? particlesDestroy;
    public GameObject? uiLampIcon;
    public GameObject? uiCannotShowAD;
    public CWorldsManager? worldsManager;
    public GameObject? uiInventoryInfoText;
    public GameObject? uiGatheringBoosted;
    public Text? uiGatheringBoostedText;
    public GameObject? uiInsufficentResources;
    public CFlagPointNamer? flagPointNamer;
    public CSavesManager? savesManager;
    public CPlayerSkinSelector? playerSkinSelector;
    public Text? uiLoadingMapNameText;
    public Text? uiLoadingMapDescriptionText;
    public GameObject? uiReportErrorButton;
    public Color colorExperienceRecieved = Color.White;
    public Color colorRecipeUsed = Color.White;
    public Color colorCraftedItem = Color.White;
    public Color colorCollectedItem = Color.White;
    public CrystallsShop? crystallsShop;
    public SceneEvent noInternetConnection = new();
    public GameObject? AdsOnDeathRequest;
    public Action? rewardDelegate;

    /// <summary>Shown for a while when a save could not be written.</summary>
    public GameObject? uiCouldNotSave;

    /// <summary>A live hub exists: false in the menu scene and after the game scene is gone.</summary>
    public static bool HasManager => manager.IsAlive();

    protected override void OnCreate()
    {
        manager = this;
        if (playerObject.IsAlive())
        {
            playerObjectTransform = playerObject.Transform;
        }

        FloatingTextController.Initialize();
    }

    protected override void OnStart() => UpdateLanguage();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(manager, this))
        {
            manager = null;
        }
    }

    /// <summary>Takes the stored language; an unknown value keeps the current one.</summary>
    public void UpdateLanguage() => currentLanguage = StoredLanguage(currentLanguage);

    /// <summary>The stored "Language" ("RU" when absent); an unknown value gives <paramref name="fallback"/>.</summary>
    public static TextAutoTranslateLanguageTag StoredLanguage(TextAutoTranslateLanguageTag fallback) =>
        TryParseLanguage(Settings.GetString(LanguageKey, "RU"), out var language) ? language : fallback;

    /// <summary>Exact, case-sensitive match with the language names; "ru" is not RU.</summary>
    public static bool TryParseLanguage(string? stored, out TextAutoTranslateLanguageTag language)
    {
        switch (stored)
        {
            case "EN":
                language = TextAutoTranslateLanguageTag.EN;
                return true;
            case "RU":
                language = TextAutoTranslateLanguageTag.RU;
                return true;
            case "CN":
                language = TextAutoTranslateLanguageTag.CN;
                return true;
            default:
                language = default;
                return false;
        }
    }

    /// <summary>Listener of the day/night cycle's new day; the advert bridge of the Chinese edition, when there is one,
    /// is told the day number.</summary>
    public void OnNewDayStarted()
    {
    }

    /// <summary>Listener of the day/night cycle's nightfall; nothing listens further.</summary>
    public void OnNightStarted()
    {
    }

    /// <summary>Target of the leave-raft button.</summary>
    public void LeaveRaft()
    {
        if (nearestRaft.IsAlive())
        {
            nearestRaft.LeaveRaft();
        }
        else
        {
            Log.Error("LeaveRaft: the player is at no raft.");
        }
    }
}
