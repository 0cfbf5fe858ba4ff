using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>One random tip on the loading view, chosen when it starts, with its model when it has one.</summary>
public class CLoadingTooltipText : Component
{
    public Text? textObject;

    /// <summary>A label in the 3D view (a text on a world-space canvas).</summary>
    public Text? textMesh;

    public Transform? objectPlace;
    public BIItemCollectionTranslations? translations;
    public List<CLoadingTooltipTextAndModel> tooltips = new();

    /// <summary>The tip shown, or none.</summary>
    [NotCopied] public CLoadingTooltipTextAndModel? shown;

    protected override void OnStart()
    {
        TranslateTooltips();
        if (tooltips == null || tooltips.Count == 0)
        {
            return;
        }

        shown = tooltips[Rand.Range(0, tooltips.Count)];
        if (shown == null)
        {
            return;
        }

        if (textMesh != null)
        {
            textMesh.Value = shown.toolTipText;
        }

        if (textObject != null)
        {
            textObject.Value = shown.toolTipText;
        }

        if (objectPlace != null && shown.obj.IsAlive())
        {
            GameObject.Instantiate(shown.obj!, objectPlace);
        }
    }

    /// <summary>Tips with a translation id take that text in the current language ("" when it has none).</summary>
    public void TranslateTooltips()
    {
        if (!translations.IsAlive() || tooltips == null)
        {
            return;
        }

        foreach (var tip in tooltips)
        {
            if (tip != null && tip.translationID > 0)
            {
                tip.toolTipText = translations!.GetTranslationNameFor(tip.translationID);
            }
        }
    }
}
