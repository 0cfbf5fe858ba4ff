using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>The islands registry. So far only the island list and its lookup; travel comes later.</summary>
public class CWorldsManager : Component
{
    public CWorldsManagerItem[] worlds = Array.Empty<CWorldsManagerItem>();
    public int currentWorldID;

    /// <summary>The first island with that id, or none.</summary>
    public CWorldsManagerItem? GetWorld(int id)
    {
        foreach (var item in worlds)
        {
            if (item != null && item.id == id)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The travel map, in travel mode or only to look; the map comes with travel between islands.</summary>
    public virtual void ShowMap(bool allowTraveling)
    {
    }

    /// <summary>The travel-fuel shop window; it comes with travel between islands.</summary>
    public virtual void ShowEnergyShop()
    {
    }
}
