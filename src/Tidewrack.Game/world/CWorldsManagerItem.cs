/*
 * Ties an island's number to its world, its scene objects and whether its world file outlives a
 * new arrival.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Generation;

namespace Tidewrack.Game.World;

/// <summary>One island of the islands registry.</summary>
public sealed class CWorldsManagerItem
{
    /// <summary>
    /// Journeys find the entry by this number, while the start of the scene uses the same number as
    /// the registry index.
    /// </summary>
    public int id;
    public CWorld? world;
    public GameObject? worldObject;
    public GameObject? interiorsObject;
    public CInteriorsBase? interiorsBase;
    /// <summary>
    /// When false, arriving by a journey deletes this island's world file from the selected slot,
    /// provided the main menu is present.
    /// </summary>
    public bool persistent = true;
}
