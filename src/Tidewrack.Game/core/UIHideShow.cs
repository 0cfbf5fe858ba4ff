using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A button's way to open and close a panel.</summary>
public class UIHideShow : Component
{
    public GameObject? hideShowObject;

    /// <summary>Switches the object off when it is shown in the scene, on otherwise.</summary>
    public void HideShow()
    {
        if (hideShowObject.IsAlive())
        {
            hideShowObject!.SetActive(!hideShowObject.ActiveInHierarchy);
        }
    }
}
