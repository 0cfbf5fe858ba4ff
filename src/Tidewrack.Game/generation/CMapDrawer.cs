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

    /// <summary>The pin the player placed on the map; the teleport moves him there.</summary>
    public GameObject? mapCustomMarkerObject;

    /// <summary>The play screen's pointer toward that pin.</summary>
    public GameObject? customMarkerOnScreen;

    /// <summary>Whether the pointer was shown when the lock-picking screen hid it.</summary>
    public bool wasActiveBefore;

    /// <summary>The painted map; none until the map is drawn, and none again once it is closed.</summary>
    [NotCopied]
    public Texture2D? mapTexture;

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

    /// <summary>Centres the map on the marker with that reveal id. No marker type is set up yet, so no marker has it
    /// and the view stays where it is.</summary>
    public void FocusViewOnMarker(int markerId)
    {
    }

    /// <summary>Lets the painted map go; the next map update paints it anew.</summary>
    public void CloseMap() => mapTexture = null;

    /// <summary>Hides the pin's pointer for a full-screen game, remembering whether it was shown.</summary>
    public void HideCustomMarkerOnScreen()
    {
        wasActiveBefore = customMarkerOnScreen.IsAlive() && customMarkerOnScreen.ActiveSelf;
        if (customMarkerOnScreen.IsAlive())
        {
            customMarkerOnScreen.SetActive(false);
        }
    }

    public void ShowCustomMarkerOnScreenIfWasActive()
    {
        if (wasActiveBefore && customMarkerOnScreen.IsAlive())
        {
            customMarkerOnScreen.SetActive(true);
        }
    }
}
