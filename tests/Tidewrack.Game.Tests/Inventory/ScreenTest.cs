using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests.UI;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The player's inventory with grids of the shipped cell template on a screen-space canvas, one drag
/// ghost for all of them, and a scripted pointer.</summary>
public abstract class ScreenTest : InventoryTest
{
    protected ScreenTest()
    {
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Screen.ResetSize();
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Pointer = new PointerScript(Host);
        var ghost = new GameObject("Ghost");
        ghost.Transform.SetParent(Canvas.Transform, false);
        ghost.AddComponent<RectTransform>().SizeDelta = new Vector2(64, 64);
        Ghost = ghost.AddComponent<BIUIDrag>();

        // Taps closer than 0.5 s to the scene's start would count as the second half of a double tap.
        Host.StepSeconds(1f);
    }

    protected Canvas Canvas { get; }

    protected PointerScript Pointer { get; }

    protected BIUIDrag Ghost { get; }

    /// <summary>A grid of the container with its centre at <paramref name="at"/> (pixels from the screen's centre).</summary>
    protected BIUIItemContainer Grid(BITemContainer container, Vector2 at, int columns = 5, Action<BIUIItemContainer>? configure = null, string name = "Grid", Transform? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent ?? Canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        var rows = (container.Content.Length + columns - 1) / columns;
        rt.SizeDelta = new Vector2(columns * 84, rows * 84);
        rt.AnchoredPosition = at;
        var layout = go.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(80, 80);
        layout.Spacing = new Vector2(4, 4);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = columns;
        var grid = go.AddComponent<BIUIItemContainer>();
        grid.itemContainer = container;
        grid.cellPrefab = Templates.Get("InventoryCell")!.GetComponent<BIUICell>();
        grid.viewportContent = go.Transform;
        grid.dragCell = Ghost;
        container.uiContainer = grid;
        configure?.Invoke(grid);
        go.SetActive(true);

        // The layout places the cells at the next frame's start.
        Host.Step();
        return grid;
    }

    protected static Vector2 CellCentre(BIUIItemContainer grid, int position) =>
        grid.cells![position].GetComponent<RectTransform>()!.ScreenRect!.Value.Center;

    protected void Tap(BIUIItemContainer grid, int position) => Pointer.Click(CellCentre(grid, position));

    /// <summary>Drags from a cell to a screen point, in a few frames, and lets the ghost settle.</summary>
    protected void DragTo(BIUIItemContainer grid, int position, Vector2 to)
    {
        Pointer.Drag(CellCentre(grid, position), to);
        Host.Step();
    }

    protected void DragTo(BIUIItemContainer from, int position, BIUIItemContainer to, int target) =>
        DragTo(from, position, CellCentre(to, target));

    /// <summary>A split dialog with its labels, slider (wired to the dialog) and accept button.</summary>
    protected (BUISplitter Dialog, Button Accept) Splitter()
    {
        var go = new GameObject("SplitDialog");
        go.SetActive(false);
        go.Transform.SetParent(Canvas.Transform, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        var dialog = go.AddComponent<BUISplitter>();
        dialog.itemNameText = Child<Text>(go, "Name");
        dialog.valueAvailableText = Child<Text>(go, "Available");
        dialog.valueDropText = Child<Text>(go, "Moved");
        dialog.slider = Child<Slider>(go, "Slider");
        dialog.slider.OnValueChanged.AddListener(_ => dialog.SliderValueChanged());
        var accept = Child<Button>(go, "Accept");
        accept.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -60);
        accept.GameObject.AddComponent<Image>();
        accept.OnClick.AddListener(dialog.Accept);
        return (dialog, accept);
    }

    protected static T Child<T>(GameObject parent, string name)
        where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(120, 40);
        return go.AddComponent<T>();
    }

    protected void Press(Component widget)
    {
        Host.Step();
        Pointer.Click(widget.GetComponent<RectTransform>()!.ScreenRect!.Value.Center);
    }

    /// <summary>Every unit by item id: in the given containers, in the ghost and lying in the world.</summary>
    protected string Totals(params BITemContainer[] containers)
    {
        var totals = new SortedDictionary<int, int>();
        void Add(int id, int count)
        {
            if (id != 0 && count > 0)
            {
                totals[id] = totals.GetValueOrDefault(id) + count;
            }
        }

        foreach (var slot in containers.SelectMany(c => c.Content))
        {
            Add(slot.id, slot.count);
        }

        if (Ghost.itemStored != null)
        {
            Add(Ghost.itemStored.id, Ghost.itemStored.count);
        }

        foreach (var pickable in Engine.FindObjectsOfType<CPickableItem>())
        {
            Add(pickable.itemId, pickable.itemCount);
        }

        return string.Join(",", totals.Select(t => t.Key + "x" + t.Value));
    }

    /// <summary>What lies in the world: "id x count" per pickable.</summary>
    protected string Pickables() =>
        string.Join(",", Engine.FindObjectsOfType<CPickableItem>().Select(p => p.itemId + "x" + p.itemCount));

    /// <summary>A world model for the item, so what fits nowhere can lie at the player's feet.</summary>
    protected void GiveWorldModel(int id)
    {
        var template = GameObject.CreateTemplate("Pickable" + id);
        template.AddComponent<CPickableItem>();
        Database.GetItemById(id)!.worldRepresentationPrefab = template;
    }

    public override void Dispose()
    {
        Screen.ResetSize();
        base.Dispose();
    }
}
