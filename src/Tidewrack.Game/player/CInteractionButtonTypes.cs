/*
 * Selects the context button's icon; CInteractionButton ignores values outside pick to look.
 */
namespace Tidewrack.Game.Player;

public enum CInteractionButtonTypes
{
    pick = 0,
    use = 1,
    open = 2,
    speak = 3,
    look = 4,
}
