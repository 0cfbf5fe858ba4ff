using System.Collections;
using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Player;

/// <summary>A small HUD button that trades its icon for one rounded statistic for 1.5 s after each press. The
/// clock button only trades icon and text: its text is whatever the clock put there.</summary>
public class CLoadStatsOnButton : Component
{
    public const float ShowSeconds = 1.5f;

    public GameObject? imageObject;
    public Text? statsText;
    public GameObject? textObject;
    public ELoadStatsOnButtonType type;
    public CGameManager? gameManager;

    private readonly WaitSeconds showWait = new(ShowSeconds);

    [NotCopied]
    private Routine? pendingReturn;

    protected override void OnCreate()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        gameManager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
    }

    /// <summary>Bound to the button's press. A press while the number shows renews it and its 1.5 s.</summary>
    public void Show()
    {
        var stats = gameManager.IsAlive() ? gameManager.playerStats : CGameManager.HasManager ? CGameManager.manager!.playerStats : null;
        if (type != ELoadStatsOnButtonType.clock && stats.IsAlive() && statsText.IsAlive())
        {
            var p = stats.parameters;
            var value = type switch
            {
                ELoadStatsOnButtonType.health => p.healthCurrent,
                ELoadStatsOnButtonType.food => p.foodCurrent,
                _ => p.waterCurrent,
            };
            statsText.Value = MathX.RoundToInt(value).ToString(CultureInfo.InvariantCulture);
        }

        if (imageObject.IsAlive())
        {
            imageObject.SetActive(false);
        }

        if (textObject.IsAlive())
        {
            textObject.SetActive(true);
        }

        StopRoutine(pendingReturn);
        pendingReturn = StartRoutine(BackToIcon());
    }

    private IEnumerator BackToIcon()
    {
        yield return showWait;
        if (imageObject.IsAlive())
        {
            imageObject.SetActive(true);
        }

        if (textObject.IsAlive())
        {
            textObject.SetActive(false);
        }

        pendingReturn = null;
    }
}
