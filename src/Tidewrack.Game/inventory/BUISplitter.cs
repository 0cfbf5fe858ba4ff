using Tidewrack.Engine;

namespace Tidewrack.Game.Inventory;

/// <summary>Placeholder until the split dialog is built; the inventory holds a reference to it already.</summary>
public class BUISplitter : Component
{
}
