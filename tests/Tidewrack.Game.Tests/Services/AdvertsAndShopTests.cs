/*
 * Checks how adverts, rewards and in-game currency reach the player: item rewards, what an advert
 * pays or reports, boosters bought in the shop and the fuel card's labels. The constructor gives
 * the player a wardrobe of one slot, a reward window of three and day 3, the number seen in the
 * expected SDK lines. Hub calls reach the SDK through the one living advert component, and each
 * call ends up as a line in a journal file that the tests read back. The currency balance lives in
 * Settings, so tests set and read it there and not on the shop.
 */
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Services;
using Tidewrack.Game.Tests.Inventory;

namespace Tidewrack.Game.Tests.Services;

/// <summary>The hub's advert listeners and rewards, the advert component over the SDK's stand-in (its calls are lines
/// of analytics.jsonl), the currency shop's boosters and the fuel card.</summary>
public sealed class AdvertsAndShopTests : InventoryTest
{
    public AdvertsAndShopTests()
    {
        ShowPopups();
        Inventory.inventoryReward = Container("_,_,_");
        Inventory.uiQuestRewards = new GameObject("Rewards");
        Inventory.uiQuestRewards.SetActive(false);
        // A hat that does not fit needs a prefab to lie in the world as; without this the overflow
        // test would have nothing to find.
        Database.GetItemById(Hat)!.worldRepresentationPrefab = PickableHat();
        Hub.dayNightCycle!.currentDay = 3;
        Start(clothes: "_");
    }

    private string JournalPath => Path.Combine(PersistentPath, "analytics.jsonl");

    /// <summary>
    /// The journal may not exist before the first call is written, so a missing file counts as no
    /// calls.
    /// </summary>
    private string[] Lines() => File.Exists(JournalPath) ? File.ReadAllLines(JournalPath) : [];

    private static GameObject PickableHat()
    {
        var template = GameObject.CreateTemplate("HatLying");
        template.AddComponent<CPickableItem>();
        return template;
    }

    private static ChinaADS Adverts(string name = "Adverts") => new GameObject(name).AddComponent<ChinaADS>();

    /// <summary>
    /// The only slot is taken by item 81, so all three hats end up 1.5 above the player. The
    /// prototype is worn down to 20 first: the copies still have 50, and the prototype keeps its
    /// count of 1 and its 20, so the reward neither takes over its wear nor writes to the shared
    /// database entry.
    /// </summary>
    [Fact]
    public void A_reward_item_is_a_fresh_copy_what_does_not_fit_lies_above_the_player_and_the_whole_reward_shows()
    {
        PlayerObject.Transform.Position = new Vector3(4, 0, 2);
        var prototype = Database.GetItemById(Hat)!;
        prototype.durabilityCurrent = 20f;
        Fill(Inventory.inventoryClothes!, "81@50");

        Hub.RewardWithItem(Hat, 3);

        Assert.Equal("81x1@50", Render(Inventory.inventoryClothes!));
        var lying = GameObject.FindObjectsOfType<CPickableItem>(includeInactive: true).Single();
        Assert.Equal((Hat, 3, 50f, new Vector3(4, 1.5f, 2)), (lying.itemId, lying.itemCount, lying.item!.durabilityCurrent, lying.Transform.Position));
        Assert.Equal("80x3@50,_,_", Render(Inventory.inventoryReward!));
        Assert.True(Inventory.uiQuestRewards!.ActiveSelf);
        Assert.Equal((1, 20f), (prototype.count, prototype.durabilityCurrent));
    }

    /// <summary>
    /// The reward window must stay shut as well, or the player would be shown a reward that never
    /// came.
    /// </summary>
    [Fact]
    public void A_reward_of_an_unknown_item_is_logged_and_gives_nothing()
    {
        Hub.RewardWithItem(999, 2);

        Assert.Equal("RewardWithItem: the item database has no item 999; nothing is given.", Assert.Single(LogCapture.Errors));
        Assert.Equal(("_", "_,_,_"), (Render(Inventory.inventoryClothes!), Render(Inventory.inventoryReward!)));
        Assert.False(Inventory.uiQuestRewards!.ActiveSelf);
    }

    [Fact]
    public void Only_the_first_advert_component_stays()
    {
        var first = Adverts();
        var second = Adverts("Later");
        // The duplicate is gone only after a step, so the check has to wait for one.
        Host.Step();

        Assert.Same(first, ChinaADS.instance);
        Assert.False(second.IsAlive());
    }

    /// <summary>
    /// The first two calls run with no advert component and must pass without a line or an error.
    /// The component counts as soon as it is added, with no step in between, and reports the
    /// current day.
    /// </summary>
    [Fact]
    public void A_new_day_begins_the_sdks_mission_of_that_day_only_with_an_advert_component()
    {
        Hub.OnNewDayStarted();
        Hub.OnNightStarted();
        Assert.Empty(Lines());

        Adverts();
        Hub.OnNewDayStarted();

        Assert.Equal(["""{"sdk":"onBegin 3"}"""], Lines());
    }

    /// <summary>
    /// The advert shows when a draw from 0 to 9 is above 5, so 6, 7, 8 and 9 show it. The seeds
    /// give both sides of the limit, 6 and 5, and the ends 9 and 0.
    /// </summary>
    [Theory]
    [InlineData(12)] // draws 9
    [InlineData(17)] // draws 6
    [InlineData(13)] // draws 5
    [InlineData(14)] // draws 0
    public void A_death_keeps_the_loot_bags_way_back_reports_the_day_and_shows_the_chance_advert_four_times_in_ten(int seed)
    {
        var adverts = Adverts();
        (adverts.rewardItemId, adverts.rewardItemCount) = (Hat, 2);
        Rand.Seed(seed);
        // Repeats the draw with a Random of the same seed, which holds only while the advert draw
        // is the first one after seeding. The seed is therefore set after the component is built
        // and right before the call.
        var shows = new Random(seed).Next(0, 10) > 5;
        Rand.Seed(seed);

        Hub.ShowADSOnDeath();

        Assert.Equal(nameof(Stats.MoveDroppedLootToPlayerBack), Hub.rewardDelegate!.Method.Name);
        // The hats that were pending are dropped at death, so a video watched afterwards brings
        // back the loot and does not pay them too.
        Assert.Equal((-1, 0), (adverts.rewardItemId, adverts.rewardItemCount));
        string[] expected = shows ? ["""{"sdk":"onFailed 3 fail"}""", """{"sdk":"showInsertAd 4"}"""] : ["""{"sdk":"onFailed 3 fail"}"""];
        Assert.Equal(expected, Lines());
    }

    [Fact]
    public void A_throwing_sdk_is_logged_and_play_goes_on()
    {
        var calls = new List<string>();
        // The bridge takes the place of the journal file, so the calls are kept in this list and
        // the file stays empty. It notes each call before throwing, which shows that a failure
        // does not keep the next call from being made.
        AnalyticsJournal.Current.AdvertBridge = call =>
        {
            calls.Add(call);
            throw new InvalidOperationException("no SDK");
        };
        var adverts = Adverts();
        // With no chance advert at death, the showInsertAd in the list can only come from the
        // chest call.
        Rand.Seed(14); // the death's draw is 0: no chance advert

        Hub.OnNewDayStarted();
        Hub.ShowADSOnDeath();
        adverts.ShowVideoAd_AnyChest(-1);

        Assert.Equal(["onBegin 3", "onFailed 3 fail", "showInsertAd 4"], calls);
        Assert.Equal(3, LogCapture.Errors.Count(e => e.StartsWith("The advert SDK failed: System.InvalidOperationException: no SDK", StringComparison.Ordinal)));
        Assert.Empty(Lines());
    }

    /// <summary>
    /// Id -1 pays the count as currency, 30 here, and an item id with a count above zero pays the
    /// item. A count of 0 or -1 pays neither and runs the rewardLater callback instead. The pending
    /// pair stays as it was, so clearing it is left to other code.
    /// </summary>
    [Theory]
    [InlineData(-1, 30, "_", 30, 0)]
    [InlineData(Hat, 1, "80x1@50", 0, 0)]
    [InlineData(Hat, 0, "_", 0, 1)]
    [InlineData(5, -1, "_", 0, 1)]
    public void A_watched_video_pays_what_is_pending_and_keeps_it_pending(int id, int count, string wardrobe, int crystalls, int paidLater)
    {
        Settings.SetInt("Crystalls", 0);
        var adverts = Adverts();
        (adverts.rewardItemId, adverts.rewardItemCount) = (id, count);
        var later = 0;
        adverts.rewardLater = () => later++;

        adverts.RewardForVideoADS();

        Assert.Equal(crystalls, Settings.GetInt("Crystalls", 0));
        Assert.Equal(wardrobe, Render(Inventory.inventoryClothes!));
        Assert.Equal(paidLater, later);
        Assert.Equal((id, count), (adverts.rewardItemId, adverts.rewardItemCount));
    }

    /// <summary>
    /// Either a pending count or a waiting callback is enough to raise the panel; with neither, the
    /// player has lost nothing and sees nothing.
    /// </summary>
    [Theory]
    [InlineData(30, false, 1)]
    [InlineData(0, true, 1)]
    [InlineData(0, false, 0)]
    public void A_failed_video_with_something_pending_shows_the_failure_panel(int pending, bool later, int raised)
    {
        var failures = 0;
        Hub.noInternetConnection.AddListener(() => failures++);
        var adverts = Adverts();
        (adverts.rewardItemId, adverts.rewardItemCount) = (-1, pending);
        adverts.rewardLater = later ? () => { } : null;

        adverts.VideoADSFail();

        Assert.Equal(raised, failures);
    }

    /// <summary>
    /// Sets the balance before the shop exists and builds it on an inactive object, so its message
    /// objects and labels are in place when it is enabled. The failure message starts hidden, so
    /// seeing it means a payment was refused.
    /// </summary>
    private CrystallsShop Shop(int balance)
    {
        Settings.SetInt("Crystalls", balance);
        var go = new GameObject("Shop");
        go.SetActive(false);
        var shop = go.AddComponent<CrystallsShop>();
        shop.notEnoughCrystallsMessage = new GameObject("NotEnough");
        shop.notEnoughCrystallsMessage.SetActive(false);
        shop.successObject = new GameObject("Success");
        shop.crystallsCountText1 = new GameObject("Balance1").AddComponent<Text>();
        shop.crystallsCountText2 = new GameObject("Balance2").AddComponent<Text>();
        go.SetActive(true);
        return shop;
    }

    /// <summary>
    /// A balance equal to the price is enough and leaves 0. One short, the 99 stay untouched, the
    /// message shows and no popup appears.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    public void Paying_spends_the_balance_only_when_it_suffices(int balance, int price, bool paid, int after)
    {
        var shop = Shop(balance);

        Assert.Equal(paid, shop.TryUseCrystalls(price));

        Assert.Equal(after, Settings.GetInt("Crystalls", 0));
        Assert.Equal(!paid, shop.notEnoughCrystallsMessage!.ActiveSelf);
        Assert.Equal(paid ? ["- 100 金币"] : [], Popups());
    }

    /// <summary>
    /// Each booster writes its own key and must leave the other key empty and the other effect off.
    /// With 499 against a price of 500 there is no stamp, no booster and no charge, and both labels
    /// stay blank, as they are filled only by a purchase.
    /// </summary>
    [Theory]
    [InlineData(true, 500, "2025-03-01T14:05:09", 0)]
    [InlineData(false, 500, "2025-03-01T14:05:09", 0)]
    [InlineData(true, 499, "", 499)]
    public void A_bought_booster_is_stamped_in_iso_8601_and_starts_at_once(bool experience, int balance, string stamp, int left)
    {
        var before = CultureInfo.CurrentCulture;
        // Russian culture writes dates as day.month.year, so a stamp formatted with the current
        // culture would fail here. The finally block restores it, as the culture and the clock
        // would otherwise reach later tests.
        CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
        try
        {
            LocalClock.SetNow(new DateTime(2025, 3, 1, 14, 5, 9));
            var shop = Shop(balance);

            if (experience)
            {
                shop.BuyExpirienceBoost(500);
            }
            else
            {
                shop.BuyFuelBoost(500);
            }

            var key = experience ? "BoosterExperienceBoughtTime" : "BoosterBoughtTime";
            Assert.Equal((stamp, "", left), (Settings.GetString(key, ""), Settings.GetString(experience ? "BoosterBoughtTime" : "BoosterExperienceBoughtTime", ""), Settings.GetInt("Crystalls", 0)));
            var started = stamp != "";
            Assert.Equal((experience && started, !experience && started ? 5 : 1), (Stats.experienceBoosterEnabled, Stats.fuelPerHourBooster));
            var shown = started ? left.ToString(CultureInfo.InvariantCulture) : "";
            Assert.Equal((shown, shown), (shop.crystallsCountText1!.Value, shop.crystallsCountText2!.Value));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
            LocalClock.SetNow(null);
        }
    }

    /// <summary>
    /// The slash form is read month first: 03/01 is 1 March, three whole days before the clock and
    /// still on. Read day first it would be 3 January and long expired. 20 February is twelve whole
    /// days back, so that booster is over.
    /// </summary>
    [Theory]
    [InlineData("2025-03-01T14:05:09", true)]
    [InlineData("03/01/2025 14:05:09", true)]
    [InlineData("02/20/2025 14:05:09", false)]
    public void A_stamp_reads_back_in_either_form(string stamp, bool on)
    {
        LocalClock.SetNow(new DateTime(2025, 3, 5, 9, 0, 0));
        Settings.SetString("BoosterExperienceBoughtTime", stamp);

        // Starts from off, so a true can only come from the check.
        Stats.experienceBoosterEnabled = false;
        Stats.CheckExperienceBooster();

        Assert.Equal(on, Stats.experienceBoosterEnabled);
        LocalClock.SetNow(null);
    }

    /// <summary>
    /// The rate label shows fuelPerHour as stored: 4 × 10 gives 40, and the booster of 5 is not
    /// multiplied in again. A part is greyed when it adds nothing, which is 0 for the base but 1
    /// for the two multipliers.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 5, 30, 50, "+ 4", "+ 40", "30/50", false, false, false)]
    [InlineData(0, 1, 1, 0, 100, "+ 0", "+ 0", "0/100", true, true, true)]
    [InlineData(4, 2, 1, 10, 100, "+ 4", "+ 8", "10/100", false, false, true)]
    public void The_fuel_card_shows_the_rates_and_greys_what_adds_nothing(int fuelBase, int multiplier, int booster, int current, int max,
        string baseText, string perHour, string tank, bool baseGrey, bool coalGrey, bool boosterGrey)
    {
        (Stats.fuelPerHourBase, Stats.fuelPerHourMultiplier, Stats.fuelPerHourBooster) = (fuelBase, multiplier, booster);
        (Stats.fuelPerHour, Stats.fuelCurrent, Stats.fuelMax) = (fuelBase * multiplier, current, max);
        var go = new GameObject("FuelCard");
        go.SetActive(false);
        var card = go.AddComponent<CEnergyShop>();
        (card.uiTextFuelSpeedBase, card.uiTextFuelPerHour) = (new GameObject("Base").AddComponent<Text>(), new GameObject("PerHour").AddComponent<Text>());
        (card.uiTextFuelCurrent, card.uiMinutesTillUpdateText) = (new GameObject("Tank").AddComponent<Text>(), new GameObject("Minutes").AddComponent<Text>());
        (card.uiObjectCardDisabledBaseFuel, card.uiObjectCardDisabledCoalMultiplier, card.uiObjectCardDisabledBoosterMultipler) =
            (new GameObject("BaseGrey"), new GameObject("CoalGrey"), new GameObject("BoosterGrey"));

        // Enabling fills the labels at once, so no step is needed before reading them; the fields
        // therefore have to be set first.
        go.SetActive(true);

        Assert.Equal((baseText, perHour, tank, "60"),
            (card.uiTextFuelSpeedBase.Value, card.uiTextFuelPerHour.Value, card.uiTextFuelCurrent.Value, card.uiMinutesTillUpdateText.Value));
        Assert.Equal((baseGrey, coalGrey, boosterGrey),
            (card.uiObjectCardDisabledBaseFuel.ActiveSelf, card.uiObjectCardDisabledCoalMultiplier.ActiveSelf, card.uiObjectCardDisabledBoosterMultipler.ActiveSelf));
    }
}
