using Tidewrack.Engine;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Crafting;

/// <summary>A garden bed: its record's second float is how far the plant has grown.</summary>
public class CGardenBox : CChestContainer
{
    public float stateChangeSpeed = 60f;
    public GameObject? highlight;

    protected override void OnDisable()
    {
        if (highlight.IsAlive())
        {
            highlight.SetActive(false);
        }

        ReleaseHandOver();
        UpdateParametersContainer();
        AfterOnDisable();
    }

    public override float GetContainerProgressBarPercentValue() => CStationDatabase.Remaining(stateChangeSpeed, parameters.floatVarible02);
}
