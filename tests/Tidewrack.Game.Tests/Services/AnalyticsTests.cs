/*
 * Drives the analytics calls and compares the raw text they leave in analytics.jsonl, or the
 * errors they leave in the log. Most tests make a reporter with NewReporter, call it and read the
 * whole journal back through Lines, so both the wording and the order of the lines count. The
 * journal file is the meeting point of the reporter, the tracker bridge and the push start-up. The
 * remaining tests cover which reporter survives a scene change, what happens without one, and how
 * a failing write or tracker is kept from the caller.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Services;

namespace Tidewrack.Game.Tests.Services;

/// <summary>The reporter, the tracker bridge and the push start-up write their calls as lines of analytics.jsonl.</summary>
public sealed class AnalyticsTests : EngineTest
{
    private string JournalPath => Path.Combine(PersistentPath, "analytics.jsonl");

    /// <summary>
    /// A missing file reads as no lines, so a test can check that nothing was written without
    /// creating the journal first.
    /// </summary>
    private string[] Lines() => File.Exists(JournalPath) ? File.ReadAllLines(JournalPath) : [];

    /// <summary>
    /// The tests call the returned reporter with no frame in between, so it has to work as soon as
    /// it is added.
    /// </summary>
    private static AnalyticsReporter NewReporter() => new GameObject("Analytics").AddComponent<AnalyticsReporter>();

    /// <summary>
    /// Each row holds a label, one call and the complete journal expected after it. Where a flag
    /// adds a tracker line, that line follows the event line. ReportQuestStart gives the same
    /// single line for both flag values. The last row pins the escaping: quotes and backslashes get
    /// a backslash, while Cyrillic and Chinese letters stay as they are.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsReporter>, string[]> Reports => new()
    {
        { "quest added", r => r.ReportQuestStart(7, false), ["""{"event":"quest_start_7"}"""] },
        { "quest added, flag ignored", r => r.ReportQuestStart(7, true), ["""{"event":"quest_start_7"}"""] },
        { "quest done", r => r.ReportQuestComplete(7, true), ["""{"event":"quest_done_7"}""", """{"tracker":"quest_done_7"}"""] },
        { "quest done, no tracker", r => r.ReportQuestComplete(7, false), ["""{"event":"quest_done_7"}"""] },
        { "crafted", r => r.ReportCraft(301, false), ["""{"event":"crafted_item_301"}"""] },
        { "crafted, tracker", r => r.ReportCraft(301, true), ["""{"event":"crafted_item_301"}""", """{"tracker":"crafted_item_301"}"""] },
        { "built", r => r.ReportBuild(12), ["""{"event":"build_item_12"}"""] },
        { "new game", r => r.ReportNewGame(), ["""{"event":"new_game_started"}"""] },
        { "skin", r => r.ReportSkinSelected(2), ["""{"event":"skin_selected_2"}"""] },
        { "store", r => r.ReportStoreOpened(), ["""{"event":"store_open"}"""] },
        { "zombie", r => r.ZombieKilled(), ["""{"event":"killed_zombie"}"""] },
        { "death", r => r.ReportDeath(3, 13, 40, true), ["""{"event":"death","days":3,"food":13,"water":40,"night":true}"""] },
        { "any name", r => r.Report("tutorial_shop"), ["""{"event":"tutorial_shop"}"""] },
        { "name with quotes and letters", r => r.Report("say \"привет\" \\ 你好"), ["""{"event":"say \"привет\" \\ 你好"}"""] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_report_writes_its_exact_lines(string what, Action<AnalyticsReporter> report, string[] lines)
    {
        report(NewReporter());

        // The label and the lines found go into the message, because a bare sequence comparison
        // would not say which row failed or how.
        Assert.True(lines.SequenceEqual(Lines()), what + ": " + string.Join(" | ", Lines()));
        Assert.Empty(LogCapture.Errors);
    }

    /// <summary>
    /// Halves go to the even neighbour: 40.5 gives 40, 1.5 gives 2, 2.5 gives 2 and 0.5 gives 0.
    /// The row with -0.5 must print 0, without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(3, 12.6f, 40.5f, true, """{"event":"death","days":3,"food":13,"water":40,"night":true}""")]
    [InlineData(1, 0.5f, 1.5f, false, """{"event":"death","days":1,"food":0,"water":2,"night":false}""")]
    [InlineData(0, 2.5f, 99.49f, false, """{"event":"death","days":0,"food":2,"water":99,"night":false}""")]
    [InlineData(7, -0.5f, 100f, true, """{"event":"death","days":7,"food":0,"water":100,"night":true}""")]
    public void Death_rounds_food_and_water_half_to_even(int days, float food, float water, bool night, string line)
    {
        NewReporter().ReportDeath(days, food, water, night);

        Assert.Equal([line], Lines());
    }

    [Theory]
    [InlineData("MainIslandScene", "HomeIsland")]
    [InlineData("HomeIsland", "MainIslandScene")]
    public void The_first_scenes_reporter_lives_on_and_a_later_copy_goes(string first, string second)
    {
        // Installed before the first LoadNow, since both loads below have to succeed with the
        // game's own scenes.
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow(first));
        Host.Step();
        var reporter = AnalyticsReporter.Instance;
        Assert.True(reporter.IsAlive());

        Assert.True(Engine.Scenes.LoadNow(second));
        Host.Step();

        Assert.Same(reporter, AnalyticsReporter.Instance);
        Assert.True(reporter.IsAlive());
        // Inactive objects are searched too, so a second reporter that was merely switched off
        // would fail here.
        Assert.Same(reporter, Assert.Single(GameObject.FindObjectsOfType<AnalyticsReporter>(includeInactive: true)));
        reporter.ReportStoreOpened();
        Assert.Equal(["""{"event":"store_open"}"""], Lines());
    }

    [Fact]
    public void A_report_object_reports_each_time_it_is_shown_and_nothing_without_a_reporter()
    {
        var shown = new GameObject("ShopWindow");
        // Switched off while the component is added and its string set, so the first showing
        // already has the text to report.
        shown.SetActive(false);
        shown.AddComponent<AnalyticsReportObject>().reportString = "shop_window";

        shown.SetActive(true);
        shown.SetActive(false);
        // One showing without a reporter must not even create the file, and the event is not kept
        // for later: the two lines expected below come from the two later showings.
        Assert.False(File.Exists(JournalPath));

        var reporter = NewReporter();
        shown.SetActive(true);
        shown.SetActive(false);
        shown.SetActive(true);
        Assert.Equal(["""{"event":"shop_window"}""", """{"event":"shop_window"}"""], Lines());

        // The frame after Destroy lets the removal take effect. Instance must then read as null,
        // and one more showing leaves the count at two.
        GameObject.Destroy(reporter.GameObject);
        Host.Step();
        Assert.Null(AnalyticsReporter.Instance);
        shown.SetActive(false);
        shown.SetActive(true);
        Assert.Equal(2, Lines().Length);
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_reports_go_on()
    {
        // A folder where the journal should be: every append fails.
        Directory.CreateDirectory(JournalPath);
        var reporter = NewReporter();

        // These three calls try four lines, as a completed quest with its flag set writes an event
        // and a tracker line. All of them fail, yet a single error may be logged and no exception
        // may reach the test.
        reporter.ReportNewGame();
        reporter.ReportQuestComplete(7, true);
        reporter.ReportDeath(3, 13, 40, true);

        var error = Assert.Single(LogCapture.Errors);
        Assert.StartsWith("Analytics events cannot be written to " + JournalPath + ": ", error, StringComparison.Ordinal);
        Assert.EndsWith(" (further failures are not logged)", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_throwing_tracker_is_logged_and_the_caller_goes_on()
    {
        var sent = new List<string>();
        // The bridge notes the name before it throws, so the list proves the call was made. With a
        // bridge set, no tracker line appears in the journal.
        AnalyticsJournal.Current.TrackerBridge = name =>
        {
            sent.Add(name);
            throw new InvalidOperationException("tracker offline");
        };
        var reporter = NewReporter();

        reporter.ReportQuestComplete(7, true);
        reporter.ReportCraft(301, true);
        // A quest start never reaches the tracker, even with its flag set. That leaves two names
        // sent and two errors, but three event lines.
        reporter.ReportQuestStart(8, true);

        Assert.Equal(["quest_done_7", "crafted_item_301"], sent);
        Assert.Equal(["""{"event":"quest_done_7"}""", """{"event":"crafted_item_301"}""", """{"event":"quest_start_8"}"""], Lines());
        var errors = LogCapture.Errors.ToList();
        // Tracker failures are logged one by one, unlike failed journal writes, which are logged
        // once.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("The event tracker failed on \"quest_done_7\": System.InvalidOperationException: tracker offline", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("The event tracker failed on \"crafted_item_301\": System.InvalidOperationException: tracker offline", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_tracker_sample_and_the_push_start_up_write_marked_lines_on_their_first_frame()
    {
        new GameObject("TrackerSample").AddComponent<QuorselTrackingSDKExample>();
        var push = new GameObject("Push");
        push.SetActive(false);
        push.AddComponent<PushNotificationsInit>().appId = "tidewrack-desktop";
        push.SetActive(true);
        // Adding and activating the components writes nothing by itself; the lines come with the
        // frames stepped next, the tracker's before the push one.
        Assert.Empty(Lines());

        Host.Step(3);

        Assert.Equal(
            ["""{"tracker":"levelFinished42"}""", """{"push":"init","appId":"tidewrack-desktop","inFocus":"notification"}"""],
            Lines());
    }
}
