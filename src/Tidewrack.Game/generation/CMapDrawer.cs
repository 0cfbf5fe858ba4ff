using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Generation;

/// <summary>The map screen. So far only what the world calls: markers, redraws and the view position.</summary>
public class CMapDrawer : Component
{
    /// <summary>The palette; the islands registry gives it the island's surface colours when the game scene starts.</summary>
    public CmapDrawerColor[] colors = Array.Empty<CmapDrawerColor>();

    /// <summary>The view centre as a fraction of the island side on both axes.</summary>
    [NonSerialized]
    public Vector2 viewLocation;

    /// <summary>A marker watching obj; none while no marker type is set up.</summary>
    public GameObject? AddMarker(int id, GameObject? obj, bool enabledMarker, int revealId, string mName) => null;

    public void DrawMap()
    {
    }

    public void SetViewLocation(Vector2 location)
    {
        var hub = Core.CGameManager.manager;
        var size = hub.IsAlive() && hub!.world.IsAlive() ? hub.world!.worldSize : 0;
        viewLocation = size > 0 ? location / size : location;
    }

    public void UpdateMarkers()
    {
    }
}
