using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>The screen's one drag ghost, shared by every grid: it carries the units taken out of a cell while the
/// pointer drags them and follows the pointer. While it carries units they are in no container, so every way a
/// drag can end hands them back somewhere (see <see cref="ReturnCarried"/>).</summary>
public class BIUIDrag : Component
{
    public Image? dragImage;

    /// <summary>Screen pixels of the ghost to the right of and below the pointer.</summary>
    public int shift = 32;

    /// <summary>The carried units, a copy owned by the ghost (each copy of the ghost makes its own).</summary>
    [NotCopied]
    public BIItem? itemStored;

    public RectTransform? rect;
    public BIUIItemContainer? containerFrom;
    public string SoundEvent_pl_take_item = "";
    [NotCopied] public SoundInstance? SoundEventInstance_pl_take_item;
    public string SoundEvent_pl_put_item = "";
    [NotCopied] public SoundInstance? SoundEventInstance_pl_put_item;

    /// <summary>The tile with its initial for an item without an icon, as on the cells.</summary>
    public Image? iconTileImage;
    public Text? iconInitialText;

    /// <summary>The cell whose drag carries the units; its end of the drag brings them home.</summary>
    [NotCopied]
    private BIUICell? sourceCell;

    [NotCopied]
    private bool hiding;

    /// <summary>Whether the ghost is shown (a drag under way).</summary>
    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>Whether units are out of their container in the ghost.</summary>
    public bool IsCarrying => itemStored is { id: not 0, count: > 0 };

    private BIItem Carried => itemStored ??= new BIItem();

    /// <summary>The cell the carried units were taken from, while a drag is under way.</summary>
    public BIUICell? SourceCell => sourceCell;

    protected override void OnCreate()
    {
        itemStored = new BIItem();
        rect = dragImage != null ? dragImage.GetComponent<RectTransform>() : GetComponent<RectTransform>();
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_pl_take_item, SoundEvent_pl_take_item);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_pl_put_item, SoundEvent_pl_put_item);
        Hide();
    }

    protected override void OnUpdate()
    {
        MoveToMouse();

        // The end of the drag never reaches a cell that was destroyed, or one switched off when the finger lifts;
        // a ghost shown again with its screen after it gave its units back has nothing to show.
        if (IsCarrying && (!sourceCell.IsAlive() || !PointerHeld()))
        {
            ReturnCarried();
        }

        if (!IsCarrying)
        {
            Hide();
        }
    }

    /// <summary>The screen (or the ghost with it) closed under the drag.</summary>
    protected override void OnDisable()
    {
        if (!hiding && IsCarrying)
        {
            ReturnCarried();
        }
    }

    public void Show()
    {
        GameObject.SetActive(true);
        MoveToMouse();
    }

    /// <summary>Hides the ghost. Units still carried wait for the end of the drag, unless no cell can end it.</summary>
    public void Hide()
    {
        hiding = true;
        try
        {
            GameObject.SetActive(false);
        }
        finally
        {
            hiding = false;
        }

        if (IsCarrying && !(sourceCell.IsAlive() && sourceCell.IsActiveAndEnabled))
        {
            ReturnCarried();
        }
    }

    public void MoveToMouse()
    {
        var pointer = Input.PrimaryPointerPosition;
        var to = new Vector3(pointer.X + shift, pointer.Y - shift, 0f);
        if (rect.IsAlive())
        {
            rect.Transform.Position = to;
        }
        else
        {
            Transform.Position = to;
        }
    }

    /// <summary>Carries a copy of <paramref name="item"/> from the grid <paramref name="from"/>; a missing or
    /// empty item is ignored.</summary>
    public void StoreItem(BIItem? item, BIUIItemContainer? from)
    {
        if (item == null || item.id == 0)
        {
            return;
        }

        containerFrom = from;
        Carried.CopyValuesFrom(item);
        if (dragImage != null)
        {
            dragImage.Sprite = item.cellSprite;
        }

        BIUICell.ShowIconTile(iconTileImage, iconInitialText, item);
        Play(SoundEventInstance_pl_take_item);
    }

    /// <summary>Remembers the cell whose drag carries the units.</summary>
    public void DraggedFrom(BIUICell cell) => sourceCell = cell;

    public BIItem GetItem() => Carried;

    /// <summary>The core put of the carried units into the source container (merge first, then the first empty
    /// slot, its storage refusal and quest rule applied); what it cannot place stays carried.</summary>
    public void MoveItemBack()
    {
        var source = SourceContainer();
        if (IsCarrying && source != null)
        {
            source.PutItem(Carried, out _, false, false);
        }
    }

    /// <summary>Forgets the source and empties the ghost after its units were placed.</summary>
    public void Clear()
    {
        containerFrom = null;
        sourceCell = null;
        Carried.Clear();
        Play(SoundEventInstance_pl_put_item);
    }

    /// <summary>Empties the ghost. Units still carried go home first: emptying never destroys them.</summary>
    public void ClearItem()
    {
        ReturnCarried();
        Play(SoundEventInstance_pl_put_item);
    }

    /// <summary>Hands every carried unit back: into the source container (whose own units they are, so its
    /// storage refusal does not apply), else to the player through <see cref="CPlayerInventory.Additem"/>, else
    /// at the player's feet. The ghost ends empty and the drag forgotten.</summary>
    public void ReturnCarried()
    {
        sourceCell = null;
        if (!IsCarrying)
        {
            Carried.Clear();
            return;
        }

        var source = SourceContainer();
        if (source != null)
        {
            source.PutItem(Carried, out _, false, true);
        }

        var inventory = PlayerInventory();
        if (IsCarrying && inventory != null)
        {
            // Additem drops what fits nowhere at the player's feet, except the kinds it keeps for the caller.
            inventory.Additem(Carried);
            if (IsCarrying && KeptByAdditem(Carried.itemType))
            {
                inventory.SpawnItemIfNoSpace(Carried);
            }
        }

        if (IsCarrying)
        {
            Log.Error($"The drag ghost found no place for {Carried.count} x {Carried.name} (id {Carried.id}); they are lost.");
        }

        Carried.Clear();
    }

    /// <summary>The source grid's container, also when the grid itself is gone.</summary>
    private BITemContainer? SourceContainer()
    {
        var container = containerFrom?.itemContainer;
        return container.IsAlive() && !container.IsGoingAway ? container : null;
    }

    private static bool KeptByAdditem(EBIItemType type) =>
        type is EBIItemType.Recipe or EBIItemType.AutoRecipe or EBIItemType.Clothes or EBIItemType.Quest;

    private static CPlayerInventory? PlayerInventory()
    {
        var inventory = CGameManager.HasManager ? CGameManager.manager!.playerInventory : null;
        return inventory.IsAlive() ? inventory : null;
    }

    private static bool PointerHeld()
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (!touches[i].IsEnding)
            {
                return true;
            }
        }

        return false;
    }

    private static void Play(SoundInstance? sound)
    {
        if (sound != null && sound.IsValid())
        {
            sound.Start();
        }
    }
}
