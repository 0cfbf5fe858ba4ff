using System.Collections;
using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Player;

/// <summary>The statistics page: health, food and water bars, the day counter, zombies killed, experience, what
/// the next level still needs, and the level, refreshed every 0.2 s while the page is shown. The wetness and
/// temperature bars have no behaviour yet.</summary>
public class CPlayerCharacteristicsUI : Component
{
    public const float RefreshSeconds = 0.2f;

    public CProgressBar? progressBarHealth;
    public CProgressBar? progressBarFood;
    public CProgressBar? progressBarWater;
    public CProgressBar? progressBarWetness;
    public CProgressBar? progressBarTemperature;
    public Text? textDaysSurvived;
    public Text? textZombiesKilled;
    public Text? textExperience;
    public Text? textExperienceToLvlUp;
    public Text? textLevel;
    public WaitSeconds shortWait = new(RefreshSeconds);
    public int needExpBuffer;

    // The numbers last written, so a page left open makes no new text while nothing changes.
    private int shownDays = int.MinValue;
    private int shownZombies = int.MinValue;
    private int shownExperience = int.MinValue;
    private int shownToNextLevel = int.MinValue;
    private int shownLevel = int.MinValue;

    protected override void OnEnable()
    {
        // A label may have been changed while the page was hidden (a language change), so the first pass writes all.
        shownDays = shownZombies = shownExperience = shownToNextLevel = shownLevel = int.MinValue;
        StartRoutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            UpdateStats();
            yield return shortWait;
        }
    }

    /// <summary>One pass over the page.</summary>
    public void UpdateStats()
    {
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        var stats = hub?.playerStats;
        if (!stats.IsAlive())
        {
            return;
        }

        var p = stats.parameters;
        SetBar(progressBarHealth, p.health, p.healthCurrent);
        SetBar(progressBarFood, p.food, p.foodCurrent);
        SetBar(progressBarWater, p.water, p.waterCurrent);
        SetNumber(textDaysSurvived, ref shownDays, hub!.dayNightCycle.IsAlive() ? hub.dayNightCycle.currentDay : 0);
        SetNumber(textZombiesKilled, ref shownZombies, p.killedZombies);
        needExpBuffer = CPlayerStats.ExperienceNeededAt(p.level);
        SetNumber(textExperienceToLvlUp, ref shownToNextLevel, needExpBuffer - p.experienceFromLastLevelUp);
        SetNumber(textExperience, ref shownExperience, p.experience);
        SetNumber(textLevel, ref shownLevel, p.level);
    }

    private static void SetBar(CProgressBar? bar, float max, float current)
    {
        if (bar.IsAlive())
        {
            bar.SetProgress(max, current);
        }
    }

    private static void SetNumber(Text? label, ref int shown, int value)
    {
        if (!label.IsAlive() || shown == value)
        {
            return;
        }

        shown = value;
        label.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
