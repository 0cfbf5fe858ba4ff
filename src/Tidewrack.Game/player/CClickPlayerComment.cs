using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Player;

/// <summary>An object that makes the player character say a line when tapped within reach, at most once every 2 s.
/// The line comes from the object's translation in the current language.</summary>
public class CClickPlayerComment : Component
{
    public const float LockSeconds = 2f;

    public CGameManager? gameManager;
    public string message = "";
    public TextAutoTranslate? translation;
    public bool locked;
    public float distance = 5f;

    private readonly WaitSeconds lockWait = new(LockSeconds);

    protected override void OnCreate()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        if (hub.IsAlive())
        {
            gameManager = hub.GetComponent<CGameManager>();
        }

        if (!translation.IsAlive())
        {
            translation = GetComponent<TextAutoTranslate>();
        }
    }

    protected override void OnStart()
    {
        if (translation.IsAlive())
        {
            translation.RefreshLanguage();
            message = translation.currentTranslation;
        }
    }

    /// <summary>A lock whose 2 s were cut short by switching the object off would silence it for good.</summary>
    protected override void OnDisable() => locked = false;

    /// <summary>The tap on the object: it counts only from closer than <see cref="distance"/>.</summary>
    public void MouseClick(Vector3 point) => MouseClick();

    /// <summary>The pick button's tap, which carries no point.</summary>
    public void MouseClick()
    {
        var player = gameManager.IsAlive() ? gameManager.playerObject : null;
        if (locked || !player.IsAlive() || Vector3.Distance(player.Transform.Position, Transform.Position) >= distance)
        {
            return;
        }

        Speak();
    }

    /// <summary>A press right on the object's collider: no distance test.</summary>
    public void OnMouseDown()
    {
        if (!locked)
        {
            Speak();
        }
    }

    private void Speak()
    {
        var speech = gameManager.IsAlive() ? gameManager.speechPlayer : null;
        if (speech.IsAlive())
        {
            speech.ShowText(message, false);
        }

        locked = true;
        StartRoutine(Unlock());
    }

    private IEnumerator Unlock()
    {
        yield return lockWait;
        locked = false;
    }
}
