using Tidewrack.Engine;

namespace Tidewrack.Game.Services;

/// <summary>Starts the push-notification client on its first frame with the game's id; opened notifications need
/// no handling, and those that arrive while the game is in front show as ordinary notifications.</summary>
public class PushNotificationsInit : Component
{
    /// <summary>The push service's id of this game.</summary>
    public string appId = "";

    protected override void OnStart() => AnalyticsJournal.Current.WritePushInit(appId);
}
