/*
 * Checks what the HUD shows by building its widgets by hand, writing the player's statistics and
 * reading the texts, colours and active flags back. The constructor calls Start before each test
 * body, and the tests then reach the statistics through P, the same object that Stats holds.
 * StatsPage and StatButton assemble their objects while inactive, so a component is activated only
 * once its references are set. The timed tests step Host to just before and just after a moment of
 * change, so their numbers depend on the steps already taken.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Inventory;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The player's HUD: the statistics page, the statistic buttons, the red hit overlay and the context
/// button's icons, over the player's statistics.</summary>
public sealed class HudTests : InventoryTest
{
    public HudTests() => Start();

    private CPlayerStatsParameters P => Stats.parameters;

    private sealed record Page(GameObject Root, CPlayerCharacteristicsUI Ui)
    {
        /// <summary>
        /// The order here is the order the page test expects: days, kills, experience, experience
        /// still needed, level.
        /// </summary>
        public string[] Numbers => new[] { Ui.textDaysSurvived, Ui.textZombiesKilled, Ui.textExperience, Ui.textExperienceToLvlUp, Ui.textLevel }
            .Select(t => t!.Value).ToArray();
    }

    private static Page StatsPage()
    {
        var root = new GameObject("StatsPage");
        // The page is returned inactive. A test sets the statistics first and activates the root
        // itself, which makes the moment of the first refresh known.
        root.SetActive(false);
        var ui = root.AddComponent<CPlayerCharacteristicsUI>();
        (ui.progressBarHealth, ui.progressBarFood, ui.progressBarWater) = (Bar("Health"), Bar("Food"), Bar("Water"));
        (ui.textDaysSurvived, ui.textZombiesKilled, ui.textExperience, ui.textExperienceToLvlUp, ui.textLevel) =
            (Label("Days"), Label("Zombies"), Label("Experience"), Label("ToNext"), Label("Level"));
        return new Page(root, ui);
    }

    private static CProgressBar Bar(string name)
    {
        var bar = new GameObject(name).AddComponent<CProgressBar>();
        bar.progressRect = new GameObject(name + "Fill").AddComponent<RectTransform>();
        bar.rectBaseWidth = 300f;
        return bar;
    }

    private static Text Label(string name) => new GameObject(name).AddComponent<Text>();

    private static CLoadStatsOnButton StatButton(ELoadStatsOnButtonType type, string text = "")
    {
        var root = new GameObject(type + "Button");
        // Inactive until the type, icon and text are assigned, so the button does not come to life
        // with empty references.
        root.SetActive(false);
        var button = root.AddComponent<CLoadStatsOnButton>();
        button.type = type;
        button.imageObject = new GameObject("Icon");
        button.textObject = new GameObject("Number");
        button.statsText = button.textObject.AddComponent<Text>();
        button.statsText.Value = text;
        // The resting state is icon shown and number hidden, which Shows reports as (true, false);
        // a press must turn both around.
        button.textObject.SetActive(false);
        root.SetActive(true);
        return button;
    }

    private static (bool Icon, bool Number) Shows(CLoadStatsOnButton button) => (button.imageObject!.ActiveSelf, button.textObject!.ActiveSelf);

    /// <summary>
    /// Adding the progress back to the expected text gives what a whole level costs: 300 + 700 =
    /// 1000 at level 0, 800 at level 1 and 300 + 1300 = 1600 at level 2. Level 0 is therefore a
    /// case of its own and not the cheapest.
    /// </summary>
    [Theory]
    [InlineData(0, 300, "700")]
    [InlineData(2, 300, "1300")]
    [InlineData(1, 0, "800")]
    public void The_page_shows_what_the_next_level_still_needs(int level, int progress, string toNext)
    {
        (P.level, P.experienceFromLastLevelUp, P.experience, P.killedZombies) = (level, progress, 1234, 4);
        Hub.dayNightCycle!.currentDay = 3;
        var page = StatsPage();

        // No step follows before the texts are read, so the activation itself has to fill them.
        page.Root.SetActive(true);

        Assert.Equal(["3", "4", "1234", toNext, level.ToString(System.Globalization.CultureInfo.InvariantCulture)], page.Numbers);
    }

    [Fact]
    public void The_page_follows_the_statistics_every_fifth_of_a_second_while_it_is_shown()
    {
        (P.healthCurrent, P.food, P.foodCurrent, P.waterCurrent) = (80f, 50f, 42.5f, 50f);
        var page = StatsPage();
        page.Root.SetActive(true);
        // The bars take percentages of the maximum, not raw values: 42.5 of 50 food is 85.
        Assert.Equal((80f, 85f, 50f), (page.Ui.progressBarHealth!.progressValue, page.Ui.progressBarFood!.progressValue, page.Ui.progressBarWater!.progressValue));

        P.killedZombies = 7;
        Host.StepSeconds(0.1f);
        // Only 0.1 s has passed since activation, so the old number must still stand; the next
        // 0.15 s brings the total to 0.25 s, past the refresh at 0.2 s.
        Assert.Equal("0", page.Ui.textZombiesKilled!.Value);
        Host.StepSeconds(0.15f);
        Assert.Equal("7", page.Ui.textZombiesKilled.Value);

        page.Root.SetActive(false);
        P.killedZombies = 9;
        // Half a second would hold two refreshes, so the unchanged 7 shows that a hidden page does
        // not update.
        Host.StepSeconds(0.5f);
        Assert.Equal("7", page.Ui.textZombiesKilled.Value);
    }

    /// <summary>
    /// The two halves go in opposite directions, 42.5 down to 42 and 43.5 up to 44, because each
    /// goes to the even neighbour. For the same reason 0.5 becomes 0, while -1.6 simply goes to the
    /// nearest whole number, -2.
    /// </summary>
    [Theory]
    [InlineData(ELoadStatsOnButtonType.food, 42.5f, "42")]
    [InlineData(ELoadStatsOnButtonType.food, 43.5f, "44")]
    [InlineData(ELoadStatsOnButtonType.health, 80.4f, "80")]
    [InlineData(ELoadStatsOnButtonType.water, 0.5f, "0")]
    [InlineData(ELoadStatsOnButtonType.water, -1.6f, "-2")]
    public void A_statistic_button_shows_its_value_rounded_halves_to_even(ELoadStatsOnButtonType type, float value, string shown)
    {
        (P.healthCurrent, P.foodCurrent, P.waterCurrent) = (value, value, value);
        var button = StatButton(type);

        button.Show();

        Assert.Equal(shown, button.statsText!.Value);
        Assert.Equal((false, true), Shows(button));
    }

    [Fact]
    public void A_second_press_within_the_1_5_s_renews_the_number_and_its_time()
    {
        P.foodCurrent = 60f;
        var button = StatButton(ELoadStatsOnButtonType.food);
        button.Show();
        Host.StepSeconds(1f);
        P.foodCurrent = 58f;
        button.Show();
        Assert.Equal("58", button.statsText!.Value);

        // This is 2.4 s after the first press but 1.4 s after the second. If the first press's
        // timer were still running, the icon would already be back.
        Host.StepSeconds(1.4f);
        Assert.Equal((false, true), Shows(button));
        Host.StepSeconds(0.2f);
        Assert.Equal((true, false), Shows(button));
    }

    [Fact]
    public void The_clock_button_only_swaps_icon_and_text_for_1_5_s()
    {
        // The clock's text is set beforehand and must survive the press, since this type has no
        // statistic to write over it.
        var button = StatButton(ELoadStatsOnButtonType.clock, "14:30");

        button.Show();
        Host.StepSeconds(1.4f);
        Assert.Equal(("14:30", false, true), (button.statsText!.Value, button.imageObject!.ActiveSelf, button.textObject!.ActiveSelf));
        Host.StepSeconds(0.2f);
        Assert.Equal(("14:30", true, false), (button.statsText.Value, button.imageObject.ActiveSelf, button.textObject.ActiveSelf));
    }

    [Fact]
    public void A_second_hit_0_1_s_after_the_first_cuts_its_flash_off_and_flashes_anew()
    {
        var overlay = new GameObject("Overlay").AddComponent<CDamageIndication>();
        overlay.uiDamageImage = overlay.GameObject.AddComponent<Image>();
        overlay.uiDamageImage.Color = overlay.noDamageColor;
        Stats.damageIndication = overlay;
        var peak = overlay.takeDamageColor.A;

        Stats.TakeDamage(new CDamage(1f));
        Host.StepSeconds(0.1f);
        // A tenth of a second in, the flash is still about halfway to its peak, so the second hit
        // interrupts it while rising.
        Assert.InRange(overlay.uiDamageImage.Color.A, 0.3f * peak, 0.7f * peak);

        Stats.TakeDamage(new CDamage(1f));
        // Checked without a step: the new hit puts the overlay back to its resting colour at once,
        // then starts the flash from there.
        Assert.Equal(overlay.noDamageColor, overlay.uiDamageImage.Color);
        Host.StepSeconds(0.2f);
        // The second flash is 0.2 s old and near its peak. The first would be 0.3 s old by now, so
        // the band also shows whose timing is followed.
        Assert.InRange(overlay.uiDamageImage.Color.A, 0.8f * peak, peak);
        Host.StepSeconds(0.25f);
        Assert.InRange(overlay.uiDamageImage.Color.A, 0f, 0.2f * peak);
    }

    [Fact]
    public void The_context_button_takes_the_icon_of_each_kind_and_keeps_it_for_an_unknown_one()
    {
        var go = new GameObject("ContextButton");
        var button = go.AddComponent<CInteractionButton>();
        button.buttonImage = go.AddComponent<Image>();
        (button.handSprite, button.useSprite, button.openSprite, button.speakSprite, button.lookSprite) =
            (new Sprite("hand"), new Sprite("use"), new Sprite("open"), new Sprite("speak"), new Sprite("look"));

        var shown = new List<string>();
        // The order matters: 7 matches none of the listed kinds and comes straight after look, so
        // the second "look" in the result is the icon left over.
        foreach (var type in new[] { CInteractionButtonTypes.pick, CInteractionButtonTypes.use, CInteractionButtonTypes.open, CInteractionButtonTypes.speak, CInteractionButtonTypes.look, (CInteractionButtonTypes)7 })
        {
            button.ChangeSpriteTo(type);
            shown.Add(button.buttonImage.Sprite!.Name);
        }

        Assert.Equal(["hand", "use", "open", "speak", "look", "look"], shown);
    }
}
