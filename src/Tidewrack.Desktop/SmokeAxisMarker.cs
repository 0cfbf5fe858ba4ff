using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>Writes "+X →" where the world's +X side is, through the immediate-mode GUI, so a screenshot shows
/// at a glance that the picture is not mirrored.</summary>
public sealed class SmokeAxisMarker : Component
{
    public Vector3 Point = new(6.5f, 0.05f, 4.5f);

    protected internal override void OnDrawGui(IGuiPainter painter)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        var p = cam.WorldToScreenPoint(Point);
        if (p.Z <= 0)
        {
            return;
        }

        var top = Screen.Height - p.Y;
        painter.Rect(p.X - 30, top - 26, 60, 28, new Color(1f, 1f, 1f, 0.8f));
        painter.Label(p.X - 24, top - 24, "+X →", 22f, new Color(0.1f, 0.1f, 0.1f));
    }
}
