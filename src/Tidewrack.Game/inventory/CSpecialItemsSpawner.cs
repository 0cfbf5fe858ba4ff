using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Puts one special item (a note, a quest item) into a world container, once: a container that was
/// saved before is never filled again.</summary>
public class CSpecialItemsSpawner : Component
{
    public BIItem item = new();
    public BITemContainer? container;
    public CWorldObjectBase? worldObject;

    public virtual void CorrectItem(BIItem newItem)
    {
    }

    public virtual bool CouldSpawnItem() => true;

    public void SpawnItem()
    {
        if (!worldObject.IsAlive() || worldObject.parameters.stringVarible02.Length > 0)
        {
            return;
        }

        ReSpawnItem();
    }

    /// <summary>The same without asking whether the container was saved already.</summary>
    public void ReSpawnItem()
    {
        if (!worldObject.IsAlive() || !container.IsAlive() || !CouldSpawnItem())
        {
            return;
        }

        var newItem = new BIItem();
        var collection = CGameManager.HasManager ? CGameManager.manager!.objectsCollection : null;
        if (collection.IsAlive())
        {
            collection.FillItemParameters(item.id, newItem);
        }
        else
        {
            newItem.id = item.id;
        }

        newItem.textNote = item.textNote;
        newItem.count = item.count;
        CorrectItem(newItem);
        container.PutItemIgnoreStorageBlock(newItem);
    }
}
