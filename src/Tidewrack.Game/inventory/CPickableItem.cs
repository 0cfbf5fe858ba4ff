using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.Inventory;

/// <summary>An item lying in the world. A tap within reach (or an auto-pick) sends it flying to the player;
/// world items are only hidden and flagged in their record, dropped ones are destroyed.</summary>
public class CPickableItem : CWorldObjectBase
{
    public const float TapReach = 5f;
    public const float AutoDestroyCheckSeconds = 30f;
    public const float AutoDestroyKeepDistance = 15f;
    public const float FlightSeconds = 1f;

    public bool isWorldItem;
    public int itemId;
    public int itemCount = 1;
    public int translationId;
    public BIItemCollection? collection;
    public bool collected;
    public GameObject? graphicObject;
    public BoxCollider? colliderBox;
    public bool isDisabled;
    public BIItem? item;
    public bool autoPick;

    protected override void OnCreate()
    {
        colliderBox = GetComponent<BoxCollider>();
        if (parameters.destroyNeeded && graphicObject.IsAlive())
        {
            graphicObject.SetActive(false);
        }
    }

    /// <summary>Unlike other world objects, a pickable shows itself again on every enable.</summary>
    protected override void OnEnable()
    {
        if (graphicObject.IsAlive())
        {
            graphicObject.SetActive(true);
        }

        if (colliderBox.IsAlive())
        {
            colliderBox.Enabled = true;
        }

        isDisabled = false;
        AfterAwake();
    }

    public override void AfterAwake()
    {
        if (autoPick)
        {
            PlayerController()?.PlayerCollectItem(this, false);
        }
    }

    protected override void OnStart()
    {
        collection = CGameManager.HasManager ? CGameManager.manager!.objectsCollection : null;
        if (collection.IsAlive() && itemId > 0 && (item == null || item.id == 0))
        {
            var prototype = collection.GetItemById(itemId);
            item = new BIItem();
            if (prototype != null)
            {
                item.CopyValuesFrom(prototype);
            }

            item.count = itemCount;
            item.durabilityCurrent = item.durability;
        }

        StartRoutine(AutoDestroy());
    }

    /// <summary>Dropped items nobody comes back for go away; a world item stays, its record holds it.</summary>
    private IEnumerator AutoDestroy()
    {
        var wait = new WaitSeconds(AutoDestroyCheckSeconds);
        while (true)
        {
            yield return wait;
            var player = PlayerObject();
            if (player.IsAlive() && Vector3.Distance(player.Transform.Position, Transform.Position) < AutoDestroyKeepDistance)
            {
                continue;
            }

            if (!collected && !isWorldItem)
            {
                Destroy(GameObject);
            }

            yield break;
        }
    }

    public void MouseClick()
    {
        // One flight per item: a second tap while it flies would only repeat the text.
        if (isDisabled || collected)
        {
            return;
        }

        var player = PlayerObject();
        var controller = PlayerController();
        if (!player.IsAlive() || controller == null ||
            Vector3.Distance(player.Transform.Position, Transform.Position) > TapReach)
        {
            return;
        }

        collected = true;
        StartRoutine(controller.CollectItem(this, Transform.Position, FlightSeconds, true));
    }

    public void OnMouseDown1() => MouseClick();

    /// <summary>The pickable's own record with the handed-over count and note; null once disabled.</summary>
    public BIItem? GetItem()
    {
        if (isDisabled || item == null)
        {
            return null;
        }

        item.count = itemCount;
        item.textNote = parameters.textNote;
        return item;
    }

    public void Collected(GameObject? by)
    {
        if (isDisabled)
        {
            return;
        }

        if (isWorldItem)
        {
            parameters.destroyNeeded = true;
            if (graphicObject.IsAlive())
            {
                graphicObject.SetActive(false);
            }

            if (colliderBox.IsAlive())
            {
                colliderBox.Enabled = false;
            }

            isDisabled = true;
            return;
        }

        GetComponent<CQuestItem>()?.ItemCollected();
        Destroy(GameObject);
    }

    /// <summary>Lays a copy of <paramref name="item"/> (id, count and note too) in the world as an instance of
    /// <paramref name="template"/>; null, and nothing left lying, when the template is no pickable.</summary>
    public static CPickableItem? DropCopy(BIItem item, GameObject template, Vector3 position)
    {
        var spawned = GameObject.Instantiate(template, position, Quaternion.Identity);
        var pickable = spawned.GetComponent<CPickableItem>();
        if (!pickable.IsAlive())
        {
            GameObject.Destroy(spawned);
            return null;
        }

        pickable.item ??= new BIItem();
        pickable.item.CopyValuesFrom(item);
        pickable.itemId = item.id;
        pickable.itemCount = item.count;
        pickable.parameters.textNote = item.textNote;
        return pickable;
    }

    public void ReloadContent()
    {
        if (parameters.destroyNeeded)
        {
            GameObject.SetActive(false);
        }
    }

    private static GameObject? PlayerObject() =>
        CGameManager.HasManager && CGameManager.manager!.playerObject.IsAlive()
            ? CGameManager.manager.playerObject
            : GameObject.FindWithTag("Player");

    private static ZPlayerInteraction? PlayerController()
    {
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        if (hub != null && hub.playerInteraction.IsAlive())
        {
            return hub.playerInteraction;
        }

        var player = PlayerObject();
        return player.IsAlive() ? player.GetComponent<ZPlayerInteraction>() : null;
    }
}
