using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Short popups on the player's canvas at the screen point of a world position.</summary>
public static class FloatingTextController
{
    public const string TemplateName = "PopupTextParent";

    public static FloatingText? popupText;
    public static GameObject? canvas;
    public static CGameManager? gameManager;

    // Templates belong to one engine; a new engine (a test, a restart) loads the template again.
    private static Tidewrack.Engine.Engine? templateEngine;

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

        var engine = Tidewrack.Engine.Engine.Current;
        if (!popupText.IsAlive() || !ReferenceEquals(templateEngine, engine))
        {
            templateEngine = engine;
            var template = Templates.Get(TemplateName);
            popupText = template.IsAlive() ? template.GetComponent<FloatingText>() : null;
            if (template.IsAlive() && popupText == null)
            {
                Log.Error($"Template '{TemplateName}' has no FloatingText.");
            }
        }
    }

    /// <summary>A popup at the screen point of <paramref name="location"/>'s position plus <paramref name="shift"/>.</summary>
    public static FloatingText? CreateFloatingText(string text, Transform? location, Vector3 shift, Color col)
    {
        var camera = Camera.Main;
        if (location == null || !location.GameObject.IsAlive() || !camera.IsAlive())
        {
            Log.Error("Floating text: " + (camera.IsAlive() ? "no location" : "no main camera") + $" for \"{text}\".");
            return null;
        }

        var point = camera.WorldToScreenPoint(location.Position + shift);
        if (point.Z <= 0f)
        {
            return null; // behind the camera
        }

        var screen = new Vector2(point.X, point.Y);
        return CreateFloatingText(text, screen, col);
    }

    /// <summary>A popup at a screen point (pixels from the bottom left).</summary>
    public static FloatingText? CreateFloatingText(string text, Vector2 screenPosition, Color col)
    {
        if (!popupText.IsAlive() || !canvas.IsAlive())
        {
            Log.Error($"Floating text \"{text}\" not shown: " + (popupText.IsAlive() ? "no canvas" : "no template") + ".");
            return null;
        }

        var popup = GameObject.Instantiate(popupText.GameObject, canvas.Transform);

        popup.Transform.Position = new Vector3(screenPosition.X, screenPosition.Y, 0f);
        var floating = popup.GetComponent<FloatingText>()!;
        floating.SetText(text, col);
        return floating;
    }
}
