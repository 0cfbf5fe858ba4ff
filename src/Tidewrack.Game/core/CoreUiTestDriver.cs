using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Drives the interface test scene: a popup over the target every few seconds and two bars that fill
/// over and over, one in percent and one as a count.</summary>
public class CoreUiTestDriver : Component
{
    public Transform? target;
    public Vector3 shift = new(0f, 1.1f, 0f);
    public float popupInterval = 2f;
    public CProgressBar? percentBar;
    public CProgressBar? countBar;
    public float fillSeconds = 4f;
    public int countBase = 8;

    private float sincePopup;
    private float filled;
    private int popups;

    protected override void OnUpdate()
    {
        sincePopup += Time.DeltaTime;
        if (sincePopup >= popupInterval)
        {
            sincePopup = 0f;
            popups++;
            FloatingTextController.CreateFloatingText("+" + popups.ToString(CultureInfo.InvariantCulture) + " Wood", target, shift,
                popups % 2 == 0 ? new Color(0.55f, 0.85f, 1f) : new Color(1f, 0.85f, 0.35f));
        }

        filled = (filled + Time.DeltaTime) % fillSeconds;
        if (percentBar.IsAlive())
        {
            percentBar.SetProgress(fillSeconds, filled);
        }

        if (countBar.IsAlive())
        {
            countBar.SetProgress(countBase, MathF.Floor(filled / fillSeconds * (countBase + 1)));
        }
    }
}
