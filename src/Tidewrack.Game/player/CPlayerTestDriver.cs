using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>For the player test scene's screenshot: taps one item on its own a moment after the start, as the
/// player's finger would.</summary>
public class CPlayerTestDriver : Component
{
    public GameObject? tapTarget;
    public float tapAfterSeconds = 1f;

    private bool tapped;

    protected override void OnUpdate()
    {
        if (tapped || tapAfterSeconds <= 0f || Time.TimeSinceLevelLoad < tapAfterSeconds || !tapTarget.IsAlive())
        {
            return;
        }

        tapped = true;
        tapTarget.SendMessage("MouseClick", tapTarget.Transform.Position, SendMessageOptions.DontRequireReceiver);
    }
}
