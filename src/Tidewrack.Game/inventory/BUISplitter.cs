using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Placeholder until the split dialog is built; the inventory holds a reference to it already.</summary>
public class BUISplitter : Component
{
    /// <summary>Opens the dialog on a live stack of the container.</summary>
    public virtual void Setup(BIItem item, BITemContainer container)
    {
    }
}
