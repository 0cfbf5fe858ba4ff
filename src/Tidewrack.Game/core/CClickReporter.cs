using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Turns a tap on its object, or a press of its button, into a named command: the message
/// "ClickReporter" with <see cref="name"/> to <see cref="reportTo"/>, the player when the scene names no target.</summary>
public class CClickReporter : Component
{
    public const string Message = "ClickReporter";

    public GameObject? reportTo;
    public string name = "";

    protected override void OnCreate()
    {
        if (reportTo.IsAlive())
        {
            return;
        }

        var hub = GameObject.Find(CGameManager.ObjectName);
        var manager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
        if (manager.IsAlive())
        {
            reportTo = manager.playerObject;
        }
    }

    /// <summary>A target without a handler simply hears nothing.</summary>
    public void MouseClick()
    {
        if (reportTo.IsAlive())
        {
            reportTo.SendMessage(Message, name, SendMessageOptions.DontRequireReceiver);
        }
    }

    /// <summary>The tap form; where it hit does not matter to the command.</summary>
    public void MouseClick(Vector3 point) => MouseClick();
}
