using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.World;

/// <summary>The persistent main menu: one instance lives across scene loads, applies the stored settings, runs the
/// five save slots and carries the chosen slot, island and game modes into the game scene.</summary>
public class CMainMenu : Component
{
    public const string VolumeKey = "Volume";
    public const string GraphicsKey = "Graphics";
    public const string EdgeDetectionKey = "EdgeDetection";
    public const string ShadowsKey = "Shadows";
    public const string VersionKey = "Version";
    public const string SelectedSaveKey = "SelectedSave";
    public const string MainScene = "MainIslandScene";
    public const float LoadDelay = 1.5f;
    public const float NewGameDelay = 1f;

    /// <summary>Below this much memory (MB) the link buttons go and the low-memory notice shows.</summary>
    public const int LowMemory = 990;

    /// <summary>The menu of this run; absent until a menu scene has run, and whenever its object is gone.</summary>
    public static CMainMenu? Instance;

    public string gameSceneNew = MainScene;
    public string gameSceneLoad = MainScene;
    public string gameSceneLoading = "";
    public bool isLoadSaveNeeded;
    public bool isAutoSaveNeeded;
    public Slider? sliderVolume;
    public Slider? sliderGraphics;
    public Toggle? toonFilter;
    public Toggle? shadowsToggle;
    public GameObject? areUSureButton;
    public Resolution baseResolution;
    public GameObject? rateBUtton;
    public GameObject? vkButton;
    public GameObject? warningLowDevice;
    public GameObject? playerSkinChooseDialogue;
    public CPlayerSkinSelector? skinSelector;
    public int currentWorld;
    public CSavesManager? savesManager;

    /// <summary>The chosen save slot, 1 to 5.</summary>
    public int selectedSave = 1;
    public bool isPlayerWasDead;
    public bool startNew;
    public GameObject? uiAreUSureDeleteSave;
    public bool sNG;
    public string SoundEvent_click = "";

    [NotCopied]
    public SoundInstance? SoundEventInstance_click;
    public bool isGamePlusEnabled;
    public bool isCreativeEnabled;
    public bool isHardmode;
    public Button? uiSurvivalGameButton;

    /// <summary>The maker's page on a social network; its button is hidden while this is empty.</summary>
    public string socialPageUrl = "";

    /// <summary>The store's application-details address, followed by the application identifier; its button is
    /// hidden while this is empty.</summary>
    public string storeDetailsUrl = "";

    protected override void OnCreate()
    {
        if (!string.IsNullOrEmpty(SoundEvent_click))
        {
            SoundEventInstance_click = SoundInstanceRegistry.CreateInstance(SoundEvent_click);
        }

        // A newer menu replaces an older one, so the state it carried starts again from this scene's values.
        if (Instance.IsAlive() && Instance != this)
        {
            GameObject.Destroy(Instance!.GameObject);
        }

        LoadInstance();
        if (uiSurvivalGameButton.IsAlive() && Settings.GetInt(Quests.CQuestDataBase.MainLineDoneKey, 0) == 0)
        {
            uiSurvivalGameButton!.interactable = false;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Quitting waits for a save still being written.</summary>
    protected override void OnApplicationQuit() => CWorld.WaitForPendingSave();

    public void LoadInstance()
    {
        Instance = this;
        for (var slot = CSavesManager.FirstSlot; slot <= CSavesManager.LastSlot; slot++)
        {
            CSavesManager.RemoveTemporaryFiles(slot);
        }

        MoveOldLayoutFiles();
        var lowMemory = Application.SystemMemorySize < LowMemory;
        SetShown(rateBUtton, !lowMemory && storeDetailsUrl.Length > 0);
        SetShown(vkButton, !lowMemory && socialPageUrl.Length > 0);
        if (lowMemory)
        {
            SetShown(warningLowDevice, true);
        }

        Settings.SetString(VersionKey, Application.Version);
        GameObject.DontDestroyOnLoad = true;
        Application.TargetFrameRate = 30;
        sliderVolume?.SetValueWithoutNotify(Settings.GetInt(VolumeKey, 100));
        sliderGraphics?.SetValueWithoutNotify(StartTier(Settings.GetInt(GraphicsKey, -1), Application.SystemMemorySize));
        baseResolution = Screen.currentResolution;
        toonFilter?.SetIsOnWithoutNotify(Settings.GetInt(EdgeDetectionKey, 0) == 1);
        shadowsToggle?.SetIsOnWithoutNotify(Settings.GetInt(ShadowsKey, 0) == 1);
        if (Settings.GetString(CGameManager.LanguageKey, "").Length == 0)
        {
            Settings.SetString(CGameManager.LanguageKey, "CN");
        }

        if (CGameManager.HasManager)
        {
            CGameManager.manager!.UpdateLanguage();
        }

        SettingsLoaded();
    }

    /// <summary>The graphics tier at start: the stored one, or for none (−1) tier 2, on devices of 1600 MB or less
    /// tier 1 above 1000 MB and tier 0 otherwise.</summary>
    public static int StartTier(int stored, int memory) =>
        stored != -1 ? stored : memory > 1600 ? 2 : memory > 1000 ? 1 : 0;

    /// <summary>Applies volume, resolution and quality from the widgets.</summary>
    public void SettingsLoaded()
    {
        var volume = sliderVolume != null ? sliderVolume.Value : Settings.GetInt(VolumeKey, 100);
        SoundSystem.Current.Volume = volume / 100f;
        var tier = Math.Clamp((int)MathF.Round(sliderGraphics != null ? sliderGraphics.Value : 2f), 0, 5);
        var (w, h) = (baseResolution.width, baseResolution.height);
        var scale = ResolutionScale(w, tier, Application.SystemMemorySize);
        if (scale > 0f)
        {
            Screen.SetResolution((int)MathF.Round(w / scale), (int)MathF.Round(h / scale), true);
        }
        else if (w > 0 && h > 0)
        {
            Screen.SetResolution(w, h, Screen.RequestedFullScreen);
        }

        ApplyQuality(tier);
    }

    /// <summary>The quality the graphics tier asks for (texture limit, anti-aliasing, shadow resolution), and hard
    /// shadows when the stored "Shadows" is 1, else none.</summary>
    public static void ApplyQuality(int tier)
    {
        QualitySettings.shadows = ShadowQuality.Disable;
        QualitySettings.masterTextureLimit = tier switch { 0 => 3, 4 => 1, 5 => 0, _ => 2 };
        QualitySettings.antiAliasing = tier == 0 ? 0 : 2;
        if (tier > 0)
        {
            QualitySettings.shadowResolution = tier switch { 4 => ShadowResolution.Medium, 5 => ShadowResolution.High, _ => ShadowResolution.Low };
        }

        QualitySettings.shadows = Settings.GetInt(ShadowsKey, 0) == 1 ? ShadowQuality.HardOnly : ShadowQuality.Disable;
    }

    /// <summary>The factor the screen is divided by; 0 leaves it as it is.</summary>
    public static float ResolutionScale(int width, int tier, int memory)
    {
        if ((width > 640 && tier == 0) || memory < 1024)
        {
            return width / 640f;
        }

        if (width > 800 && tier == 1)
        {
            return width / 800f;
        }

        return width > 1280 ? width / 1280f : 0f;
    }

    /// <summary>Stores the widgets' values, then applies them.</summary>
    public void SettingsChanged()
    {
        if (sliderVolume != null)
        {
            Settings.SetInt(VolumeKey, (int)MathF.Round(sliderVolume.Value));
        }

        if (sliderGraphics != null)
        {
            Settings.SetInt(GraphicsKey, (int)MathF.Round(sliderGraphics.Value));
        }

        Settings.SetInt(EdgeDetectionKey, toonFilter.IsAlive() && toonFilter!.IsOn ? 1 : 0);
        Settings.SetInt(ShadowsKey, shadowsToggle.IsAlive() && shadowsToggle!.IsOn ? 1 : 0);
        SettingsLoaded();
    }

    public void ChangeLanguageToEN() => ChangeLanguage("EN");

    public void ChangeLanguageToRU() => ChangeLanguage("RU");

    public void ChangeLanguageToCN() => ChangeLanguage("CN");

    private void ChangeLanguage(string language)
    {
        Settings.SetString(CGameManager.LanguageKey, language);
        LanguageHasChanged();
    }

    /// <summary>The hub (when there is one) takes the stored language, and every text of the scene, shown or not,
    /// shows it; without a hub the open menu follows too.</summary>
    public void LanguageHasChanged()
    {
        if (CGameManager.HasManager)
        {
            CGameManager.manager!.UpdateLanguage();
        }

        foreach (var table in GameObject.FindObjectsOfType<CTranslationsDB>(includeInactive: true))
        {
            table.RefreshLanguage();
        }

        foreach (var text in GameObject.FindObjectsOfType<TextAutoTranslate>(includeInactive: true))
        {
            text.RefreshLanguage();
        }

        var panel = CSavesManager.Resolve();
        if (panel != null && panel.savesMenu.IsAlive() && panel.savesMenu!.ActiveInHierarchy)
        {
            ShowSavesMenu(sNG);
        }
    }

    /// <summary>Fills and shows the slot panel: for a load only the slots in use, for a new game all five.</summary>
    public void ShowSavesMenu(bool startNewGame)
    {
        sNG = startNew = startNewGame;
        if (!savesManager.IsAlive())
        {
            savesManager = CSavesManager.Resolve();
        }

        if (savesManager == null)
        {
            Log.Error("ShowSavesMenu: no slot panel in this scene.");
            return;
        }

        var panel = savesManager;
        var defaultIcon = skinSelector.IsAlive() ? skinSelector!.defaultSprite
            : CGameManager.HasManager && CGameManager.manager!.playerSkinSelector.IsAlive() ? CGameManager.manager.playerSkinSelector!.defaultSprite
            : null;
        for (var n = CSavesManager.FirstSlot; n <= CSavesManager.LastSlot; n++)
        {
            SetText(panel.SlotDaysText(n), "");
            SetPicture(panel.SlotImage(n), defaultIcon);
            SetText(panel.SlotDateText(n), "-");
            SetShown(panel.SlotDeleteButton(n), false);
        }

        panel.LoadSaves();
        for (var n = CSavesManager.FirstSlot; n <= CSavesManager.LastSlot; n++)
        {
            SetShown(panel.SlotButton(n), startNew);
            SetInteractable(panel.SlotButton(n), true);
            var world = CSavesManager.SlotFile(n, CWorld.WorldFileNameFor("") + CWorld.ArchiveExtension);
            var damaged = CSavesManager.IsSlotDamaged(n);
            if (!damaged && (world == null || !File.Exists(world)))
            {
                continue;
            }

            SetShown(panel.SlotDeleteButton(n), true);
            SetShown(panel.SlotButton(n), true);
            if (damaged)
            {
                SetText(panel.SlotDateText(n), panel.DamagedSaveText());
                SetInteractable(panel.SlotButton(n), startNew);
                continue;
            }

            SetText(panel.SlotDateText(n), File.GetLastWriteTime(world!).ToString(CultureInfo.CurrentCulture));
            if (panel.Summary(n) is { } summary)
            {
                SetText(panel.SlotDaysText(n), summary.daysSurvived.ToString(CultureInfo.InvariantCulture));
                SetPicture(panel.SlotImage(n), skinSelector.IsAlive() ? skinSelector!.GetIconMaterial(summary.skinID) : defaultIcon);
            }
        }

        SetShown(panel.savesMenu, true);
    }

    /// <summary>A slot button: loads that slot, or starts a new game there (asking first when it is in use).</summary>
    public void SaveLoadOrStartNew(int saveID)
    {
        if (CSavesManager.SlotFolder(saveID) == null)
        {
            return;
        }

        selectedSave = saveID;
        if (!startNew)
        {
            LoadSave();
            return;
        }

        if (CSavesManager.IsSlotUsed(saveID))
        {
            var panel = savesManager.IsAlive() ? savesManager : CSavesManager.Resolve();
            SetShown(panel?.sureToOverrideSave, true);
        }
        else
        {
            StartNewFromCurrentSlot_SkinSelect();
        }
    }

    /// <summary>The new-game dialog; where it is gone (a slot picked in the game scene) the pick itself was the
    /// confirmation.</summary>
    public void StartNewFromCurrentSlot_SkinSelect()
    {
        if (playerSkinChooseDialogue.IsAlive())
        {
            playerSkinChooseDialogue!.SetActive(true);
        }
        else
        {
            StartNewFromCurrentSlot();
        }
    }

    public void StartNewFromCurrentSlot() => StartNewInSlot(gameSceneNew);

    public void StartNewFromCurrentSlotGamePlus()
    {
        isGamePlusEnabled = true;
        StartNewInSlot(MainScene);
    }

    public void StartNewFromCurrentSlotCreative()
    {
        isGamePlusEnabled = false;
        isCreativeEnabled = true;
        StartNewInSlot(MainScene);
    }

    /// <summary>Loads the chosen slot on the island its summary names; a damaged slot is not loaded.</summary>
    public void LoadSave()
    {
        if (CSavesManager.IsSlotDamaged(selectedSave))
        {
            Log.Error("Slot " + selectedSave + " is damaged; it can be deleted, not loaded.");
            return;
        }

        var summary = CSavesManager.LoadSaveInfo(selectedSave, out _);
        currentWorld = summary?.worldID ?? 0;
        Settings.SetInt(CWorld.WorldIdKey, currentWorld);
        Settings.SetInt(SelectedSaveKey, selectedSave);
        isLoadSaveNeeded = true;
        isAutoSaveNeeded = false;
        EnterGame(LoadDelay, gameSceneLoad);
    }

    public void DeleteSave(int saveID)
    {
        selectedSave = saveID;
        SetShown(DeleteQuestion(), true);
    }

    /// <summary>The menu's delete question, or the slot panel's own once the menu scene's is gone.</summary>
    private GameObject? DeleteQuestion()
    {
        if (uiAreUSureDeleteSave.IsAlive())
        {
            return uiAreUSureDeleteSave;
        }

        var panel = savesManager.IsAlive() ? savesManager : CSavesManager.Resolve();
        return panel?.sureToDeleteSave;
    }

    /// <summary>Leaves the slot folder behind, empty, and shows the panel again in the mode it was opened with.</summary>
    public void DeleteSelectedSave()
    {
        var folder = CSavesManager.SlotFolder(selectedSave);
        if (folder != null && Directory.Exists(folder))
        {
            CSavesManager.EmptySlotFolder(selectedSave);
        }

        SetShown(DeleteQuestion(), false);
        ShowSavesMenu(sNG);
    }

    /// <summary>Waits, then loads the scene, on a runner of its own that nothing switched off can stop.</summary>
    public void LoadSceneLater(float time, string sceneName) => CDelayedSceneLoad.Start(time, sceneName);

    public void ClickSound() => SoundEventInstance_click?.Start();

    public void CloseApp() => Application.Quit();

    public void OpenSocialPage()
    {
        if (socialPageUrl.Length > 0)
        {
            Application.OpenURL(socialPageUrl);
        }
    }

    public void RateApp()
    {
        if (storeDetailsUrl.Length > 0)
        {
            Application.OpenURL(storeDetailsUrl + Application.Identifier);
        }
    }

    /// <summary>The single-save layout's new game: asks first when its world file is there.</summary>
    public void StartNew(bool sure)
    {
        var world = CSavesManager.OldLayoutFile(CWorld.WorldFileNameFor("") + CWorld.ArchiveExtension);
        SetShown(sure || world == null || !File.Exists(world) ? playerSkinChooseDialogue : areUSureButton, true);
    }

    /// <summary>The single-save layout's new game itself.</summary>
    public void StartNewGame()
    {
        Settings.SetInt(CWorld.WorldIdKey, 0);
        CSavesManager.DeleteSaveFile(CSavesManager.OldLayoutFile(CWorld.WorldFileNameFor("") + CWorld.ArchiveExtension));
        CSavesManager.DeleteSaveFile(CSavesManager.OldLayoutFile(CWorld.PlayerFileName + CWorld.ArchiveExtension));
        isLoadSaveNeeded = false;
        isAutoSaveNeeded = true;
        EnterGame(NewGameDelay, gameSceneNew);
    }

    private void StartNewInSlot(string scene)
    {
        CSavesManager.EmptySlotFolder(selectedSave);
        CSavesManager.DeleteSaveFile(CSavesManager.SlotFile(selectedSave, CWorld.WorldFileNameFor("") + CWorld.ArchiveExtension));
        CSavesManager.DeleteSaveFile(CSavesManager.SlotFile(selectedSave, CWorld.PlayerFileName + CWorld.ArchiveExtension));
        Settings.SetInt(CWorld.WorldIdKey, 0);
        currentWorld = 0;
        isLoadSaveNeeded = false;
        isAutoSaveNeeded = true;
        EnterGame(NewGameDelay, scene);
    }

    /// <summary>The loading scene at once, the game scene once the wait is over.</summary>
    private void EnterGame(float delay, string scene)
    {
        Tidewrack.Engine.Engine.Current.Scenes.LoadScene(gameSceneLoading);
        LoadSceneLater(delay, scene);
    }

    /// <summary>Moves the files of the single-save layout into slot 1, never over files slot 1 already holds.</summary>
    private static void MoveOldLayoutFiles()
    {
        var oldWorld = CSavesManager.OldLayoutFile(CWorld.WorldFileNameFor("") + CWorld.ArchiveExtension);
        if (oldWorld == null || !File.Exists(oldWorld))
        {
            return;
        }

        var moves = new[] { CWorld.WorldFileNameFor("") + CWorld.ArchiveExtension, CWorld.PlayerFileName + CWorld.ArchiveExtension };
        foreach (var name in moves)
        {
            var target = CSavesManager.SlotFile(1, name);
            if (target != null && File.Exists(target))
            {
                Log.Error("The old save " + CSavesManager.OldLayoutFile(name) + " is not moved: " + target
                    + " already exists. Both are kept.");
                return;
            }
        }

        if (CSavesManager.EnsureSlotFolder(1) == null)
        {
            return;
        }

        foreach (var name in moves)
        {
            var from = CSavesManager.OldLayoutFile(name);
            var to = CSavesManager.SlotFile(1, name);
            if (from == null || to == null || !File.Exists(from))
            {
                continue;
            }

            try
            {
                File.Copy(from, to, overwrite: false);
                File.Delete(from);
                Log.Info("Moved the old save " + from + " to " + to);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("The old save " + from + " could not be moved to " + to + ": " + ex.Message);
            }
        }
    }

    private static void SetShown(GameObject? target, bool shown)
    {
        if (target.IsAlive())
        {
            target!.SetActive(shown);
        }
    }

    private static void SetInteractable(GameObject? button, bool interactable)
    {
        if (button.IsAlive() && button!.GetComponent<Button>() is { } widget)
        {
            widget.interactable = interactable;
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (label.IsAlive())
        {
            label!.Value = value;
        }
    }

    private static void SetPicture(Image? image, Sprite? sprite)
    {
        if (image.IsAlive())
        {
            image!.sprite = sprite;
        }
    }
}
