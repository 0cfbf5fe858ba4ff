using System.Globalization;
using Tidewrack.Engine;

namespace Tidewrack.Game.Services;

/// <summary>A sample for the tracker bridge: sends "levelFinished42" on its first frame.</summary>
public class QuorselTrackingSDKExample : Component
{
    protected override void OnStart() => QuorselTrackingSDK.SendEvent("levelFinished" + 42.ToString(CultureInfo.InvariantCulture));
}
