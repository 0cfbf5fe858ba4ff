/*
 * Holds a prefab reference and has no behaviour of its own.
 */
using Tidewrack.Engine;

namespace Tidewrack.Game.World;

public class CMonumentPartItem : Component
{
    public GameObject? prefab;
}
