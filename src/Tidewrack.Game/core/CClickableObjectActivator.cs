using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A tap switches on the scene object of that name. The object is usually off until then, so the
/// lookup also takes inactive objects.</summary>
public class CClickableObjectActivator : Component
{
    public string objectToACtivateName = "";

    public void MouseClick()
    {
        var target = FindIncludingInactive(objectToACtivateName);
        if (target.IsAlive())
        {
            target.SetActive(true);
        }
    }

    /// <summary>An active object of that name or path first, else the first inactive one of that name.</summary>
    public static GameObject? FindIncludingInactive(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var active = GameObject.Find(name);
        if (active.IsAlive())
        {
            return active;
        }

        foreach (var go in Tidewrack.Engine.Engine.Current.Objects)
        {
            if (go.IsAlive() && !go.IsTemplate && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }
}
