namespace Tidewrack.Game.Services;

/// <summary>The bridge to the maker's event tracker: one event name per call. The call has no guard of its own;
/// callers that must go on whatever the tracker does guard it.</summary>
public static class QuorselTrackingSDK
{
    public static void SendEvent(string name)
    {
        var journal = AnalyticsJournal.Current;
        journal.Deliver(journal.TrackerBridge, "tracker", name);
    }
}
