using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.
/// The members below are the ones the containers and grids call already.</summary>
public class CPlayerInventory : Component
{
    /// <summary>Announces a quest item that reached a container.</summary>
    public virtual void QuestItemShow(BIItem item)
    {
    }

    public virtual bool CheckIfCanCraft(BIItem recipe) => false;

    public virtual bool CheckIfCanLearn(BIItem recipe) => false;

    /// <summary>Uses the selected backpack item.</summary>
    public virtual void UseItemInBackpack()
    {
    }
}
