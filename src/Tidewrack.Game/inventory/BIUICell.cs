using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>One cell of a grid. It shows the live slot record it points at (or the grid's empty record).
/// The toolkit's pointer events reach the cell's handlers directly: tap, press, release, start of a drag.</summary>
public class BIUICell : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler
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

    private void UpdateIconTile(BIItem item)
    {
        var tile = item.id != 0 && item.cellSprite == null;
        if (iconTileImage != null)
        {
            iconTileImage.GameObject.SetActive(tile);
            iconTileImage.Color = TileColor(item.id);
        }

        if (iconInitialText != null)
        {
            iconInitialText.Value = tile ? Initial(item) : "";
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

    public void PointerDown()
    {
        if (showSmallInfoOnHold && Item.count > 0)
        {
            StartRoutine(ShowInfoRoutine);
        }
    }

    public void PointerUp() => StopHold();

    /// <summary>A drag ends the hold for information.</summary>
    public void BeginDrag() => StopHold();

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
