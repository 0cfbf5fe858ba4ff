namespace Tidewrack.Game.Services;

/// <summary>The bridge to the advert and statistics SDK of the edition that shows adverts. This build has no such
/// SDK: each call goes to the journal's <see cref="AnalyticsJournal.AdvertBridge"/> when one is set, else it is
/// written as an {"sdk":...} line. The calls have no guard of their own; the advert component guards them.</summary>
public static class PlimoGameSdk
{
    /// <summary>An interstitial advert of that placement.</summary>
    public static void ShowInsertAd(int placement) => Call("showInsertAd " + placement.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A mission (a game day) begins, for the SDK's statistics.</summary>
    public static void OnBegin(string missionId) => Call("onBegin " + missionId);

    /// <summary>A mission ends badly: "fail" at death, "exit" on leaving to the menu.</summary>
    public static void OnFailed(string missionId, string cause) => Call("onFailed " + missionId + " " + cause);

    private static void Call(string call)
    {
        var journal = AnalyticsJournal.Current;
        journal.Deliver(journal.AdvertBridge, "sdk", call);
    }
}
