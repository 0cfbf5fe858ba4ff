using Tidewrack.Engine;

namespace Tidewrack.Game.Services;

/// <summary>Reports its configured event each time its object is shown, when the game has a reporter.</summary>
public class AnalyticsReportObject : Component
{
    /// <summary>The event name sent.</summary>
    public string reportString = "";

    protected override void OnEnable()
    {
        var reporter = AnalyticsReporter.Instance;
        if (reporter.IsAlive())
        {
            reporter.Report(reportString);
        }
    }
}
