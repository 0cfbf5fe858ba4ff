using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Holds a scene text in every language and puts the current language's one on its label,
/// or only keeps it in <see cref="currentTranslation"/> for other components to read.</summary>
public class TextAutoTranslate : Component
{
    public bool OnlyKeepTranslation;

    /// <summary>A label in the 3D world (a text on a world-space canvas).</summary>
    public Text? textMesh;
    public Text? textComponent;
    public Text? richTextComponent;
    public TextAutoTranslatePair[] translations = Array.Empty<TextAutoTranslatePair>();
    public string currentTranslation = "";
    private TextAutoTranslateLanguageTag currentLanguage;

    /// <summary>The hub's language in the game scene, the stored one elsewhere.</summary>
    public TextAutoTranslateLanguageTag Language => CGameManager.HasManager ? CGameManager.manager!.currentLanguage : currentLanguage;

    protected override void OnCreate()
    {
        if (!CGameManager.HasManager)
        {
            currentLanguage = CGameManager.StoredLanguage(currentLanguage);
        }

        var pair = PairFor(Language);
        if (pair != null)
        {
            currentTranslation = pair.text;
        }
    }

    protected override void OnStart()
    {
        UpdateTexts();
        if (OnlyKeepTranslation)
        {
            return;
        }

        if (textComponent == null && richTextComponent == null)
        {
            textComponent = GetComponent<Text>();
        }

        // Without a text for the language the label keeps what the scene gave it.
        if (PairFor(Language) == null)
        {
            return;
        }

        var label = textComponent ?? richTextComponent ?? textMesh;
        if (label != null)
        {
            label.Value = currentTranslation;
        }
    }

    /// <summary>Puts the text of the language in force on the interface labels (not the 3D one).</summary>
    public void UpdateTexts()
    {
        var pair = PairFor(Language);
        if (pair == null)
        {
            return;
        }

        if (textComponent != null)
        {
            textComponent.Value = pair.text;
        }

        if (richTextComponent != null)
        {
            richTextComponent.Value = pair.text;
        }

        currentTranslation = pair.text;
    }

    /// <summary>Without a hub, takes the stored language again and shows its text: the menu's language buttons
    /// refresh the open menu this way.</summary>
    public void RefreshLanguage()
    {
        if (!CGameManager.HasManager)
        {
            currentLanguage = CGameManager.StoredLanguage(currentLanguage);
        }

        UpdateTexts();
    }

    /// <summary>The text held for the language; null when there is none.</summary>
    public string? TranslationFor(TextAutoTranslateLanguageTag language) => PairFor(language)?.text;

    private TextAutoTranslatePair? PairFor(TextAutoTranslateLanguageTag language) =>
        translations?.FirstOrDefault(p => p != null && p.languageTag == language);
}
