using System.Globalization;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A counter badge on a button: grows as news arrive, cleared when the player opens the screen.</summary>
public class CButtonUnseenUpdateManager : Component
{
    private int unseen;
    public Text? text;
    public GameObject? background;

    public int Unseen => unseen;

    public void UnseenAdded()
    {
        unseen++;
        if (text.IsAlive())
        {
            text.Value = unseen.ToString(CultureInfo.InvariantCulture);
        }

        if (background.IsAlive())
        {
            background.SetActive(true);
        }
    }

    public void SeenAll()
    {
        unseen = 0;
        if (text.IsAlive())
        {
            text.Value = "";
        }

        if (background.IsAlive())
        {
            background.SetActive(false);
        }
    }
}
