using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Drives the inventory actions scene with a scripted finger, frame by frame, as a player's hand would:
/// opens the backpack page, drags the wood onto the quick bar and holds it there, swaps two stacks, splits the
/// stone, holds a cell for its small panel and reads the panel in another language. Each step is counted in
/// frames, so a run of N frames always ends at the same point; the steps' frames go to the log.</summary>
public class CInventoryActionsDemo : Component
{
    public CPlayerInventoryScreen? screen;
    public BIUIItemContainer? quickbar;
    public RectTransform? splitAccept;

    /// <summary>The backpack's slots at the start.</summary>
    public BIITemShort[] backpack = Array.Empty<BIITemShort>();

    public int settleFrames = 10;
    public int glideFrames = 16;
    public int holdGhostFrames = 60;
    public int holdSplitFrames = 60;
    public int pauseFrames = 12;
    public int holdInfoFrames = 40;
    public TextAutoTranslateLanguageTag firstLanguage = TextAutoTranslateLanguageTag.EN;
    public TextAutoTranslateLanguageTag lastLanguage = TextAutoTranslateLanguageTag.RU;

    /// <summary>Backpack cells: the stack dragged onto the quick bar, the two swapped, the one split, the one held.</summary>
    public int dragCell = 6;
    public int quickbarCell = 4;
    public int swapFrom = 1;
    public int swapTo = 2;
    public int splitCell;
    public int holdCell = 1;

    /// <summary>Set once the script has run to its end.</summary>
    public bool done;

    [NotCopied]
    private ScriptedFinger? finger;

    private int frame;

    private ScriptedFinger Finger => finger ??= ScriptedFinger.Of(Tidewrack.Engine.Engine.Current);

    protected override void OnStart() => StartRoutine(Run());

    protected override void OnUpdate() => frame++;

    private BIUIItemContainer? Backpack => screen.IsAlive() ? screen.backpackGrid : null;

    private IEnumerator Run()
    {
        yield return Frames(settleFrames);
        SwitchLanguage(firstLanguage);
        OpenBackpack();
        yield return Frames(settleFrames);
        var grid = Backpack;
        if (!grid.IsAlive() || !quickbar.IsAlive() || screen == null)
        {
            Log.Error("InventoryActions: the scene needs the player's inventory screen and quick bar.");
            yield break;
        }

        Step("the wood is dragged onto the quick bar");
        yield return Drag(Cell(grid, dragCell), Cell(quickbar, quickbarCell), holdGhostFrames, "the ghost is over the quick bar");
        yield return Frames(pauseFrames);

        Step("two stacks are swapped");
        yield return Drag(Cell(grid, swapFrom), Cell(grid, swapTo), 0, null);
        yield return Frames(pauseFrames);

        Step("the stone is split");
        yield return Tap(Cell(grid, splitCell));
        OpenSplitter(grid);
        Step("the split dialog is open");
        yield return Frames(holdSplitFrames);
        yield return Tap(Centre(splitAccept));

        yield return Frames(pauseFrames);

        Step("a cell is held");
        Finger.Press(Cell(grid, holdCell));
        var hold = screen.holdInfo;
        var waited = 0;
        while (hold.IsAlive() && !hold.GameObject.ActiveSelf && waited++ < 300)
        {
            yield return null;
        }

        Step("the small panel shows the held item");
        yield return Frames(holdInfoFrames);
        Finger.Lift();
        yield return Frames(pauseFrames);

        SwitchLanguage(lastLanguage);

        // Past the double-tap time, or the tap would eat the berries instead of showing them.
        yield return new WaitSeconds(0.6f);
        yield return Tap(Cell(grid, holdCell));
        Step("the information panel is in the other language");
        done = true;
    }

    private void Step(string what) => Log.Info("InventoryActions: frame " + frame.ToString(CultureInfo.InvariantCulture) + ": " + what);

    private static IEnumerator Frames(int count) => ScriptedFinger.Frames(count);

    private IEnumerator Tap(Vector2 at) => Finger.Tap(at);

    /// <summary>Down on <paramref name="from"/>, a glide to <paramref name="to"/>, a pause there, and up.</summary>
    private IEnumerator Drag(Vector2 from, Vector2 to, int holdFrames, string? holding)
    {
        Finger.Press(from);
        yield return null;
        for (var i = 1; i <= glideFrames; i++)
        {
            Finger.MoveTo(Vector2.Lerp(from, to, i / (float)glideFrames));
            yield return null;
        }

        if (holding != null)
        {
            Step(holding);
        }

        yield return Frames(holdFrames);
        Finger.Lift();
        yield return null;
        yield return null;
    }

    private static Vector2 Cell(BIUIItemContainer grid, int position) =>
        grid.cells != null && position < grid.cells.Length ? Centre(grid.cells[position].GetComponent<RectTransform>()) : Vector2.Zero;

    private static Vector2 Centre(RectTransform? rect) => rect?.ScreenRect?.Center ?? Vector2.Zero;

    /// <summary>What opening the backpack will do: the screen's pages and the tab, over the scene's backpack.</summary>
    private void OpenBackpack()
    {
        var inventory = screen.IsAlive() ? screen.Inventory : null;
        var database = CGameManager.HasManager ? CGameManager.manager!.objectsCollection : null;
        if (inventory.IsAlive() && inventory.inventoryBackpack.IsAlive() && database.IsAlive())
        {
            var slots = inventory.inventoryBackpack.Content;
            for (var i = 0; i < slots.Length; i++)
            {
                slots[i].Clear();
                if (i < backpack.Length && backpack[i] != null && backpack[i].id != 0 && database.FillItemParameters(backpack[i].id, slots[i]))
                {
                    slots[i].count = backpack[i].count;
                }
            }
        }

        foreach (var page in new[] { screen?.screen, screen?.backpackPage, screen?.backpackInfo, screen?.tabBar?.GameObject })
        {
            if (page.IsAlive())
            {
                page.SetActive(true);
            }
        }

        if (screen?.tabBar != null && screen.tabBar.IsAlive())
        {
            screen.tabBar.Activate(EUIInventoryMenuButtonTypes.backpack);
        }

        if (inventory.IsAlive() && inventory.inventoryBackpack.IsAlive())
        {
            inventory.inventoryBackpack.UpdateUI();
        }
    }

    /// <summary>What the split button will do: the dialog over the selected backpack stack.</summary>
    private void OpenSplitter(BIUIItemContainer grid)
    {
        var splitter = screen?.splitter;
        var stack = grid.itemContainer.IsAlive() ? grid.itemContainer.GetSelectedItem() : null;
        if (splitter.IsAlive() && stack != null && stack.count > 1)
        {
            splitter.GameObject.SetActive(true);
            splitter.Setup(stack, grid.itemContainer!);
        }
    }

    /// <summary>The items, the screen's labels and the tab caption in another language.</summary>
    private void SwitchLanguage(TextAutoTranslateLanguageTag language)
    {
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        if (hub == null)
        {
            return;
        }

        hub.currentLanguage = language;
        if (hub.objectsCollection.IsAlive())
        {
            hub.objectsCollection.TranslateItems();
        }

        var inventory = screen?.Inventory;
        if (inventory.IsAlive())
        {
            foreach (var container in inventory.GetComponentsInChildren<BITemContainer>(true))
            {
                container.FixContentDataProblems();
                container.RefreshGrids();
            }
        }

        if (screen.IsAlive())
        {
            foreach (var label in screen.GetComponentsInChildren<TextAutoTranslate>(true))
            {
                label.UpdateTexts();
            }

            if (screen.tabBar.IsAlive())
            {
                screen.tabBar.UpdateDescriptionText(EUIInventoryMenuButtonTypes.backpack);
            }
        }
    }
}
