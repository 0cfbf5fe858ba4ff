using System.Globalization;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A bar whose width follows a value, with an optional counter label.</summary>
public class CProgressBar : Component
{
    public RectTransform? progressRect;
    public float rectBaseWidth;
    public float rectBaseHeight;
    public Text? progressCounter;
    public float progressValue = -1f;
    public bool showPercents = true;

    public void SetProgress(float percent) => SetProgress(100f, percent);

    /// <summary>Fills the bar to <paramref name="currentValue"/> of <paramref name="baseValue"/>. A base of 0 (or
    /// any value that gives no number) shows an empty bar at 0 % rather than "NaN %".</summary>
    public void SetProgress(float baseValue, float currentValue)
    {
        var fraction = baseValue != 0f ? currentValue / baseValue : 0f;
        if (!float.IsFinite(fraction))
        {
            fraction = 0f;
        }

        var width = rectBaseWidth * fraction;
        progressValue = 100f * fraction;
        if (progressRect.IsAlive())
        {
            progressRect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
            progressRect.SetSizeWithCurrentAnchors(RectAxis.Vertical, rectBaseHeight);
        }

        if (progressCounter.IsAlive())
        {
            progressCounter.Value = CounterText(showPercents, progressValue, baseValue, currentValue);
        }
    }

    /// <summary>"37.3 %", or "3.0 / 8" with the base in the shortest form.</summary>
    public static string CounterText(bool percents, float progress, float baseValue, float currentValue) => percents
        ? progress.ToString("0.0", CultureInfo.InvariantCulture) + " %"
        : currentValue.ToString("0.0", CultureInfo.InvariantCulture) + " / " + baseValue.ToString(CultureInfo.InvariantCulture);
}
