using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>A new random line in the current language every 0.2 s while shown. The language is the hub's, or the
/// stored "Language" where no game scene runs (the loading scenes).</summary>
public class CLoadingTextsShower : Component
{
    public const float LineSeconds = 0.2f;

    public Text? textMesh;

    /// <summary>Russian lines.</summary>
    public List<string> loadingTexts = new();
    public List<string> loadingTexts_EN = new();
    public List<string> loadingTexts_CN = new();

    private static readonly WaitSeconds LineWait = new(LineSeconds);

    [NotCopied] private Routine? lines;

    protected override void OnEnable() => lines = StartRoutine(ShowLines());

    protected override void OnDisable()
    {
        StopRoutine(lines);
        lines = null;
    }

    private IEnumerator ShowLines()
    {
        while (true)
        {
            yield return LineWait;
            ShowLine();
        }
    }

    /// <summary>Any line of the language's list, first to last; an empty list leaves the label as it is.</summary>
    public void ShowLine()
    {
        if (textMesh == null)
        {
            return;
        }

        var list = LinesFor(Language);
        if (list == null || list.Count == 0)
        {
            return;
        }

        textMesh.Value = list[Rand.Range(0, list.Count)] ?? "";
    }

    public static TextAutoTranslateLanguageTag Language =>
        CGameManager.HasManager ? CGameManager.manager!.currentLanguage : CGameManager.StoredLanguage(TextAutoTranslateLanguageTag.RU);

    private List<string>? LinesFor(TextAutoTranslateLanguageTag language) => language switch
    {
        TextAutoTranslateLanguageTag.EN => loadingTexts_EN,
        TextAutoTranslateLanguageTag.CN => loadingTexts_CN,
        _ => loadingTexts,
    };
}
