/*
 * Checks how travel fuel is credited from the time between a stored stamp and a clock that the
 * test sets. The constructor freezes the clock, puts an empty coal station and a hidden warning
 * icon in place and steps the host once, after which the time query has succeeded. A test then
 * sets the stamp, tank or rates and calls RecalcFuel itself, or steps the host so that the
 * recharge loop does it. The clock and the query flag are static and outlive a test, so Dispose
 * resets both.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;
using Tidewrack.Game.Tests.World;

namespace Tidewrack.Game.Tests.Player;

/// <summary>Travel fuel over a clock the test sets: the first stamp, credits for hours closed and played, a clock
/// set back or never set, the booster, the quest line's base, the station's coal and the one recharge loop.</summary>
public sealed class TravelFuelTests : SaveGameTest
{
    private static readonly DateTime Now = new(2024, 5, 10, 12, 0, 0, DateTimeKind.Local);

    public TravelFuelTests()
    {
        LocalClock.SetNow(Now);
        // Cleared before the step below, so that a true seen later comes from this test's own
        // start and not from an earlier test.
        CPlayerStats.fuelTimeQuerySuccessful = false;
        Station = new GameObject("FuelStation").AddComponent<CFuelStation>();
        Station.fuelItemId = Stone;
        Station.fuelContainer = Container("_,_,_,_");
        Stats.fuelStation = Station;
        Icon = new GameObject("BadConnection");
        Icon.SetActive(false);
        Stats.uiBadConnectionIcon = Icon;
        Host.Step();
    }

    public override void Dispose()
    {
        LocalClock.SetNow(null);
        CPlayerStats.fuelTimeQuerySuccessful = false;
        base.Dispose();
    }

    private CFuelStation Station { get; }

    private GameObject Icon { get; }

    /// <summary>
    /// Sums over the slots, so two stacks of 10 read as 20. It needs a container, so the test that
    /// sets the container to null must not read it.
    /// </summary>
    private int Coal => Station.fuelContainer!.CountItems(new BIItem { id = Stone, count = 1 });

    private void Stamp(DateTime at) => Stats.lastTickTimeDate = at;

    private DateTime Stamped => Stats.lastTickTimeDate;

    /// <summary>
    /// A count and not a flag, so that a test can tell one recharge from two.
    /// </summary>
    private int FuelTicksLogged => LogCapture.Texts.Count(t => t.StartsWith("FUEL TICK TIME: ", StringComparison.Ordinal));

    [Fact]
    public void TheFirstStepOfANewPlayerOnlyStamps()
    {
        Assert.True(CPlayerStats.fuelTimeQuerySuccessful);

        Stats.RecalcFuel();

        // File time 0 is the start of 1601 in UTC but still 1600 in time zones behind it, so the
        // expected year is worked out through the local conversion and not written as a number.
        Assert.Contains("WTF IS THE SAVED DATE YEAR :" + DateTime.FromFileTimeUtc(0).ToLocalTime().Year, LogCapture.Texts);
        Assert.Equal(Now, Stamped);
        Assert.Equal(0, Stats.fuelCurrent);
        Assert.False(Stats.parameters.everUpdatedFuel);
    }

    /// <summary>
    /// The credit uses the rate stored before the step: 50 + 10 × 4 = 90, even with coal, which
    /// only lifts the next rate to 8. Coal burns only for whole hours the tank had room for: from
    /// 50 at 8 an hour there is room for 6.25 hours, so 6 of 20 coal go and 14 stay although 30
    /// hours passed. From 99 the tank stops at 100.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 4, 0, 90, 0, 4)]
    [InlineData(10, 50, 4, 20, 90, 10, 8)]
    [InlineData(30, 50, 8, 20, 100, 14, 8)]
    [InlineData(3, 99, 4, 0, 100, 0, 4)]
    public void HoursClosedAreCreditedUpToAFullTankAndTheStationBurnsACoalAnHour(
        int hoursClosed, int tank, int rate, int coal, int expectedTank, int coalLeft, int nextRate)
    {
        Fill(Station.fuelContainer!, coal == 0 ? "_,_,_,_" : $"{Stone}x10,{Stone}x10,_,_");
        Stamp(Now.AddHours(-hoursClosed));
        Stats.fuelCurrent = tank;
        Stats.fuelPerHour = rate;

        Stats.RecalcFuel();

        Assert.Equal(expectedTank, Stats.fuelCurrent);
        Assert.Equal(coalLeft, Coal);
        Assert.Equal(Now, Stamped);
        Assert.True(Stats.parameters.everUpdatedFuel);
        Assert.Equal(nextRate, Stats.fuelPerHour);
    }

    /// <summary>
    /// The stamp moves on by the hour credited and not to the clock, which keeps the spare 30
    /// minutes. At 119 minutes only 59 have passed since the stamp, so nothing comes; at 120 the
    /// second hour is full and 14 becomes 18.
    /// </summary>
    [Fact]
    public void NinetyMinutesOfPlayCreditOneHourAndCarryTheOtherHalf()
    {
        Stamp(Now);
        Stats.fuelCurrent = 10;

        LocalClock.SetNow(Now.AddMinutes(90));
        Stats.RecalcFuel();

        Assert.Equal(14, Stats.fuelCurrent);
        Assert.Equal(Now.AddHours(1), Stamped);
        Assert.Equal(30, Stats.GetMinutesTillFuelUpdateTime());

        LocalClock.SetNow(Now.AddMinutes(119));
        Stats.RecalcFuel();
        Assert.Equal(14, Stats.fuelCurrent);
        LocalClock.SetNow(Now.AddMinutes(120));
        Stats.RecalcFuel();
        Assert.Equal(18, Stats.fuelCurrent);
        Assert.Equal(Now.AddHours(2), Stamped);
    }

    /// <summary>
    /// A stamp left five hours ahead would leave nothing to credit until the clock had passed it
    /// again, so it has to follow the clock back.
    /// </summary>
    [Fact]
    public void AClockSetBackBehindTheStampRestampsAndCreditsNothing()
    {
        Stamp(Now);
        Stats.fuelCurrent = 10;
        LocalClock.SetNow(Now.AddHours(-5));

        Stats.RecalcFuel();

        Assert.Equal(10, Stats.fuelCurrent);
        Assert.Equal(Now.AddHours(-5), Stamped);
    }

    /// <summary>
    /// The stamp is more than seven years old and would fill the tank if it were credited; a tank
    /// still at 0 shows that its year rules it out.
    /// </summary>
    [Fact]
    public void AStampFrom2016CountsAsNeverStamped()
    {
        Stamp(new DateTime(2016, 12, 31, 10, 0, 0, DateTimeKind.Local));

        Stats.RecalcFuel();

        Assert.Contains("WTF IS THE SAVED DATE YEAR :2016", LogCapture.Texts);
        Assert.Equal(Now, Stamped);
        Assert.Equal(0, Stats.fuelCurrent);
    }

    /// <summary>
    /// The stamp is from 2018, so the clock holds the only date before 2017. The icon is a warning
    /// and does not stop the step, which still logs its tick and takes the 2016 time as the stamp.
    /// </summary>
    [Fact]
    public void ADeviceClockBefore2017ShowsTheIconAndGoesOn()
    {
        Stamp(new DateTime(2018, 1, 1, 0, 0, 0, DateTimeKind.Local));
        LocalClock.SetNow(new DateTime(2016, 3, 1, 0, 0, 0, DateTimeKind.Local));

        Stats.RecalcFuel();

        Assert.True(Icon.ActiveSelf);
        Assert.Equal(1, FuelTicksLogged);
        Assert.Equal(new DateTime(2016, 3, 1, 0, 0, 0, DateTimeKind.Local), Stamped);
    }

    /// <summary>
    /// The stamp must stay where it was: moving it here would lose the ten hours still owed to the
    /// player.
    /// </summary>
    [Fact]
    public void WithoutAnAnswerOfTheTimeSourceNothingChanges()
    {
        CPlayerStats.fuelTimeQuerySuccessful = false;
        Stamp(Now.AddHours(-10));

        Stats.RecalcFuel();

        Assert.Contains("CANNOT GET FUEL", LogCapture.Texts);
        Assert.True(Icon.ActiveSelf);
        Assert.Equal(Now.AddHours(-10), Stamped);
        Assert.Equal(0, Stats.fuelCurrent);
    }

    [Theory]
    [InlineData(7, 5)]
    [InlineData(8, 1)]
    public void TheFuelBoosterHoldsForFewerThanEightWholeDays(int daysAgo, int booster)
    {
        // The extra minute puts the purchase just past a whole number of days, so the rows read as
        // 7 and 8 full days.
        Settings.SetString("BoosterBoughtTime", LocalClock.Format(Now.AddDays(-daysAgo).AddMinutes(-1)));
        Stats.fuelPerHourBooster = 1;

        Stats.CheckBooster();

        Assert.Equal(booster, Stats.fuelPerHourBooster);
    }

    /// <summary>
    /// The rate is base × 2 with coal × booster, with a base of 4: 4 × 2 × 5 = 40 in the last row.
    /// The stamp equals the clock, so the rate is renewed even when no hour is credited.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 4)]
    [InlineData(true, 1, 8)]
    [InlineData(false, 5, 20)]
    [InlineData(true, 5, 40)]
    public void TheNextRateIsTheBoostersDoubledWhileTheStationHoldsCoal(bool coal, int booster, int rate)
    {
        Fill(Station.fuelContainer!, coal ? $"{Stone}x3,_,_,_" : "_,_,_,_");
        Stats.fuelPerHourBooster = booster;
        Stamp(Now);

        Stats.RecalcFuel();

        Assert.Equal(rate, Stats.fuelPerHour);
        Stats.StartBooster();
        Assert.Equal(5, Stats.fuelPerHourBooster);
    }

    /// <summary>
    /// With no coal and a booster of 1 the rate equals the base, so both show the raise from 2 to
    /// 3. A base of 4 is already higher and must not be lowered.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(4, 4)]
    public void TheEndOfTheMainQuestLineRaisesALowBaseToThree(int fuelBase, int after)
    {
        Quests.questsDone.Add(new CQuest { id = 9 });
        Stats.fuelPerHourBase = fuelBase;
        Stats.fuelPerHour = fuelBase;
        Stamp(Now);

        Stats.RecalcFuel();

        Assert.Equal(after, Stats.fuelPerHourBase);
        Assert.Equal(after, Stats.fuelPerHour);
    }

    /// <summary>
    /// Ten hours at 4 give 40 and one more gives 44. Two recharges meet the missing container, yet
    /// the error is logged once.
    /// </summary>
    [Fact]
    public void AStationWithoutItsContainerCountsAsEmptyAndTheCreditStillComes()
    {
        Station.fuelContainer = null;
        Stamp(Now.AddHours(-10));

        Stats.RecalcFuel();
        LocalClock.SetNow(Now.AddHours(1));
        Stats.RecalcFuel();

        Assert.Equal(44, Stats.fuelCurrent);
        Assert.Equal("The fuel station 'FuelStation' has no fuel container; it counts as empty.", Assert.Single(LogCapture.Errors));
    }

    /// <summary>
    /// Counted from the first wait, the call comes at 5 s and the checks at 12.5, 14.5 and 25.5 s,
    /// around the loop's own steps at 14 and 25 s.
    /// </summary>
    [Fact]
    public void OneRechargeLoopRunsAndAFurtherStartRechargesAtOnce()
    {
        // The start's loop steps 3 s in and then every 11 s; a step says "FUEL TICK TIME" when it credits.
        Host.StepSeconds(5f);
        Stamp(Now.AddHours(-2));

        Stats.RecalcStatsFuelEnumerator();

        Assert.Equal(8, Stats.fuelCurrent);
        Assert.Equal(1, FuelTicksLogged);

        // An hour on: a loop started by the call would credit it 3 s after the call, the one loop only at 14 s.
        LocalClock.SetNow(Now.AddHours(1));
        Host.StepSeconds(7.5f);
        Assert.Equal((8, 1), (Stats.fuelCurrent, FuelTicksLogged));
        Host.StepSeconds(2f);
        Assert.Equal((12, 2), (Stats.fuelCurrent, FuelTicksLogged));
        LocalClock.SetNow(Now.AddHours(2));
        Host.StepSeconds(11f);
        Assert.Equal((16, 3), (Stats.fuelCurrent, FuelTicksLogged));
    }

    [Fact]
    public void AStepWithLessThanAnHourToCreditSaysNothing()
    {
        Stamp(Now.AddMinutes(-59));

        Stats.RecalcFuel();

        Assert.Equal(0, FuelTicksLogged);
        Assert.Equal(Now.AddMinutes(-59), Stamped);
    }

    /// <summary>
    /// 20 minutes after the stamp 40 are left. A stamp an hour old or older, or one ahead of the
    /// clock, gives a full 60 and never zero or a negative number.
    /// </summary>
    [Theory]
    [InlineData(-20, 40)]
    [InlineData(-60, 60)]
    [InlineData(-75, 60)]
    [InlineData(30, 60)]
    public void TheMinutesToTheNextCreditOnlyReadTheClock(int stampOffsetMinutes, int minutes)
    {
        Stamp(Now.AddMinutes(stampOffsetMinutes));
        // A mark that would change if the query wrote to this field.
        Stats.lastFuelUpdateTime = 12f;

        Assert.Equal(minutes, Stats.GetMinutesTillFuelUpdateTime());

        Assert.Equal(12f, Stats.lastFuelUpdateTime);
        Assert.Equal(Now.AddMinutes(stampOffsetMinutes), Stamped);
        Assert.Contains(LogCapture.Texts, t => t.StartsWith("FUEL GET TIME: " + (-stampOffsetMinutes), StringComparison.Ordinal));
    }
}
