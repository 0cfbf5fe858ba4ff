using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it.
/// The member below is the one the grids call already.</summary>
public class BISimpleSelectionInfo : Component
{
    /// <summary>Shows the live slot record, with or without the panel's buttons.</summary>
    public virtual void SelectedCellWithItem(BIItem item, bool hideButtons)
    {
    }
}
