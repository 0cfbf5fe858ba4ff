/*
 * Movement kinds for the saved record, which imports this separate namespace.
 */
namespace tornel;

public enum EPlayer_MovementType
{
    walk = 0,
    run = 1,
    croach = 2,
}
