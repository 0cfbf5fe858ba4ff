/*
 * Draws a fixed title panel in window coordinates, then labels pinned to points in the world.
 * OnDrawGui does both on each call and keeps no state; WorldLabel projects a point through the
 * main camera and skips labels that have no anchor or lie behind the view.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>The smoke scene's texts: a title in three languages and labels that follow objects on screen.</summary>
public sealed class SmokeTexts : Component
{
    private static readonly (string Text, float Size)[] Lines =
    {
        ("Tidewrack ✓", 40f),
        ("Приливные обломки", 32f),
        ("潮汐残骸", 32f),
    };

    protected internal override void OnDrawGui(IGuiPainter painter)
    {
        painter.Rect(16, 16, 380, 150, new Color(0f, 0f, 0f, 0.45f));
        var y = 26f;
        foreach (var (text, size) in Lines)
        {
            painter.Label(30, y, text, size, Color.White);
            // Each line moves down by its own size: the tops fall at 26, 72 and 108.8, inside the
            // panel that ends at 166.
            y += size * 1.15f;
        }

        var cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        WorldLabel(painter, cam, "Cylinder", new Vector3(0, 1.6f, 0), "Цилиндр / 圆柱 / Cylinder");
        WorldLabel(painter, cam, null, new Vector3(6.5f, 0.05f, 4.5f), "+X →");
    }

    private static void WorldLabel(IGuiPainter painter, Camera cam, string? objectName, Vector3 offset, string text)
    {
        // Without an object name the offset is itself the world position; a name that finds no
        // object gives null, and the label is left out.
        var anchor = objectName == null ? Vector3.Zero : GameObject.Find(objectName)?.Transform.Position;
        if (anchor == null)
        {
            return;
        }

        var p = cam.WorldToScreenPoint(anchor.Value + offset);
        if (p.Z <= 0)
        {
            return;
        }

        // An estimate of 11 pixels per char, not a measurement: "+X →" has 4 chars, so 44 pixels,
        // and 56 for the box with its margins.
        var width = text.Length * 11f;
        // Screen points count y upward from the bottom, the painter downward from the top.
        var top = Camera.ScreenSize.Y - p.Y;
        painter.Rect(p.X - width / 2 - 6, top - 26, width + 12, 28, new Color(1f, 1f, 1f, 0.8f));
        painter.Label(p.X - width / 2, top - 24, text, 22f, new Color(0.1f, 0.1f, 0.1f));
    }
}
