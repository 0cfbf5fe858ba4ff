/*
 * Keeps the look of a row of tab buttons in step with the page that is open. OnCreate looks up
 * each button's transform and image once and marks the build tab; after that Activate is the path
 * for a change of tab: it restyles the buttons, moves the bar and hands the tab to
 * UpdateDescriptionText for the caption. The current tab is not stored, so each Activate call sets
 * the whole row anew. Showing or hiding the buttons is separate and leaves their marking alone.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>The inventory screen's tab bar: raises and tints the open page's button and writes the page's
/// caption in the current language. Opening the pages themselves is the inventory's work.</summary>
public class CUIInventoryMenu : Component
{
    /// <summary>The building page's bar sits this many pixels above the screen's bottom edge.</summary>
    public const float BuildBarFromBottom = 315f;

    public Text? descriptionText;
    /// <summary>
    /// A button object left unset is passed over: its cached parts stay null, and marking, showing
    /// and hiding skip it.
    /// </summary>
    public GameObject? objButtonBackpack;
    public GameObject? objButtonCraft;
    public GameObject? objButtonBuild;
    public GameObject? objButtonLearn;
    public GameObject? objButtonPets;
    public GameObject? objButtonQuests;
    public GameObject? objButtonShop;
    public GameObject? objButtonStats;
    public GameObject? objButtonClothes;
    public GameObject? objButtonLibrary;
    /// <summary>
    /// Local Y of a button's transform: the open tab's button takes the up value, the others the
    /// down value.
    /// </summary>
    public float buttonUpPosY;
    public float buttonDownPosY;
    /// <summary>
    /// Anchored Y of the bar for the tabs other than build, which gets its own from the screen
    /// height.
    /// </summary>
    public float barPosY = -55f;
    /// <summary>
    /// Both tints start white, so the open tab differs in colour only once one of them is set.
    /// </summary>
    public Color buttonUpColor = Color.White;
    public Color buttonDownColor = Color.White;
    /// <summary>
    /// These transforms and the images below are caches that OnCreate overwrites from the button
    /// objects, so a value set beforehand does not last, and a button object swapped later is not
    /// looked up again.
    /// </summary>
    public RectTransform? rectButtonCraft;
    public RectTransform? rectButtonBuild;
    public RectTransform? rectButtonLearn;
    public RectTransform? rectButtonBackpack;
    public RectTransform? rectButtonPets;
    public RectTransform? rectButtonQuests;
    public RectTransform? rectButtonShop;
    public RectTransform? rectButtonLibrary;
    public RectTransform? rectButtonStats;
    public RectTransform? rectButtonClothes;
    public Image? imgButtonCraft;
    public Image? imgButtonBuild;
    public Image? imgButtonLearn;
    public Image? imgButtonBackpack;
    public Image? imgButtonPets;
    public Image? imgButtonQuests;
    public Image? imgButtonShop;
    public Image? imgButtonStats;
    public Image? imgButtonClothes;
    public Image? imgButtonLibrary;

    protected override void OnCreate()
    {
        (rectButtonCraft, imgButtonCraft) = Parts(objButtonCraft);
        (rectButtonBuild, imgButtonBuild) = Parts(objButtonBuild);
        (rectButtonLearn, imgButtonLearn) = Parts(objButtonLearn);
        (rectButtonBackpack, imgButtonBackpack) = Parts(objButtonBackpack);
        (rectButtonPets, imgButtonPets) = Parts(objButtonPets);
        (rectButtonQuests, imgButtonQuests) = Parts(objButtonQuests);
        (rectButtonShop, imgButtonShop) = Parts(objButtonShop);
        (rectButtonLibrary, imgButtonLibrary) = Parts(objButtonLibrary);
        (rectButtonStats, imgButtonStats) = Parts(objButtonStats);
        (rectButtonClothes, imgButtonClothes) = Parts(objButtonClothes);
        // Comes after the lookups because Mark skips a null transform or image; called earlier, it
        // would leave the buttons unstyled.
        Activate(EUIInventoryMenuButtonTypes.build);
    }

    private static (RectTransform?, Image?) Parts(GameObject? button) =>
        button.IsAlive() ? (button.GetComponent<RectTransform>(), button.GetComponent<Image>()) : (null, null);

    /// <summary>
    /// A new tab needs its enum value, its fields and lookup in OnCreate, an arm in Button and a
    /// place in SetButtons, plus an arm in Caption if it has a caption of its own.
    /// </summary>
    public void Activate(EUIInventoryMenuButtonTypes tab)
    {
        // Walks the whole enum, so the tab that was open before is lowered in the same pass that
        // raises the new one.
        foreach (var type in Enum.GetValues<EUIInventoryMenuButtonTypes>())
        {
            var (rect, image) = Button(type);
            Mark(rect, image, type == tab);
        }

        var bar = GetComponent<RectTransform>();
        if (bar != null)
        {
            // Worked out from the screen height at the time of the call: at a height of 1080 the
            // build tab gives 315 - 1080 = -765, while another tab gives barPosY, -55 unless
            // changed. A resize moves the bar only at the next Activate.
            var y = tab == EUIInventoryMenuButtonTypes.build ? BuildBarFromBottom - Screen.Height : barPosY;
            bar.AnchoredPosition = new System.Numerics.Vector2(bar.AnchoredPosition.X, y);
        }

        UpdateDescriptionText(tab);
    }

    /// <summary>
    /// A value without an arm yields a pair of nulls, which Mark ignores, so the loop in Activate
    /// can pass it any enum value.
    /// </summary>
    private (RectTransform? Rect, Image? Image) Button(EUIInventoryMenuButtonTypes tab) => tab switch
    {
        EUIInventoryMenuButtonTypes.craft => (rectButtonCraft, imgButtonCraft),
        EUIInventoryMenuButtonTypes.build => (rectButtonBuild, imgButtonBuild),
        EUIInventoryMenuButtonTypes.backpack => (rectButtonBackpack, imgButtonBackpack),
        EUIInventoryMenuButtonTypes.pets => (rectButtonPets, imgButtonPets),
        EUIInventoryMenuButtonTypes.quests => (rectButtonQuests, imgButtonQuests),
        EUIInventoryMenuButtonTypes.shop => (rectButtonShop, imgButtonShop),
        EUIInventoryMenuButtonTypes.clothes => (rectButtonClothes, imgButtonClothes),
        EUIInventoryMenuButtonTypes.stats => (rectButtonStats, imgButtonStats),
        EUIInventoryMenuButtonTypes.library => (rectButtonLibrary, imgButtonLibrary),
        EUIInventoryMenuButtonTypes.learn => (rectButtonLearn, imgButtonLearn),
        _ => (null, null),
    };

    /// <summary>
    /// Transform and image are handled apart, so a button lacking one of them still gets the
    /// other's change.
    /// </summary>
    private void Mark(RectTransform? rect, Image? image, bool up)
    {
        if (rect != null)
        {
            var at = rect.Transform.LocalPosition;
            // The position is copied with only Y replaced, so the buttons keep their places along
            // the row.
            rect.Transform.LocalPosition = at with { Y = up ? buttonUpPosY : buttonDownPosY };
        }

        if (image != null)
        {
            image.Color = up ? buttonUpColor : buttonDownColor;
        }
    }

    /// <summary>The page's caption; the clothes, stats and library tabs keep the one shown.</summary>
    public void UpdateDescriptionText(EUIInventoryMenuButtonTypes tab)
    {
        // The language is read on each call, so after a language change the caption follows only
        // when this runs again.
        var language = CGameManager.HasManager ? CGameManager.manager!.currentLanguage : CGameManager.StoredLanguage(TextAutoTranslateLanguageTag.EN);
        var caption = Caption(tab, language);
        // A null caption leaves the label untouched: going from backpack to stats, it still reads
        // "Backpack".
        if (caption != null && descriptionText != null)
        {
            descriptionText.Value = caption;
        }
    }

    /// <summary>The caption of a tab in a language, or null where the caption stays as it is.</summary>
    public static string? Caption(EUIInventoryMenuButtonTypes tab, TextAutoTranslateLanguageTag language)
    {
        // The texts stand in the order English, Russian, Chinese, which the language switch below
        // relies on through Item1 to Item3. The cast on the last arm makes the result nullable, so
        // a tab without a caption comes out as null.
        var texts = tab switch
        {
            EUIInventoryMenuButtonTypes.craft => ("Craft", "Крафт", "合成"),
            EUIInventoryMenuButtonTypes.build => ("Building", "Строительство", "建造"),
            EUIInventoryMenuButtonTypes.backpack => ("Backpack", "Рюкзак", "背包"),
            EUIInventoryMenuButtonTypes.pets => ("Pets", "Питомцы", "宠物"),
            EUIInventoryMenuButtonTypes.quests => ("Quests", "Квесты", "任务"),
            EUIInventoryMenuButtonTypes.shop => ("Shop", "Магазин", "商店"),
            EUIInventoryMenuButtonTypes.learn => ("Learn", "Изучить", "配方"),
            _ => ((string, string, string)?)null,
        };
        if (texts is not { } caption)
        {
            return null;
        }

        // Quests in RU gives Item2, "Квесты". A language outside these three gives null, so the
        // old caption stays instead of falling back to English.
        return language switch
        {
            TextAutoTranslateLanguageTag.EN => caption.Item1,
            TextAutoTranslateLanguageTag.RU => caption.Item2,
            TextAutoTranslateLanguageTag.CN => caption.Item3,
            _ => null,
        };
    }

    public void ShowButtons() => SetButtons(true);

    public void HideButtons() => SetButtons(false);

    /// <summary>
    /// Switches the button objects only; the bar's own object and the caption label are not
    /// touched.
    /// </summary>
    private void SetButtons(bool shown)
    {
        foreach (var button in new[]
                 {
                     objButtonBackpack, objButtonCraft, objButtonBuild, objButtonLearn, objButtonPets, objButtonQuests, objButtonShop,
                     objButtonStats, objButtonClothes, objButtonLibrary,
                 })
        {
            if (button.IsAlive())
            {
                button.SetActive(shown);
            }
        }
    }

    /// <summary>
    /// This and the methods below each pass one fixed tab to Activate, so they restyle the bar
    /// without opening a page.
    /// </summary>
    public void ActivateCraft() => Activate(EUIInventoryMenuButtonTypes.craft);

    public void ActivateBuild() => Activate(EUIInventoryMenuButtonTypes.build);

    public void ActivateLearn() => Activate(EUIInventoryMenuButtonTypes.learn);

    public void ActivateBackpack() => Activate(EUIInventoryMenuButtonTypes.backpack);

    public void ActivatePets() => Activate(EUIInventoryMenuButtonTypes.pets);

    public void ActivateQuests() => Activate(EUIInventoryMenuButtonTypes.quests);

    public void ActivateShop() => Activate(EUIInventoryMenuButtonTypes.shop);

    public void ActivateStats() => Activate(EUIInventoryMenuButtonTypes.stats);

    public void ActivateClothes() => Activate(EUIInventoryMenuButtonTypes.clothes);

    public void ActivateLibrary() => Activate(EUIInventoryMenuButtonTypes.library);
}
