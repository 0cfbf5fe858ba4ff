/*
 * Checks a player's statistics as time passes: damage, hunger and thirst, regeneration,
 * complaints, experience and its booster. The constructor clears shared state, adds the texts and
 * containers that the statistics use, and calls Start last; each test then sets values through P,
 * acts on Stats and steps the host. A hit does not lower health directly: TakeDamage puts it into
 * incomingDamage, and the following steps drain that into healthCurrent. Survival runs in passes
 * about a second apart, so those tests step whole stretches of time.
 */
using System.Globalization;
using System.Text.Json;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The player's statistics on a started player: bars, the hit label, popups, the speech bubble and
/// the complaint lines; hard mode comes from a menu made by the test.</summary>
public sealed class SurvivalStatsTests : InventoryTest
{
    public SurvivalStatsTests()
    {
        // The menu instance and the clock are static, so what another test left there would change
        // the mode or the date; Dispose clears them again.
        CMainMenu.Instance = null;
        LocalClock.SetNow(null);
        ShowPopups();
        // The complaint tests compare the spoken lines with these texts, so the two have to stay
        // in step.
        foreach (var (id, text) in new[]
                 {
                     (4, "Starving and parched!"), (5, "Hungry and thirsty."), (6, "Hungry."), (7, "Thirsty."),
                     (26, "Dying..."), (27, "Ouch!"), (28, "Spoiled Food"), (29, "XP"),
                 })
        {
            AddText(id, text);
        }

        Stats.StatsText = new GameObject("StatsText").AddComponent<Text>();
        Hub.playerInteraction = Controller;
        Inventory.inventoryHat = Container("_");
        Inventory.inventoryVest = Container("_");
        Start();
    }

    private CPlayerStatsParameters P => Stats.parameters;

    /// <summary>
    /// With false no menu is created at all. That still means normal rates, but health does not
    /// regenerate without a menu.
    /// </summary>
    private static void HardMode(bool on)
    {
        if (on)
        {
            new GameObject("Menu").AddComponent<CMainMenu>().isHardmode = true;
        }
    }

    private static float Width(RectTransform? bar) => bar!.SizeDelta.X;

    public override void Dispose()
    {
        CMainMenu.Instance = null;
        LocalClock.SetNow(null);
        base.Dispose();
    }

    [Fact]
    public void A_hit_of_30_shows_at_once_and_drains_into_health_within_two_seconds()
    {
        Stats.TakeDamage(new CDamage(30f));
        Stats.UpdateUIStats();

        Assert.Equal(30f, Stats.incomingDamage);
        // The front bar already shows the health that will be left, while the damaged bar stays at
        // the current 100 until the drain lowers it.
        Assert.Equal((70f, 100f), (Width(Stats.uiHealthBar), Width(Stats.uiHealthBarDamaged)));
        Assert.Equal("- 30 ", Stats.StatsText!.Value);
        Assert.Equal(["- 30 "], Popups());

        Host.Step();
        // Starts at one and a half times the hit. It reads 15, half the hit, 1.3 seconds later,
        // and the label is cleared within the next 0.2 seconds.
        Assert.Equal(45f, Stats.incDmgWas);
        Assert.Equal(70f, Width(Stats.uiHealthBar), 3);
        Host.StepSeconds(1.3f);
        Assert.Equal("- 30 ", Stats.StatsText.Value);
        Assert.Equal(15f, Stats.incDmgWas);
        Host.StepSeconds(0.2f);
        Assert.Equal("", Stats.StatsText.Value);
        Host.StepSeconds(0.5f);
        // A range, because the drain runs over frames and may end slightly under 70.
        Assert.InRange(P.healthCurrent, 69.5f, 70f);
        Assert.Equal(Width(Stats.uiHealthBarDamaged), Width(Stats.uiHealthBar), 0);
        Assert.Empty(LogCapture.Errors);
    }

    [Theory]
    [InlineData(false, 1f, 1f, 30f, 30f)]
    [InlineData(true, 1f, 1f, 30f, 60f)]
    [InlineData(true, 2f, 1f, 30f, 30f)]
    [InlineData(false, 1.5f, 2f, 30f, 10f)]
    [InlineData(false, 0f, 1f, 30f, 30f)]
    public void Hard_mode_doubles_the_hit_before_the_clothes_divide_it(bool hard, float hat, float vest, float hit, float pending)
    {
        HardMode(hard);
        Fill(Inventory.inventoryHat!, "80");
        Fill(Inventory.inventoryVest!, "80");
        Inventory.inventoryHat!.Content[0].durability = 0f;
        Inventory.inventoryVest!.Content[0].durability = 0f;
        Inventory.inventoryHat.Content[0].clothesDamageReduction = hat;
        Inventory.inventoryVest.Content[0].clothesDamageReduction = vest;
        var record = new CDamage(hit);

        Stats.TakeDamage(record);

        Assert.Equal(pending, Stats.incomingDamage, 3);

        // The record goes on to other receivers as it came.
        Assert.Equal(hit, record.damage);
    }

    [Fact]
    public void Armour_absorbs_its_share_and_a_hit_above_health_leaves_the_player_to_die_in_the_drain()
    {
        var deaths = 0;
        Stats.eventDeath.AddListener(() => deaths++);
        P.armorCurrent = 50f;
        Stats.TakeDamage(new CDamage(40f));
        // Armour of 50 takes half of the 40.
        Assert.Equal(20f, Stats.incomingDamage);

        P.healthCurrent = 30f;
        Stats.TakeDamage(new CDamage(100f));
        // Armour leaves 50 of the second hit, which with the 20 still pending is more than the 30
        // health. The pending damage ends at 40, ten above the health, enough for the drain to
        // reach zero.
        Assert.Equal(40f, Stats.incomingDamage);
        Host.StepSeconds(3f);

        // The last number shows that the death event was raised once, although damage was left
        // over when health ran out.
        Assert.Equal((true, 0f, 0f, 1), (Stats.death, P.healthCurrent, Stats.incomingDamage, deaths));
        Assert.True(Controller.actionsLock && Controller.mouseLock && Controller.mouseLockRaycast);
    }

    [Fact]
    public void Hits_while_dead_are_ignored_and_a_second_death_start_does_nothing()
    {
        var deaths = 0;
        Stats.eventDeath.AddListener(() => deaths++);
        P.healthCurrent = 0f;
        P.foodCurrent = 0f;
        Host.StepSeconds(2f);

        Stats.TakeDamage(new CDamage(30f));
        // Starts the death routine by hand a second time; the event count must stay at 1.
        Stats.StartRoutine(Stats.Death());

        Assert.Equal((1, 0f, ""), (deaths, Stats.incomingDamage, Stats.StatsText!.Value));
        Assert.Empty(Popups());
    }

    [Fact]
    public void A_hit_from_the_player_himself_changes_nothing_but_still_wears_his_hat()
    {
        // Item 80 with 50 durability left. The hit of 20 wears it to 30 although the player's
        // health is spared.
        Fill(Inventory.inventoryHat!, "80@50");

        Stats.TakeDamage(new CDamage(20f, PlayerObject));
        Host.Step();

        Assert.Equal((0f, 100f, ""), (Stats.incomingDamage, P.healthCurrent, Stats.StatsText!.Value));
        Assert.Empty(Popups());
        Assert.Equal("80x1@30", Render(Inventory.inventoryHat!));
    }

    [Theory]
    [InlineData(40f, 100f, "Ouch!")]
    [InlineData(45f, 10f, "Ouch!")]
    [InlineData(10f, 15f, "Spoiled Food")]
    [InlineData(10f, 50f, "")]
    public void A_heavy_hit_or_a_wounded_player_complains_and_closes_the_panels(float hit, float health, string line)
    {
        P.healthCurrent = health;
        Inventory.uiInventory = new GameObject("Inventory");
        Hub.uiButtonsMenu = new GameObject("Menu buttons");
        // Locked beforehand, so that the complaint's unlocking can be seen, and so can its absence
        // in the quiet case.
        Controller.LockActions(true);

        Stats.TakeDamage(new CDamage(hit));

        Assert.Equal(line, PlayerSays);
        var closed = line.Length > 0;
        Assert.Equal(closed, !Inventory.uiInventory.ActiveSelf);
        Assert.Equal(closed, !Hub.uiButtonsMenu.ActiveSelf);
        Assert.Equal(closed, !Controller.actionsLock);
    }

    [Theory]
    [InlineData(false, 0, 4f, 3f)]
    [InlineData(true, 0, 8f, 6f)]
    [InlineData(false, 2, 8f, 6f)]
    [InlineData(true, 3, 14f, 11f)]
    [InlineData(false, 4, 10f, 8f)]
    [InlineData(true, 9, 17f, 16f)]
    public void Food_and_water_fall_by_the_minute_rates_of_the_day_and_the_mode(bool hard, int day, float food, float water)
    {
        HardMode(hard);
        Hub.dayNightCycle!.currentDay = day;
        // Lets the passes take up the day and mode before measuring; the fall is then counted from
        // this point, not from 100.
        Host.StepSeconds(10f);
        var (food10, water10) = (P.foodCurrent, P.waterCurrent);

        Host.StepSeconds(60f);

        // A pass a second, re-armed after each pass, so a minute holds 59 or 60 of them: 4.0 ± 0.15 at the slowest rate.
        Assert.InRange(food10 - P.foodCurrent, food * (1f - 0.0375f), food * (1f + 0.0375f));
        // At the slowest rate of 3 a minute this margin is 0.15, and one missed pass costs 0.05.
        Assert.InRange(water10 - P.waterCurrent, water * (1f - 0.05f), water * (1f + 0.05f));
        Assert.Equal((food, water), (P.starvingSpeedPerMin, P.dehydrationSpeedPerMin));
    }

    [Theory]
    [InlineData(true, false, 80f, 50f, 20f, 26f)]
    [InlineData(false, false, 80f, 50f, 20f, 20f)]
    [InlineData(true, true, 80f, 50f, 20f, 20f)]
    [InlineData(true, false, 50f, 50f, 20f, 20f)]
    [InlineData(false, false, 0f, 0f, 90f, 40f)]
    [InlineData(false, false, 0f, 50f, 90f, 80f)]
    [InlineData(false, false, 50f, 0f, 90f, 80f)]
    public void Health_regenerates_only_when_fed_in_normal_mode_and_falls_when_starving(bool menu, bool hard, float food, float water,
        float health, float after)
    {
        if (menu)
        {
            new GameObject("Menu").AddComponent<CMainMenu>().isHardmode = hard;
        }

        (P.foodCurrent, P.waterCurrent, P.healthCurrent) = (food, water, health);
        Host.StepSeconds(5.5f);

        Assert.Equal(after, P.healthCurrent, 3);
    }

    [Theory]
    [InlineData(0f, 5f, 15f, "Dying...", 15f)]
    [InlineData(0f, 50f, 50f, "Starving and parched!", 20f)]
    [InlineData(50f, -1f, 50f, "Starving and parched!", 20f)]
    [InlineData(50f, 0f, 50f, "Thirsty.", 25f)]
    [InlineData(10f, 10f, 50f, "Hungry and thirsty.", 20f)]
    [InlineData(10f, 50f, 50f, "Hungry.", 25f)]
    [InlineData(50f, 10f, 50f, "Thirsty.", 25f)]
    [InlineData(50f, 50f, 50f, "", 20f)]
    public void The_first_matching_complaint_is_said_and_sets_the_time_of_the_next(float food, float water, float health, string line,
        float next)
    {
        (P.foodCurrent, P.waterCurrent, P.healthCurrent) = (food, water, health);

        Host.StepSeconds(1f);

        Assert.Equal(line, PlayerSays);
        // The timer holds a point in time, not a countdown. After one second "Dying..." gives
        // about 16, which less that second is the delay of 15.
        Assert.Equal(next, Stats.saySomethingDelayTimer - 1f, 1);
    }

    [Theory]
    [InlineData(0, 0, 999, false, 0, 999)]
    [InlineData(0, 0, 1000, false, 1, 0)]
    [InlineData(1, 0, 2500, false, 3, 100)]
    [InlineData(2, 300, 1300, false, 3, 0)]
    [InlineData(0, 0, 50, true, 0, 100)]
    public void Experience_raises_levels_by_their_need(int level, int progress, int grant, bool booster, int newLevel, int newProgress)
    {
        Settings.SetInt("AccountExp", 7);
        (P.level, P.experienceFromLastLevelUp) = (level, progress);
        Stats.experienceBoosterEnabled = booster;
        var banner = new GameObject("Banner");
        banner.SetActive(false);
        (Stats.newLevelGameObject, Stats.newLevelText) = (banner, banner.AddComponent<Text>());
        var gained = booster ? 2 * grant : grant;

        Stats.AddExperience(grant);

        // The total starts at 1000 and grows by the doubled amount when the booster is on. It is
        // not reduced by level-ups, unlike the progress.
        Assert.Equal((newLevel, newProgress, 1000 + gained), (P.level, P.experienceFromLastLevelUp, P.experience));
        Assert.Equal(7 + gained, Settings.GetInt("AccountExp", 0));
        Assert.Equal(newLevel != level, banner.ActiveSelf);
        Assert.Equal(newLevel != level ? newLevel.ToString(CultureInfo.InvariantCulture) : "", Stats.newLevelText.Value);
    }

    [Fact]
    public void The_experience_bar_is_690_at_a_full_level_and_ignores_changes_of_a_unit_or_less()
    {
        Stats.AddExperience(500);
        // 500 of the 1000 needed at level 0 is half of 690.
        Assert.Equal(345f, Width(Stats.uiXPBar), 3);

        Stats.AddExperience(1);
        // At 501 the bar would be 345.69 wide, a change of under one unit, so it is left as it
        // was.
        Assert.Equal(345f, Width(Stats.uiXPBar), 3);

        Stats.AddExperience(499);
        Assert.Equal((1, 0f), (P.level, Width(Stats.uiXPBar)));

        Stats.AddExperience(799);
        // Level 1 needs 800, so the width is 690 * 799 / 800.
        Assert.Equal(689.1375f, Width(Stats.uiXPBar), 3);
    }

    [Theory]
    [InlineData(-7.9, true)]
    [InlineData(-8.0, false)]
    [InlineData(2.0, true)]
    [InlineData(null, false)]
    public void The_experience_booster_is_on_for_eight_days_after_it_was_bought(double? daysAgo, bool on)
    {
        var now = new DateTime(2024, 3, 1, 12, 0, 0);
        LocalClock.SetNow(now);
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Written and read under another language setting, as a player may change it meanwhile.
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            Settings.SetString("BoosterExperienceBoughtTime", daysAgo.HasValue ? LocalClock.Format(now.AddDays(daysAgo.Value)) : "");
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            // Cleared first, so a true result can come only from the check.
            Stats.experienceBoosterEnabled = false;

            Stats.CheckExperienceBooster();
        }
        finally
        {
            // Restored even when the check throws, since the culture would otherwise carry over
            // into later tests.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(on, Stats.experienceBoosterEnabled);
    }

    [Fact]
    public void A_booster_time_that_does_not_read_as_a_date_leaves_the_booster_off()
    {
        Settings.SetString("BoosterExperienceBoughtTime", "soon");

        Stats.CheckExperienceBooster();

        Assert.False(Stats.experienceBoosterEnabled);
    }

    [Theory]
    [InlineData("Heal", 90f, 20f, 100f)]
    [InlineData("Eat", 30f, 20f, 50f)]
    [InlineData("Water", 10f, -30f, -20f)]
    public void Heal_eat_and_drink_stop_at_the_maximum_and_a_negative_amount_has_no_floor(string use, float current, float amount,
        float after)
    {
        (P.healthCurrent, P.foodCurrent, P.waterCurrent) = (current, current, current);

        var value = use switch
        {
            "Heal" => Apply(Stats.Heal, () => P.healthCurrent),
            "Eat" => Apply(Stats.Eat, () => P.foodCurrent),
            _ => Apply(Stats.Water, () => P.waterCurrent),
        };

        Assert.Equal(after, value);

        float Apply(Action<float> action, Func<float> read)
        {
            action(amount);
            return read();
        }
    }

    [Fact]
    public void The_survival_passes_end_once_told_to_stop()
    {
        // Long enough for at least one pass; the check that food fell below 100 proves the passes
        // were running before the stop.
        Host.StepSeconds(1.5f);
        var food = P.foodCurrent;
        Stats.stopRecalc = true;

        Host.StepSeconds(3f);

        Assert.True(food < 100f);
        Assert.Equal(food, P.foodCurrent, 3);
    }

    [Fact]
    public void The_red_overlay_flashes_on_each_hit_and_rests_3_s_after_the_last()
    {
        var overlay = new GameObject("Overlay").AddComponent<CDamageIndication>();
        overlay.uiDamageImage = overlay.GameObject.AddComponent<Image>();
        Stats.damageIndication = overlay;

        // The first hit, at 0 seconds; its own reset would be due at 3.
        Stats.TakeDamage(new CDamage(1f));
        Host.StepSeconds(0.2f);
        Assert.InRange(overlay.uiDamageImage.Color.A, 0.3f, 0.35f);
        Host.StepSeconds(1f);
        // The second hit, at about 1.2 seconds, moves the reset to about 4.2.
        Stats.TakeDamage(new CDamage(1f));
        Host.StepSeconds(1.5f);
        // A colour the overlay does not take by itself, so a reset is seen as soon as it happens.
        overlay.uiDamageImage.Color = Color.White;

        // The first hit's reset would have come by now; only the second's counts.
        Host.StepSeconds(0.5f);
        Assert.Equal(Color.White, overlay.uiDamageImage.Color);
        Host.StepSeconds(1.1f);
        Assert.Equal(overlay.noDamageColor, overlay.uiDamageImage.Color);
    }

    [Fact]
    public void Statistics_without_their_bars_say_so_and_go_on()
    {
        var go = new GameObject("Lonely");
        go.AddComponent<CPlayerStats>();
        // Runs the component without bars; besides logging the error, it must not throw out of the
        // step.
        Host.Step();

        Assert.Contains("CPlayerStats has no ui connection", LogCapture.Errors);
    }

    [Fact]
    public void The_saved_record_keeps_its_keys_in_their_order()
    {
        var keys = JsonDocument.Parse(JsonRecords.ToJson(new CPlayerStatsParameters())).RootElement.EnumerateObject().Select(p => p.Name);

        // Compares the sequence as well as the names, so renaming, adding or moving a saved field
        // fails here.
        Assert.Equal(
        [
            "health", "food", "water", "killedZombies", "attackCritChancePercent", "attackCritMultiplier", "attackMultiplier", "attackSpeed",
            "walkSpeed", "armorBasePercent", "starvingSpeedPerMin", "dehydrationSpeedPerMin", "armorCurrent", "healthCurrent", "foodCurrent",
            "waterCurrent", "experience", "experienceFromLastLevelUp", "level", "homePosition", "everUpdatedFuel",
        ], keys);
    }
}
