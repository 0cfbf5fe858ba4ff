namespace Tidewrack.Game.Core;

/// <summary>The furnace's store; the furnace tells its slots apart by its own rules.</summary>
public class BIItemContainerFurnace : BITemContainer
{
}
