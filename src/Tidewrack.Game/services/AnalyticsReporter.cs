using Tidewrack.Engine;

namespace Tidewrack.Game.Services;

/// <summary>Stand-in for the analytics reporter until its subsystem is built: it only remembers the events it was
/// asked to send, so generation and tests can see them.</summary>
public class AnalyticsReporter : Component
{
    public static AnalyticsReporter? instance;

    [NotCopied]
    public readonly List<string> reported = new();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void ReportNewGame() => reported.Add("NewGame");

    public void ReportSkinSelected(int skin) => reported.Add("SkinSelected " + skin.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
