using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Short popups on the player's canvas at the screen point of a world position.</summary>
public static class FloatingTextController
{
    public const string TemplateName = "PopupTextParent";

    public static GameObject? popupText;
    public static GameObject? canvas;
    public static CGameManager? gameManager;

    /// <summary>Takes the hub by its object name and its canvas; loads the template once per run.</summary>
    public static void Initialize()
    {
        var hubObject = GameObject.Find(CGameManager.ObjectName);
        gameManager = hubObject.IsAlive() ? hubObject.GetComponent<CGameManager>() : null;
        canvas = gameManager.IsAlive() ? gameManager.canvasPlayer : null;
        if (!gameManager.IsAlive())
        {
            Log.Error($"Floating texts: no hub on an object named \"{CGameManager.ObjectName}\"; popups cannot be placed.");
        }

        if (!popupText.IsAlive())
        {
            popupText = Templates.Get(TemplateName);
        }
    }
}
