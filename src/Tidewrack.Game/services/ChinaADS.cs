using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Services;

/// <summary>The advert component of the edition that shows adverts: it remembers what the pending rewarded video pays
/// and calls the SDK. The first one created stays; no scene of this build holds one. Every SDK call is guarded: a
/// failure is logged and play goes on.</summary>
public class ChinaADS : Component
{
    /// <summary>The interstitial shown by chance, after a death.</summary>
    public const int ChanceInterstitialPlacement = 4;

    public static ChinaADS? instance;

    /// <summary>What the pending video pays: −1 currency, an item id above 0 that item.</summary>
    public int rewardItemId;

    /// <summary>How much it pays; 0 is nothing pending.</summary>
    public int rewardItemCount;

    /// <summary>A reward paid later; nothing sets it.</summary>
    public CGameManager.RewardDelegate? rewardLater;

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The night is over: the SDK's mission of that day begins.</summary>
    public void Log_NightEnds(int day) => Guarded(static d => PlimoGameSdk.OnBegin(Day(d)), day);

    /// <summary>The player died on that day.</summary>
    public void Log_PlayerDeath(int day) => Guarded(static d => PlimoGameSdk.OnFailed(Day(d), "fail"), day);

    /// <summary>Clears the pending reward and shows the chance interstitial when a draw of 0–9 is above the chance.</summary>
    public void ShowVideoAd_AnyChest(int chanceOutOf10)
    {
        rewardItemId = -1;
        rewardItemCount = 0;
        if (chanceOutOf10 < Rand.Range(0, 10))
        {
            Guarded(static p => PlimoGameSdk.ShowInsertAd(p), ChanceInterstitialPlacement);
        }
    }

    /// <summary>A watched video pays what is pending (currency or an item), else the later reward; the pending
    /// reward stays.</summary>
    public void RewardForVideoADS()
    {
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        if (rewardItemId == -1 && rewardItemCount > 0)
        {
            hub?.RewardWithCrystalls(rewardItemCount);
        }
        else if (rewardItemId > 0 && rewardItemCount > 0)
        {
            hub?.RewardWithItem(rewardItemId, rewardItemCount);
        }
        else
        {
            rewardLater?.Invoke();
        }
    }

    /// <summary>A failed video with something pending shows the advert-failure panel.</summary>
    public void VideoADSFail()
    {
        if ((rewardItemCount > 0 || rewardLater != null) && CGameManager.HasManager)
        {
            CGameManager.manager!.FailedVideoADS();
        }
    }

    private static string Day(int day) => day.ToString(CultureInfo.InvariantCulture);

    private static void Guarded(Action<int> call, int value)
    {
        try
        {
            call(value);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The advert SDK failed");
        }
    }
}
