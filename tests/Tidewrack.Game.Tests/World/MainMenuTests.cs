/*
 * Drives a main menu with its settings widgets, dialogs and five save slots through its public
 * methods, and checks the stored settings, the slot folders and the scene load that follows. The
 * constructor leaves the menu object inactive. A test first prepares settings, screen size or slot
 * files, then StartMenu activates the menu, which reads them as it starts. Slot tests write
 * archives with WriteWorld or UsedDamagedAndEmptySlots and read the buttons back through Shows.
 * Screen size, memory size and the menu instance are static, so both the constructor and Dispose
 * reset them.
 */
using System.IO.Compression;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The menu object as the menu scene builds it: sliders, toggles, link buttons, the low-memory notice, the
/// dialogs and a slot panel with its five buttons, on a 1280 × 720 screen. The translations table is the game's.</summary>
public sealed class MainMenuTests : EngineTest
{
    /// <summary>
    /// The label text of a damaged slot; the panel looks it up in the translations table by
    /// damagedSaveTextId while the language is EN.
    /// </summary>
    private const string Damaged = "damaged save";

    private readonly GameObject menuObject;
    private readonly CSavesManager panel;

    public MainMenuTests()
    {
        CMainMenu.Instance = null;
        CGameManager.manager = null;
        Screen.ResetSize();
        // Lies above the memory sizes that the graphics tier test probes, so other tests do not
        // start as a low-memory device.
        Application.SystemMemorySize = 4000;
        Settings.SetString("Language", "EN");
        menuObject = new GameObject("MAINMENU");
        menuObject.SetActive(false);
        Menu = menuObject.AddComponent<CMainMenu>();
        Menu.sliderVolume = Widget<Slider>("Volume", s => s.maxValue = 100);
        // The maximum has to be 5 for tiers 0 to 5 to fit on the slider.
        Menu.sliderGraphics = Widget<Slider>("Graphics", s => (s.maxValue, s.wholeNumbers) = (5, true));
        Menu.toonFilter = Widget<Toggle>("EdgeDetection");
        Menu.shadowsToggle = Widget<Toggle>("Shadows");
        Menu.rateBUtton = new GameObject("Rate");
        Menu.vkButton = new GameObject("Social");
        Menu.storeDetailsUrl = "https://store.example/details?id=";
        Menu.socialPageUrl = "https://social.example/tidewrack";
        Menu.warningLowDevice = Hidden("LowMemory");
        Menu.playerSkinChooseDialogue = Hidden("NewGame");
        Menu.uiAreUSureDeleteSave = Hidden("DeleteQuestion");
        var table = new GameObject("Translations").AddComponent<CTranslationsDB>();
        panel = new GameObject("SaveSlotSelection").AddComponent<CSavesManager>();
        panel.translations = table;
        panel.damagedSaveTextId = 810;
        panel.savesMenu = Hidden("Slots");
        panel.sureToOverrideSave = Hidden("Overwrite");
        for (var n = 1; n <= 5; n++)
        {
            var button = new GameObject("Slot" + n);
            button.AddComponent<Button>();
            Set(n, button, Label("Date" + n), Label("Days" + n), new GameObject("Skin" + n).AddComponent<Image>(), new GameObject("Delete" + n));
        }

        Menu.savesManager = panel;
    }

    private CMainMenu Menu { get; }

    private static T Widget<T>(string name, Action<T>? setup = null)
        where T : Component, new()
    {
        var widget = new GameObject(name).AddComponent<T>();
        setup?.Invoke(widget);
        return widget;
    }

    /// <summary>
    /// Dialogs start inactive, so finding one active later shows that the menu opened it.
    /// </summary>
    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static Text Label(string name) => new GameObject(name).AddComponent<Text>();

    /// <summary>
    /// Each slot has its own set of public fields, so they are filled by reflection: n = 3 sets
    /// saveButton03 and its four companions. The name pattern has a fixed zero, so n must be a
    /// single digit, and a renamed field fails here with a null reference.
    /// </summary>
    private void Set(int n, GameObject button, Text date, Text days, Image skin, GameObject delete)
    {
        typeof(CSavesManager).GetField($"saveButton0{n}")!.SetValue(panel, button);
        typeof(CSavesManager).GetField($"saveButtonDateText0{n}")!.SetValue(panel, date);
        typeof(CSavesManager).GetField($"saveButtonDaysText0{n}")!.SetValue(panel, days);
        typeof(CSavesManager).GetField($"saveButtonPlayerImage0{n}")!.SetValue(panel, skin);
        typeof(CSavesManager).GetField($"saveButtonDelete0{n}")!.SetValue(panel, delete);
    }

    /// <summary>
    /// Start-up completes within the activation: tests read its results without stepping the host.
    /// Whatever start-up should see must therefore be in place before this call.
    /// </summary>
    private void StartMenu() => menuObject.SetActive(true);

    private string Slot(int n) => Path.Combine(PersistentPath, $"Save_0{n}");

    /// <summary>
    /// Puts slot n in use by giving it a readable world archive. The assertion stops the test at
    /// once if the archive could not be written, before a later check fails for an unclear reason.
    /// </summary>
    private void WriteWorld(int n, string text = "{\"worldSize\":3}")
    {
        Directory.CreateDirectory(Slot(n));
        Assert.True(CWorld.Compress(Path.Combine(Slot(n), "quick_World.zip"), text));
    }

    /// <summary>What slot n shows: button shown, interactable, date, days, delete shown.</summary>
    private (bool Shown, bool Usable, string Date, string Days, bool Delete) Shows(int n) =>
        (panel.SlotButton(n)!.ActiveSelf, panel.SlotButton(n)!.GetComponent<Button>()!.interactable,
         panel.SlotDateText(n)!.Value, panel.SlotDaysText(n)!.Value, panel.SlotDeleteButton(n)!.ActiveSelf);

    public override void Dispose()
    {
        Application.ResetSystemMemorySize();
        Screen.ResetSize();
        CMainMenu.Instance = null;
        base.Dispose();
    }

    /// <summary>
    /// No Graphics value is stored, so the memory decides. The rows on both sides of 1600 fix the
    /// upper edge of tier 1: 1600 still gives tier 1, 1601 gives tier 2. At 900 the tier is 0 as at
    /// 1000, but the link buttons are hidden and the low-memory notice appears.
    /// </summary>
    [Theory]
    [InlineData(900, 0, 640, false)]
    [InlineData(1000, 0, 640, true)]
    [InlineData(1500, 1, 800, true)]
    [InlineData(1600, 1, 800, true)]
    [InlineData(1601, 2, 1280, true)]
    [InlineData(2000, 2, 1280, true)]
    public void TheFirstStartPicksTheGraphicsTierFromTheDevicesMemory(int memory, int tier, int width, bool links)
    {
        Application.SystemMemorySize = memory;

        StartMenu();

        Assert.Same(Menu, CMainMenu.Instance);
        Assert.Equal(tier, (int)Menu.sliderGraphics!.Value);
        // The height follows from the 1280 × 720 screen by integer arithmetic: 640 gives 360, 800
        // gives 450 and 1280 gives 720.
        Assert.Equal(new Resolution(width, width * 720 / 1280), Screen.RequestedResolution);
        Assert.Equal(links, Menu.rateBUtton!.ActiveSelf);
        Assert.Equal(links, Menu.vkButton!.ActiveSelf);
        Assert.Equal(memory < 990, Menu.warningLowDevice!.ActiveSelf);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.True(menuObject.DontDestroyOnLoad);
        Assert.Equal(Application.Version, Settings.GetString("Version"));
    }

    /// <summary>
    /// Tier 0 caps the width at 640, so a 720 wide screen shrinks. Tier 1 allows 800, which is more
    /// than the screen has, so the width stays 720 and is not stretched.
    /// </summary>
    [Theory]
    [InlineData(1, 720)]
    [InlineData(0, 640)]
    public void ANarrowScreenKeepsItsWidthUnlessTierZeroCapsIt(int tier, int width)
    {
        Screen.SetSize(720, 480);
        Settings.SetInt("Graphics", tier);

        StartMenu();

        Assert.Equal(width, Screen.RequestedResolution!.Value.width);
    }

    [Fact]
    public void LinkButtonsStayHiddenWhileTheirAddressesAreEmpty()
    {
        // Emptied before start-up, since that is when the buttons are shown or hidden.
        Menu.storeDetailsUrl = "";
        Menu.socialPageUrl = "";

        StartMenu();
        Menu.RateApp();
        Menu.OpenSocialPage();

        Assert.False(Menu.rateBUtton!.ActiveSelf);
        Assert.False(Menu.vkButton!.ActiveSelf);
        Assert.DoesNotContain(Application.OpenedUrls, u => u.Contains("example", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 3, 0, ShadowResolution.Low)]
    [InlineData(2, 2, 2, ShadowResolution.Low)]
    [InlineData(4, 1, 2, ShadowResolution.Medium)]
    [InlineData(5, 0, 2, ShadowResolution.High)]
    public void ChangedSettingsAreStoredAndApplied(int tier, int textureLimit, int antiAliasing, ShadowResolution shadowResolution)
    {
        StartMenu();
        // None of the rows expects a tier to set VeryHigh, so finding it unchanged at tier 0 shows
        // that this tier leaves the shadow resolution alone.
        QualitySettings.shadowResolution = ShadowResolution.VeryHigh;
        // The stored volume is a whole number, 40, but the sound system gets the slider's exact
        // share: 40.4 / 100 = 0.404.
        Menu.sliderVolume!.Value = 40.4f;
        Menu.sliderGraphics!.Value = tier;
        Menu.toonFilter!.IsOn = true;
        Menu.shadowsToggle!.IsOn = true;

        Menu.SettingsChanged();

        Assert.Equal((40, tier, 1, 1), (Settings.GetInt("Volume"), Settings.GetInt("Graphics"), Settings.GetInt("EdgeDetection"), Settings.GetInt("Shadows")));
        Assert.Equal(0.404f, SoundSystem.Current.Volume, 3);
        Assert.Equal(textureLimit, QualitySettings.masterTextureLimit);
        Assert.Equal(antiAliasing, QualitySettings.antiAliasing);
        Assert.Equal(tier == 0 ? ShadowResolution.VeryHigh : shadowResolution, QualitySettings.shadowResolution);
        Assert.Equal(ShadowQuality.HardOnly, QualitySettings.shadows);
    }

    [Fact]
    public void StoredSettingsComeBackAtTheNextStart()
    {
        // Shadows is left out on purpose of the stored values: its toggle must then come back off,
        // with shadows disabled.
        Settings.SetInt("Volume", 55);
        Settings.SetInt("Graphics", 4);
        Settings.SetInt("EdgeDetection", 1);

        StartMenu();

        Assert.Equal((55f, 4f, true, false), (Menu.sliderVolume!.Value, Menu.sliderGraphics!.Value, Menu.toonFilter!.IsOn, Menu.shadowsToggle!.IsOn));
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
    }

    [Fact]
    public void AnEmptyStoredLanguageBecomesChineseAndALanguageButtonRefreshesTheOpenMenu()
    {
        Settings.SetString("Language", "");
        var label = new GameObject("Title");
        // Kept inactive until the menu has started, so that the label first translates itself
        // after the empty language has been replaced by CN.
        label.SetActive(false);
        var text = label.AddComponent<Text>();
        var translate = label.AddComponent<TextAutoTranslate>();
        translate.translations =
        [
            new TextAutoTranslatePair { languageTag = TextAutoTranslateLanguageTag.EN, text = "New game" },
            new TextAutoTranslatePair { languageTag = TextAutoTranslateLanguageTag.CN, text = "新游戏" },
        ];
        StartMenu();
        label.SetActive(true);
        Host.Step();
        Assert.Equal("CN", Settings.GetString("Language"));
        Assert.Equal("新游戏", text.Value);

        // No host step follows, so the button has to refresh labels that are already active within
        // the call itself.
        Menu.ChangeLanguageToEN();

        Assert.Equal("EN", Settings.GetString("Language"));
        Assert.Equal("New game", text.Value);
    }

    /// <summary>
    /// Leaves slot 1 in use with 7 days and slot 2 without a folder. Slots 3 to 5 are damaged in
    /// different ways: 3 has a readable world but an info.json that breaks off, 4 has a world
    /// archive whose only entry has the wrong name, and 5 has a good world beside a player record
    /// that breaks off.
    /// </summary>
    private void UsedDamagedAndEmptySlots()
    {
        WriteWorld(1);
        CSavesManager.EnsureSlotFolder(1);
        panel.SaveBaseInfo(1, skinID: 2, worldID: 0, daysSurvived: 7);
        WriteWorld(3);
        File.WriteAllText(Path.Combine(Slot(3), "info.json"), "{\"skinID\":");
        Directory.CreateDirectory(Slot(4));
        using (var zip = ZipFile.Open(Path.Combine(Slot(4), "quick_World.zip"), ZipArchiveMode.Create))
        {
            zip.CreateEntry("other");
        }

        WriteWorld(5);
        CWorld.Compress(Path.Combine(Slot(5), "quick_Player.zip"), "{\"playerSkin\": ");
        // Set last, because a later write to the archive would change the time. The load list
        // shows it as the slot's date.
        File.SetLastWriteTime(Path.Combine(Slot(1), "quick_World.zip"), new DateTime(2024, 5, 6, 7, 8, 9));
    }

    [Fact]
    public void TheLoadListOffersUsedSlotsAndShowsDamagedOnesForDeletingOnly()
    {
        UsedDamagedAndEmptySlots();
        StartMenu();

        // False opens the list for loading, true for a new game; the same slots are then offered
        // by different rules.
        Menu.ShowSavesMenu(false);

        Assert.True(panel.savesMenu!.ActiveSelf);
        Assert.Equal((true, true, new DateTime(2024, 5, 6, 7, 8, 9).ToString(System.Globalization.CultureInfo.CurrentCulture), "7", true), Shows(1));
        // An empty slot is hidden, yet its texts are still reset and its button stays
        // interactable.
        Assert.Equal((false, true, "-", "", false), Shows(2));
        Assert.Equal((true, false, Damaged, "", true), Shows(3));
        Assert.Equal((true, false, Damaged, "", true), Shows(4));
        Assert.Equal((true, false, Damaged, "", true), Shows(5));

        // Calls the method directly, past the disabled button: a damaged slot must still start no
        // scene load and ask for no save.
        Menu.SaveLoadOrStartNew(3);
        Assert.False(Engine.Scenes.IsLoadPending);
        Assert.False(Menu.isLoadSaveNeeded);
    }

    [Fact]
    public void TheNewGameListOffersAllFiveAndAsksBeforeOverwritingAUsedOrDamagedSlot()
    {
        UsedDamagedAndEmptySlots();
        StartMenu();

        Menu.ShowSavesMenu(true);

        // Damaged slots are usable in this mode, since a new game replaces what they hold.
        Assert.All(Enumerable.Range(1, 5), n => Assert.True(Shows(n).Shown && Shows(n).Usable));
        // The empty slot 2 leads straight to the skin dialogue, while the damaged slot 3 first
        // raises the overwrite question and is remembered as the selected slot for the answer.
        Menu.SaveLoadOrStartNew(2);
        Assert.True(Menu.playerSkinChooseDialogue!.ActiveSelf);
        Assert.False(panel.sureToOverrideSave!.ActiveSelf);
        Menu.SaveLoadOrStartNew(3);
        Assert.True(panel.sureToOverrideSave.ActiveSelf);
        Assert.Equal(3, Menu.selectedSave);
    }

    [Fact]
    public void OpeningTheLoadListWithNoSlotInUseShowsAnEmptyPanel()
    {
        StartMenu();

        Menu.ShowSavesMenu(false);

        Assert.True(panel.savesMenu!.ActiveSelf);
        Assert.All(Enumerable.Range(1, 5), n => Assert.False(Shows(n).Shown));
    }

    [Fact]
    public void DeletingASlotLeavesItsFolderEmptyAndTheListRefreshedInItsMode()
    {
        UsedDamagedAndEmptySlots();
        StartMenu();
        Menu.ShowSavesMenu(false);

        // Opens the question for slot 1; the files go with the call to DeleteSelectedSave, which
        // relies on the slot chosen here.
        Menu.DeleteSave(1);
        Assert.True(Menu.uiAreUSureDeleteSave!.ActiveSelf);
        Menu.DeleteSelectedSave();

        Assert.True(Directory.Exists(Slot(1)));
        Assert.Empty(Directory.GetFileSystemEntries(Slot(1)));
        // Hidden like a slot that was never used. In the new-game mode the button would be shown,
        // so this also proves that the refresh kept the load mode.
        Assert.Equal((false, true, "-", "", false), Shows(1));
        Assert.False(Menu.uiAreUSureDeleteSave.ActiveSelf);
    }

    [Theory]
    [InlineData("plain", false, false)]
    [InlineData("plus", true, false)]
    [InlineData("creative", false, true)]
    public void ANewGameWipesTheSlotAndSetsTheModeFlags(string mode, bool plus, bool creative)
    {
        WriteWorld(2);
        // A file the game does not know shows that the whole folder is emptied, not just the save
        // archives.
        File.WriteAllText(Path.Combine(Slot(2), "other.txt"), "x");
        // A world left over from an earlier game, which a new game must set back to 0.
        Settings.SetInt("worldID", 3);
        StartMenu();
        Menu.gameSceneLoading = "Loading";
        Menu.selectedSave = 2;
        // Creative is on beforehand only in the plus case, where it must survive. The plain case
        // starts and ends with it off, and the creative case has to switch it on.
        Menu.isCreativeEnabled = mode == "plus";

        switch (mode)
        {
            case "plus":
                Menu.StartNewFromCurrentSlotGamePlus();
                break;
            case "creative":
                Menu.StartNewFromCurrentSlotCreative();
                break;
            default:
                Menu.StartNewFromCurrentSlot();
                break;
        }

        Assert.Empty(Directory.GetFileSystemEntries(Slot(2)));
        Assert.Equal((0, 0), (Settings.GetInt("worldID"), Menu.currentWorld));
        Assert.Equal((false, true), (Menu.isLoadSaveNeeded, Menu.isAutoSaveNeeded));
        Assert.Equal(plus, Menu.isGamePlusEnabled);
        Assert.Equal(creative || mode == "plus", Menu.isCreativeEnabled);
        var later = Assert.Single(GameObject.FindObjectsOfType<CDelayedSceneLoad>());
        // The plain start heads for gameSceneNew and the other two for MainIslandScene. The target
        // waits in a CDelayedSceneLoad with a delay of 1 s.
        Assert.Equal((1f, mode == "plain" ? Menu.gameSceneNew : "MainIslandScene"), (later.time, later.sceneName));
        Assert.True(Engine.Scenes.IsLoadPending);
    }

    [Fact]
    public void LoadingASlotCarriesItsIslandAndAsksForTheSaveAfterTheLoad()
    {
        WriteWorld(4);
        // The island comes from the slot's own info: worldID 1 must end up both in the menu's
        // currentWorld and in the settings.
        panel.SaveBaseInfo(4, 1, worldID: 1, daysSurvived: 2);
        StartMenu();
        Menu.ShowSavesMenu(false);

        Menu.SaveLoadOrStartNew(4);

        Assert.Equal((4, 1, 1, 4), (Menu.selectedSave, Menu.currentWorld, Settings.GetInt("worldID"), Settings.GetInt("SelectedSave")));
        // The reverse of a new game, which asks for an automatic save and no load.
        Assert.Equal((true, false), (Menu.isLoadSaveNeeded, Menu.isAutoSaveNeeded));
        var later = Assert.Single(GameObject.FindObjectsOfType<CDelayedSceneLoad>());
        Assert.Equal((1.5f, "MainIslandScene"), (later.time, later.sceneName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOldSingleSaveFilesMoveIntoSlotOneButNeverOverIt(bool slotOneInUse)
    {
        // The old archives lie directly in the persistent folder, outside the slot folders. The
        // world sizes 8 (old) and 1 (slot one) tell afterwards which archive the slot holds.
        var oldWorld = Path.Combine(PersistentPath, "quick_World.zip");
        var oldPlayer = Path.Combine(PersistentPath, "quick_Player.zip");
        CWorld.Compress(oldWorld, "{\"worldSize\":8}");
        CWorld.Compress(oldPlayer, "{\"daysSurvived\":8}");
        if (slotOneInUse)
        {
            WriteWorld(1, "{\"worldSize\":1}");
        }

        StartMenu();

        var slotWorld = Path.Combine(Slot(1), "quick_World.zip");
        Assert.Equal(slotOneInUse ? "{\"worldSize\":1}" : "{\"worldSize\":8}", CWorld.Decompress(slotWorld));
        // With slot one in use, both old files must remain. With it free, the world and the player
        // archive turn up in the slot, and the old pair is no longer complete.
        Assert.Equal(slotOneInUse, File.Exists(oldWorld) && File.Exists(oldPlayer));
        Assert.Equal(!slotOneInUse, File.Exists(Path.Combine(Slot(1), "quick_Player.zip")));
        if (slotOneInUse)
        {
            Assert.Equal("The old save " + PersistentPath + "/quick_World.zip is not moved: " + PersistentPath + "/Save_01/quick_World.zip already exists. Both are kept.",
                Assert.Single(LogCapture.Errors));
        }
    }

    [Fact]
    public void ANewerMenuReplacesTheOlderOne()
    {
        StartMenu();
        var second = new GameObject("MAINMENU");
        // The second object is active from the start, so adding the component is enough to start
        // the newer menu.
        var newer = second.AddComponent<CMainMenu>();
        // Gives the older object's destruction a step to take effect before IsAlive is asked.
        Host.Step();

        Assert.Same(newer, CMainMenu.Instance);
        Assert.False(menuObject.IsAlive());
    }
}
