using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Drives the grid test scenes: once the scene has run a frame it refills the grid (as the inventory
/// does when it opens a page, so the slots show the translated items), selects a cell and makes a bubble
/// say a line of the text database in a fixed language, or the selected item's name and description in the
/// game's language.</summary>
public class CInventoryGridDemo : Component
{
    public BIUIItemContainer? grid;
    public int selectCell = -1;
    public CSpeech? speech;
    public CTranslationsDB? texts;
    public int lineId;
    public TextAutoTranslateLanguageTag language = TextAutoTranslateLanguageTag.RU;

    /// <summary>The bubble names the selected item instead of saying the line.</summary>
    public bool sayItemOfSelectedCell;

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return null;
        if (grid.IsAlive())
        {
            grid.LoadContainerContents();
            if (selectCell >= 0)
            {
                grid.DeselectOther(selectCell);
            }
        }

        if (sayItemOfSelectedCell && speech.IsAlive() && grid.IsAlive() && grid.cells is { } cells && selectCell >= 0 && selectCell < cells.Length)
        {
            var item = cells[selectCell].cellItem;
            speech.ShowText(item == null ? "" : item.localizedName + " — " + item.localizedDescription, false);
        }
        else if (speech.IsAlive() && texts.IsAlive())
        {
            speech.ShowText(texts.GetTranslationFor(lineId, language)?.name ?? "", false);
        }
    }
}
