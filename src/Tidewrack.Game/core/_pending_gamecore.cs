/*
 * Gives the game a static hub holding shared scene references and the language in force, plus a
 * thin entry to the sound system. The hub registers itself on creation, reads the stored language
 * on start, and withdraws on destruction. Code that reads currentLanguage before the hub's start
 * therefore sees the field's initial value.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Core;

// Temporary stand-ins until the hub and the sound registry land on main; deleted then.
[ExecutionOrder(-1000)]
public class CGameManager : Component
{
    public const string ObjectName = "GAMEMANAGER";
    public const string LanguageKey = "Language";
    public static CGameManager? manager;
    public GameObject? playerCamera;
    public CPlayerInventory? playerInventory;
    public CDayNightCycle? dayNightCycle;
    public BIItemCollection? objectsCollection;
    public CSpeech? speechPlayer;
    public BISimpleSelectionInfo? uiSmallSelectionItemInfo;
    public TextAutoTranslateLanguageTag currentLanguage;
    public BIItemCollectionTranslations? translations;

    public static bool HasManager => manager.IsAlive();

    protected override void OnCreate() => manager = this;

    protected override void OnStart()
    {
        // With nothing stored the text is "RU", so RU is chosen; a stored text such as "FR" fails
        // to parse and leaves currentLanguage as it was.
        if (TryParseLanguage(Settings.GetString(LanguageKey, "RU"), out var language))
        {
            currentLanguage = language;
        }
    }

    protected override void OnDestroy()
    {
        // A newer hub may already have taken the field, and it must not be cleared by the older
        // one's end.
        if (ReferenceEquals(manager, this))
        {
            manager = null;
        }
    }

    /// <summary>
    /// Matches exactly, so "en" fails; on failure the out value is EN, which only the returned
    /// false tells apart from a real "EN".
    /// </summary>
    public static bool TryParseLanguage(string? stored, out TextAutoTranslateLanguageTag language)
    {
        switch (stored)
        {
            case "EN":
                language = TextAutoTranslateLanguageTag.EN;
                return true;
            case "RU":
                language = TextAutoTranslateLanguageTag.RU;
                return true;
            case "CN":
                language = TextAutoTranslateLanguageTag.CN;
                return true;
            default:
                language = default;
                return false;
        }
    }
}

public static class SoundInstanceRegistry
{
    public static SoundInstance CreateInstance(string path) => SoundSystem.Current.CreateInstance(path ?? "");
}

public class CProgressBar : Component
{
}
