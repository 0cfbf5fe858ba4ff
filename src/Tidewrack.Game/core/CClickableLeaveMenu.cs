using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A tap opens the leave-the-island dialog; taps on the world stay off until the dialog's close
/// action lets them through again.</summary>
public class CClickableLeaveMenu : Component
{
    public void MouseClick()
    {
        var hub = CGameManager.HasManager ? CGameManager.manager! : null;
        if (hub?.uiLeaveMap is { } dialog && dialog.IsAlive())
        {
            dialog.SetActive(true);
        }

        if (hub?.playerInteraction is { } player && player.IsAlive())
        {
            player.LockMouseRaycast(true);
        }
    }
}
