using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>One loading tip: its text (or the text of <see cref="translationID"/>) and a model shown with it.</summary>
public sealed class CLoadingTooltipTextAndModel
{
    public string toolTipText = "";

    /// <summary>The tip's text in the translations; 0 or less keeps <see cref="toolTipText"/>.</summary>
    public int translationID = -1;

    public GameObject? obj;
}
