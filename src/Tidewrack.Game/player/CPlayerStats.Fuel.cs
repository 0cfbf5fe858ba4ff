using System.Collections;
using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.Player;

/// <summary>Travel fuel: every whole hour of real time since the last credit adds <see cref="fuelPerHour"/> units, up
/// to <see cref="fuelMax"/>, also while the game is closed. The home fuel station burns one fuel item per credited
/// hour and, while it holds any, doubles the rate; the bought booster multiplies it by 5.</summary>
public partial class CPlayerStats
{
    public const string FuelBoosterKey = "BoosterBoughtTime";
    public const int FuelBoosterRate = 5;
    public const float FuelFirstWaitSeconds = 3f;
    public const float FuelSecondWaitSeconds = 8f;
    public const string CannotGetFuelMessage = "CANNOT GET FUEL";

    /// <summary>Stamps of this year or before were never made by a running clock.</summary>
    public const int LastUnstampedYear = 2016;

    /// <summary>From this base up the main quest line's end leaves the rate alone.</summary>
    public const int QuestLineFuelBase = 3;

    private static readonly WaitSeconds FuelFirstWait = new(FuelFirstWaitSeconds);
    private static readonly WaitSeconds FuelSecondWait = new(FuelSecondWaitSeconds);

    [NotCopied] private Routine? fuelLoop;
    [NotCopied] private bool unlinkedStationLogged;

    /// <summary>At start: the time source is read, the recharge loop starts, the booster is looked at.</summary>
    private void StartFuel()
    {
        StartupRealTime = GetNistTime(uiBadConnectionIcon);
        RecalcStatsFuelEnumerator();
        CheckBooster();
    }

    /// <summary>The recharge loop, started once; while it runs, a call recharges at once instead (the travel map and
    /// the fuel shop show fresh numbers).</summary>
    public void RecalcStatsFuelEnumerator()
    {
        if (fuelLoop != null && !fuelLoop.IsDone)
        {
            RecalcFuel();
            return;
        }

        fuelLoop = StartRoutine(RecalcStatsFuel());
    }

    /// <summary>A recharge 3 s in, then every 11 s.</summary>
    public IEnumerator RecalcStatsFuel()
    {
        while (true)
        {
            yield return FuelFirstWait;
            RecalcFuel();
            yield return FuelSecondWait;
            SetIconShown(false);
        }
    }

    /// <summary>The local date and time; the time source cannot fail.</summary>
    public DateTime GetNistTime(GameObject? badConnectionIcon)
    {
        var now = LocalClock.Now;
        if (badConnectionIcon.IsAlive())
        {
            badConnectionIcon!.SetActive(false);
        }

        fuelTimeQuerySuccessful = true;
        return now;
    }

    /// <summary>One recharge: the whole hours of real time since the stamp are credited and the stamp moves on by
    /// them (the part of an hour stays), then the rate is worked out again from the station and the booster.</summary>
    public void RecalcFuel()
    {
        if (!fuelStation.IsAlive())
        {
            return;
        }

        try
        {
            if (!Credit())
            {
                return;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The fuel recharge went wrong; the tank is left as it was");
            return;
        }

        try
        {
            UpdateFuelRate();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The fuel rate could not be worked out");
        }
    }

    /// <summary>The credit part of a recharge; false when it stops before the rate update.</summary>
    private bool Credit()
    {
        var hub = Hub;
        if (hub != null && hub.questDataBase.IsAlive() && hub.questDataBase!.IsQuestDone(CQuestDataBase.MainLineLastQuestId)
            && fuelPerHourBase < QuestLineFuelBase)
        {
            fuelPerHourBase = QuestLineFuelBase;
        }

        if (fuelPerHour <= 2)
        {
            fuelPerHour = fuelPerHourBase * fuelPerHourMultiplier;
        }

        var now = LocalClock.Now;
        if (!fuelTimeQuerySuccessful)
        {
            SetIconShown(true);
            Log.Info(CannotGetFuelMessage);
            return false;
        }

        DateTime last = lastTickTimeDate;
        if (last.Year <= LastUnstampedYear)
        {
            Log.Info("WTF IS THE SAVED DATE YEAR :" + last.Year.ToString(CultureInfo.InvariantCulture));
            lastTickTimeDate = now;
            return false;
        }

        // Instants, not wall-clock readings: a change of daylight-saving time adds or loses no hour.
        var span = TimeSpan.FromTicks(((JsonDateTime)now).value - lastTickTimeDate.value);
        if (now.Year <= LastUnstampedYear)
        {
            SetIconShown(true);
        }

        if (span < TimeSpan.Zero)
        {
            LogTick(span, last, now);
            lastTickTimeDate = now;
            return false;
        }

        SetIconShown(false);
        if (span.TotalHours >= 1d)
        {
            LogTick(span, last, now);
            CreditHours((int)span.TotalHours);
        }

        return true;
    }

    /// <summary>Written for the steps that move the stamp or the tank only: a step every 11 s with less than an hour
    /// to credit says nothing, so the standing game makes no garbage.</summary>
    private void LogTick(TimeSpan span, DateTime last, DateTime now)
    {
        var sinceLoad = Time.TimeSinceLevelLoad;
        Log.Info("FUEL TICK TIME: " + Number(span.TotalHours) + " | " + Number((sinceLoad - lastFuelUpdateTime) / 3600f) + "  | " + Number(sinceLoad)
            + " | " + Number(lastFuelUpdateTime) + " || " + LocalClock.Format(last) + " | " + LocalClock.Format(now));
    }

    private void CreditHours(int hours)
    {
        var ticks = hours;
        if (fuelPerHour > 0 && fuelCurrent + fuelPerHour * hours > fuelMax)
        {
            ticks = (fuelMax - fuelCurrent) / fuelPerHour;
        }

        WarnIfStationUnlinked();
        var burned = fuelStation!.BurnFuel(ticks);
        fuelCurrent += burned * fuelPerHour;
        if (hours - burned >= 1)
        {
            fuelCurrent += (hours - burned) * fuelPerHour;
        }

        if (fuelCurrent > fuelMax)
        {
            fuelCurrent = fuelMax;
        }

        lastTickTimeDate = new JsonDateTime { value = lastTickTimeDate.value + hours * TimeSpan.TicksPerHour };
        lastFuelUpdateTime = Time.TimeSinceLevelLoad;
        parameters.everUpdatedFuel = true;
        var islands = Hub?.worldsManager;
        if (islands.IsAlive())
        {
            islands!.UpdateMapUI();
        }
    }

    /// <summary>The rate of the next credit: the booster's, doubled while the station holds fuel, times the base.</summary>
    private void UpdateFuelRate()
    {
        fuelPerHourMultiplier = fuelStation!.HasFuel() ? fuelPerHourBooster * 2 : fuelPerHourBooster;
        fuelPerHour = fuelPerHourMultiplier * fuelPerHourBase;
        UpdateExpProgressBar();
    }

    /// <summary>Minutes until the next credit, for the fuel shop: 60 less the minutes of real time since the stamp,
    /// and 60 when that is not above 0 or the clock stands behind the stamp. It only reads.</summary>
    public int GetMinutesTillFuelUpdateTime()
    {
        var now = LocalClock.Now;
        var minutes = MathX.RoundToInt((float)TimeSpan.FromTicks(((JsonDateTime)now).value - lastTickTimeDate.value).TotalMinutes);
        Log.Info("FUEL GET TIME: " + minutes.ToString(CultureInfo.InvariantCulture) + "  | " + Number(Time.TimeSinceLevelLoad) + " | "
            + Number(lastFuelUpdateTime) + " | " + LocalClock.Format(lastTickTimeDate));
        if (minutes < 0)
        {
            return 60;
        }

        var left = 60 - minutes;
        return left <= 0 ? 60 : left;
    }

    /// <summary>At start: the fuel booster is on while "BoosterBoughtTime" holds a date fewer than 8 whole days back.</summary>
    public void CheckBooster()
    {
        var bought = Settings.GetString(FuelBoosterKey, "");
        if (!string.IsNullOrEmpty(bought) && LocalClock.TryParse(bought, out var time) && (LocalClock.Now - time).Days < BoosterDays)
        {
            fuelPerHourBooster = FuelBoosterRate;
        }
    }

    /// <summary>The shop sold the booster: it counts from the next rate update.</summary>
    public void StartBooster() => fuelPerHourBooster = FuelBoosterRate;

    private void WarnIfStationUnlinked()
    {
        if (!fuelStation!.fuelContainer.IsAlive() && !unlinkedStationLogged)
        {
            unlinkedStationLogged = true;
            Log.Error("The fuel station '" + fuelStation.GameObject.Name + "' has no fuel container; it counts as empty.");
        }
    }

    private void SetIconShown(bool shown)
    {
        if (uiBadConnectionIcon.IsAlive())
        {
            uiBadConnectionIcon!.SetActive(shown);
        }
    }

    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);
}
