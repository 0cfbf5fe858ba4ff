namespace Tidewrack.Game.Creatures;

/// <summary>The states of the pigeon's own small machine.</summary>
public enum EAIPigeonActions
{
    idle = 0,
    eat = 1,
    flyaway = 2,
    death = 3,
    flydown = 4,
    flying = 5,
}
