using System.Globalization;
using Tidewrack.Engine;

namespace Tidewrack.Game.Services;

/// <summary>The game's one analytics reporter. It lives from the first scene that holds it to the end of the run;
/// copies in later scenes remove themselves. Callers test <see cref="Instance"/> before every report and send
/// nothing without it. Runs before the other components of its scene so their creation and enable steps find it.</summary>
[ExecutionOrder(-1100)]
public class AnalyticsReporter : Component
{
    /// <summary>The reporter of this run; absent until a scene that holds one was loaded.</summary>
    public static AnalyticsReporter? Instance;

    protected override void OnCreate()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Instance = this;
        GameObject.DontDestroyOnLoad = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>"quest_start_" + id; the tracker flag is taken and not used.</summary>
    public void ReportQuestStart(int id, bool quorselReport) => Report(Numbered("quest_start_", id));

    /// <summary>"quest_done_" + id, also to the maker's tracker when <paramref name="quorselReport"/> is set.</summary>
    public void ReportQuestComplete(int id, bool quorselReport) => Report(Numbered("quest_done_", id), quorselReport);

    /// <summary>"crafted_item_" + id, also to the maker's tracker when <paramref name="quorselReport"/> is set.</summary>
    public void ReportCraft(int id, bool quorselReport) => Report(Numbered("crafted_item_", id), quorselReport);

    /// <summary>"build_item_" + id.</summary>
    public void ReportBuild(int id) => Report(Numbered("build_item_", id));

    public void ReportNewGame() => Report("new_game_started");

    /// <summary>"skin_selected_" + id.</summary>
    public void ReportSkinSelected(int id) => Report(Numbered("skin_selected_", id));

    public void ReportStoreOpened() => Report("store_open");

    /// <summary>A zombie killed by the player.</summary>
    public void ZombieKilled() => Report("killed_zombie");

    /// <summary>"death" with the days survived, food and water, and whether it is night.</summary>
    public void ReportDeath(int daysAlive, int food, int water, bool nighttime) =>
        AnalyticsJournal.Current.WriteDeath(daysAlive, food, water, nighttime);

    /// <summary>"death" with food and water as the player's statistics hold them, each to the nearest whole
    /// number, a half to the even neighbour (12.6 → 13, 40.5 → 40).</summary>
    public void ReportDeath(int daysAlive, float food, float water, bool nighttime) =>
        ReportDeath(daysAlive, NearestWhole(food), NearestWhole(water), nighttime);

    /// <summary>Any event by its name.</summary>
    public void Report(string what) => AnalyticsJournal.Current.WriteEvent(what);

    private static void Report(string name, bool toTracker)
    {
        AnalyticsJournal.Current.WriteEvent(name);
        if (!toTracker)
        {
            return;
        }

        // The tracker is an outside service: whatever it does, the caller (a quest completion, a craft) goes on.
        try
        {
            QuorselTrackingSDK.SendEvent(name);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The event tracker failed on \"" + name + "\"");
        }
    }

    private static string Numbered(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);

    private static int NearestWhole(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
