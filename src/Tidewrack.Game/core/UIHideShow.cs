using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A button's way to switch an object off when it shows and on when it does not.</summary>
public class UIHideShow : Component
{
    public GameObject? hideShowObject;

    public void HideShow()
    {
        if (hideShowObject.IsAlive())
        {
            hideShowObject.SetActive(!hideShowObject.ActiveInHierarchy);
        }
    }
}
