using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>One cell of a grid. It shows the live slot record it points at (or the grid's empty record).
/// The toolkit's pointer events reach the cell's handlers directly: tap, press, release, and the three steps of
/// a drag (begin on the source cell, drop on the cell under the pointer, end on the source cell).</summary>
public class BIUICell : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDropHandler, IEndDragHandler
{
    public const string ShowInfoRoutine = nameof(ShowInfoAboutItem);

    /// <summary>Taps closer than this are one tap, further than the upper bound two.</summary>
    public const float DoubleTapMin = 0.1f;

    public const float DoubleTapMax = 0.5f;

    public const float HoldSeconds = 0.8f;

    public Image? selectionImage;
    public Image? contentsImage;
    public Image? healthBarImage;
    public GameObject? brokenImageObject;
    public Text? counterText;
    public Sprite? defaultContentSprite;
    public Sprite? selectionOnSprite;
    public Sprite? selectionOffSprite;
    public BIUIDrag? dragCell;
    public BIItem? cellItem;
    public int cellId;
    public int cellIdAlt;
    public BIUIItemContainer? container;
    public bool isDragAllowed = true;
    public bool isSelectionAllowed = true;
    public bool isQuestMoveAllowed;
    public Color normalColor = Color.White;
    public Color highlightColor = Color.White;
    public bool showSmallInfoOnHold = true;
    public bool showInfoWithoutButtons;
    public float lastSelectTime;
    public bool doneDouble;

    /// <summary>Stand-in picture for an item without an icon: a tile coloured from the item id with its initial.
    /// A template without these shows the pictures alone.</summary>
    public Image? iconTileImage;
    public Text? iconInitialText;

    private BIItem Item => cellItem ?? container?.clearItem ?? new BIItem();

    protected override void OnCreate()
    {
        if (selectionImage != null)
        {
            selectionImage.Sprite = selectionOffSprite;
        }
    }

    public void Highlight(bool on)
    {
        if (contentsImage != null)
        {
            contentsImage.Color = on ? highlightColor : normalColor;
        }
    }

    /// <summary>Stacks of 2 up to 999 show their count; single items, recipes and empty slots show none.</summary>
    public void UpdateCounterText()
    {
        if (counterText != null)
        {
            counterText.Value = CounterFor(Item);
        }

        UpdateHealthBar();
    }

    public static string CounterFor(BIItem item) =>
        item.count > 0 && item.stackMaxSize >= 2 && item.stackMaxSize < 1000
            ? item.count.ToString(CultureInfo.InvariantCulture)
            : "";

    public void UpdateHealthBar()
    {
        if (healthBarImage == null)
        {
            return;
        }

        var item = Item;
        var shown = item.id != 0 && item.durability != 0f && item.durabilityCurrent != 0f;
        healthBarImage.GameObject.SetActive(shown);
        if (shown)
        {
            healthBarImage.FillAmount = item.durabilityCurrent / item.durability;
        }

        if (brokenImageObject.IsAlive())
        {
            brokenImageObject.SetActive(item.id > 0 && item.durability > 0f && item.durabilityCurrent <= 0f);
        }
    }

    public void SetContentSprite()
    {
        var item = Item;
        if (item.cellSprite == null)
        {
            if (contentsImage != null)
            {
                contentsImage.Sprite = defaultContentSprite;
            }
        }
        else
        {
            UpdateHealthBar();
            if (contentsImage != null)
            {
                contentsImage.Sprite = item.cellSprite;
            }
        }

        UpdateIconTile(item);
    }

    private void UpdateIconTile(BIItem item) => ShowIconTile(iconTileImage, iconInitialText, item);

    /// <summary>The stand-in picture of an item: a tile in its colour with its initial, none for an empty slot.</summary>
    public static void ShowIconTile(Image? tileImage, Text? initialText, BIItem item)
    {
        var tile = item.id != 0 && item.cellSprite == null;
        if (tileImage != null)
        {
            tileImage.GameObject.SetActive(tile);
            tileImage.Color = TileColor(item.id);
        }

        if (initialText != null)
        {
            initialText.Value = tile ? Initial(item) : "";
        }
    }

    /// <summary>A steady colour per id, bright enough for a dark initial.</summary>
    public static Color TileColor(int id)
    {
        var hash = (uint)id * 2654435761u;
        return new Color(
            0.35f + (((hash >> 0) & 0xFF) / 255f * 0.6f),
            0.35f + (((hash >> 8) & 0xFF) / 255f * 0.6f),
            0.35f + (((hash >> 16) & 0xFF) / 255f * 0.6f));
    }

    private static string Initial(BIItem item)
    {
        var name = !string.IsNullOrWhiteSpace(item.localizedName) ? item.localizedName : item.name;
        return string.IsNullOrWhiteSpace(name)
            ? item.id.ToString(CultureInfo.InvariantCulture)
            : char.ToUpperInvariant(name.TrimStart()[0]).ToString();
    }

    /// <summary>A tap: a second tap on the same cell between 0.1 s and 0.5 s after the first is a double tap,
    /// which acts first; the cell is then selected (again).</summary>
    public void Select()
    {
        if (!isSelectionAllowed)
        {
            return;
        }

        var now = Time.TimeSinceLevelLoad;
        var since = now - lastSelectTime;
        if (!doneDouble && since < DoubleTapMax && since > DoubleTapMin && container.IsAlive())
        {
            container.DoubleClickedCell(cellIdAlt);
        }

        lastSelectTime = now;
        if (selectionImage != null)
        {
            selectionImage.Sprite = selectionOnSprite;
        }

        if (container.IsAlive())
        {
            container.DeselectOther(cellId);
        }
    }

    public void SelectVisual()
    {
        if (isSelectionAllowed && selectionImage != null)
        {
            selectionImage.Sprite = selectionOnSprite;
        }
    }

    public void Deselect()
    {
        if (selectionImage != null)
        {
            selectionImage.Sprite = selectionOffSprite;
        }
    }

    /// <summary>Whether the frame shows the selected picture.</summary>
    public bool IsSelectedVisual => selectionImage != null && selectionOnSprite != null && ReferenceEquals(selectionImage.Sprite, selectionOnSprite);

    public void OnPointerClick(PointerEventData eventData) => Select();

    public void OnPointerDown(PointerEventData eventData) => PointerDown();

    public void OnPointerUp(PointerEventData eventData) => PointerUp();

    public void OnBeginDrag(PointerEventData eventData) => BeginDrag();

    public void OnDrop(PointerEventData eventData) => Drop();

    public void OnEndDrag(PointerEventData eventData) => EndDrag();

    public void PointerDown()
    {
        if (showSmallInfoOnHold && Item.count > 0)
        {
            StartRoutine(ShowInfoRoutine);
        }
    }

    public void PointerUp() => StopHold();

    private BIUIDrag? Ghost => dragCell.IsAlive() ? dragCell : null;

    /// <summary>Takes the cell's units out of its container into the ghost. A drag also ends the hold for
    /// information.</summary>
    public void BeginDrag()
    {
        StopHold();
        var ghost = Ghost;
        if (!isDragAllowed || ghost == null || ghost.IsShown)
        {
            return;
        }

        // A ghost left carrying by an earlier drag gives its units back before it takes new ones.
        ghost.ReturnCarried();
        ghost.Show();
        var taken = new BIItem(Item);
        var source = container.IsAlive() ? container.itemContainer : null;
        if (taken.count == 0 || source == null || !source.TakeItem(taken, cellIdAlt))
        {
            ghost.Hide();
            return;
        }

        ghost.DraggedFrom(this);
        ghost.StoreItem(taken, container);
    }

    /// <summary>The drag was released over this cell: merge, swap or place the carried units here.</summary>
    public void Drop()
    {
        var ghost = Ghost;
        if (!isDragAllowed || ghost == null || !ghost.IsShown || !container.IsAlive())
        {
            return;
        }

        var target = container.itemContainer;
        if (!target.IsAlive() || !target.isStorageOfItemsAllowed)
        {
            // The end of the drag brings the units home.
            var inventory = CGameManager.HasManager ? CGameManager.manager!.playerInventory : null;
            if (inventory.IsAlive())
            {
                inventory.ActionCancelledSound();
            }

            return;
        }

        var carried = ghost.GetItem();
        var here = Item;
        if (carried.itemType == EBIItemType.Quest && isQuestMoveAllowed)
        {
            ghost.MoveItemBack();
        }
        else if (here.count > 0 && here.id == carried.id && here.count + carried.count <= here.stackMaxSize)
        {
            target.PutItem(carried, out _, false, false);
            PlaceRestBack(ghost);
        }
        else if (here.count > 0)
        {
            var former = new BIItem(carried);
            if (target.SwapItem(former, cellIdAlt))
            {
                ghost.StoreItem(former, ghost.containerFrom);
                ghost.MoveItemBack();
            }
        }
        else
        {
            target.PutItem(carried, cellIdAlt);
            PlaceRestBack(ghost);
        }

        ghost.Hide();
        UpdateHealthBar();
        target.UpdateUI();
        target.UpdateSelection();
        Select();
    }

    private static void PlaceRestBack(BIUIDrag ghost)
    {
        if (ghost.IsCarrying)
        {
            ghost.MoveItemBack();
        }
        else
        {
            ghost.Clear();
        }
    }

    /// <summary>The end of a drag begun on this cell: what the ghost still carries goes back into this cell's
    /// slot (whatever <see cref="isDragAllowed"/> says by now), then the grid redraws.</summary>
    public void EndDrag()
    {
        var ghost = Ghost;
        var ownDrag = ghost != null && ReferenceEquals(ghost.SourceCell, this);
        if (!isDragAllowed && !ownDrag)
        {
            return;
        }

        var source = container.IsAlive() ? container.itemContainer : null;
        if (ownDrag)
        {
            if (ghost!.IsCarrying && source.IsAlive())
            {
                source.PutItem(ghost.GetItem(), cellIdAlt);
                Select();
            }

            ghost.ReturnCarried();
        }

        if (ghost != null)
        {
            ghost.Hide();
        }

        UpdateHealthBar();
        if (source.IsAlive())
        {
            source.UpdateUI();
            source.UpdateSelection();
        }
    }

    private void StopHold()
    {
        if (!showSmallInfoOnHold)
        {
            return;
        }

        StopRoutine(ShowInfoRoutine);
        var panel = SmallInfoPanel();
        if (panel != null)
        {
            panel.GameObject.SetActive(false);
        }
    }

    private static BISimpleSelectionInfo? SmallInfoPanel()
    {
        var panel = CGameManager.HasManager ? CGameManager.manager!.uiSmallSelectionItemInfo : null;
        return panel.IsAlive() ? panel : null;
    }

    /// <summary>After a hold of 0.8 s the small information panel shows the item above the cell.</summary>
    public IEnumerator ShowInfoAboutItem()
    {
        yield return new WaitSeconds(HoldSeconds);
        var panel = SmallInfoPanel();
        if (panel == null)
        {
            yield break;
        }

        panel.GameObject.SetActive(true);
        panel.Transform.SetPositionAndRotation(Transform.Position + new Vector3(0f, 80f, 0f), Quaternion.Identity);
        panel.SelectedCellWithItem(Item, showInfoWithoutButtons);
    }
}
