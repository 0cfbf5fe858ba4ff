using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>The build-mode placement marker: its content is the placement pose and holds the preview.</summary>
public class CDraggableBuildMarker : Component
{
    public Transform? contentTransform;
    public bool isBlocked;
    public Renderer? gridRenderer;
    public Color blockedColor = new(1f, 0.2f, 0.2f, 0.5f);
    public Color normalColor = new(0.2f, 1f, 0.2f, 0.5f);

    public void BuildIsBlocked(bool blocked)
    {
        if (gridRenderer.IsAlive())
        {
            gridRenderer.Material.Color = blocked ? blockedColor : normalColor;
        }

        isBlocked = blocked;
    }

    public void ClickReporter(string command)
    {
        switch (command)
        {
            case "left":
                Turn(90f);
                break;
            case "right":
                Turn(-90f);
                break;
            case "check":
                if (CGameManager.HasManager && CGameManager.manager!.playerInventory.IsAlive())
                {
                    CGameManager.manager.playerInventory.CraftAndPlaceObjectFromInventoryToWorld();
                }

                break;
        }
    }

    private void Turn(float degrees)
    {
        var content = contentTransform ?? Transform;
        content.Rotation = Quat.AngleAxis(degrees, Vector3.UnitY) * content.Rotation;
    }
}
