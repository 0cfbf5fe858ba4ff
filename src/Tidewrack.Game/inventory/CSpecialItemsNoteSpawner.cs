using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Spawns a note whose text is an interface text in the language current at spawn time.</summary>
public class CSpecialItemsNoteSpawner : CSpecialItemsSpawner
{
    public int noteTranslation;

    public override void CorrectItem(BIItem newItem)
    {
        var translations = CGameManager.HasManager ? CGameManager.manager!.translations : null;
        if (translations.IsAlive())
        {
            newItem.textNote = translations.GetTranslationNameFor(noteTranslation);
        }
    }
}
