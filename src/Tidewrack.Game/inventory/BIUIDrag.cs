using Tidewrack.Engine;

namespace Tidewrack.Game.Inventory;

/// <summary>Placeholder until drag and drop is built; the grids hand it to their cells already.</summary>
public class BIUIDrag : Component
{
}
