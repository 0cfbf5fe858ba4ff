namespace Tidewrack.Game.Creatures;

/// <summary>The states of a creature's step.</summary>
public enum EAIActions
{
    idle = 0,
    walk = 1,
    attack = 2,
    death = 3,
    stagger = 4,
    search = 5,
    eat = 6,
    speak = 7,
}
