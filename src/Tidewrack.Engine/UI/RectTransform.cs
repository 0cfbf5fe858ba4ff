using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The rectangle of an interface object inside its parent's rectangle. Anchors are fractions of the
/// parent's rectangle; the anchored position is the pivot's offset from the anchor point; the size is the anchors'
/// span plus <see cref="SizeDelta"/>. The object's <see cref="Transform"/> carries the result: its local position
/// is written from the anchored position, and a move made through the transform (setting its position, as a drag
/// ghost does) is taken back into the anchored position at the next layout. Scale and rotation are the
/// transform's own. Units are canvas units; under a screen-space canvas world coordinates are screen pixels.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Set while the interface walks rectangles it has just laid out, so queries skip re-checking ancestors.</summary>
    internal static bool refreshSuspended;

    private Vector2 size;
    private Vector2 drivenSize;
    private bool driven;
    private Vector2 written;
    private bool hasWritten;

    /// <summary>Laid out once at creation, so a move of the transform right after Instantiate is kept.</summary>
    protected internal override void OnCreate() => Refresh();

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            Refresh();
            anchorMin = value;
            Apply();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            Refresh();
            anchorMax = value;
            Apply();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            Refresh();
            pivot = value;
            Apply();
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Refresh();
            return anchoredPosition;
        }

        set
        {
            Refresh();
            anchoredPosition = value;
            Apply();
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            Refresh();
            sizeDelta = value;
            Apply();
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            Refresh();
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The object's rectangle, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The nearest rectangle above this one, if any.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The outermost canvas this rectangle belongs to.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null)
                {
                    found = c;
                }
            }

            return found;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float value)
    {
        Refresh();
        var parentSize = ParentRect?.size ?? Vector2.Zero;
        var i = (int)axis;
        var d = sizeDelta;
        var span = (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0)
        {
            d.X = value - span;
        }
        else
        {
            d.Y = value - span;
        }

        SizeDelta = d;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The same into four places of the caller's (a stack span on the interface's per-frame walk).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>The rectangle on screen in pixels (origin bottom left); the bounds of the projected corners for a
    /// world-space canvas, null when it cannot be projected.</summary>
    public UiRect? ScreenRect => ScreenRectIn(RootCanvas, UiSystem.Of(Engine.Current).Projector);

    /// <summary>The bounds on screen of the corners under that canvas (null or screen space: world coordinates are pixels).</summary>
    internal UiRect? ScreenRectIn(Canvas? canvas, IScreenProjector? projector)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        Span<Vector2> points = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            if (canvas == null || canvas.IsScreenSpace)
            {
                points[i] = new Vector2(corners[i].X, corners[i].Y);
            }
            else if (projector == null || !projector.WorldToScreen(corners[i], out points[i]))
            {
                return null;
            }
        }

        return UiRect.Bounds(points);
    }

    /// <summary>Maps a screen point (pixels, origin bottom left) into this rectangle's own units, relative to the
    /// pivot; false when a world-space rectangle cannot be reached by the camera ray.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        Refresh();
        local = Vector2.Zero;
        var canvas = RootCanvas;
        var inverse = Transform.WorldToLocalMatrix;
        if (canvas == null || canvas.IsScreenSpace)
        {
            var p = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
            local = new Vector2(p.X, p.Y);
            return true;
        }

        var projector = UiSystem.Of(Engine.Current).Projector;
        if (projector == null)
        {
            return false;
        }

        projector.ScreenPointToRay(screenPoint, out var origin, out var dir);
        var o = Vector3.Transform(origin, inverse);
        var d = Vector3.TransformNormal(dir, inverse);
        if (MathF.Abs(d.Z) < 1e-8f)
        {
            return false;
        }

        var t = -o.Z / d.Z;
        if (t < 0f)
        {
            return false;
        }

        var hit = o + d * t;
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    // --- layout -----------------------------------------------------------------------------------------

    /// <summary>Brings this rectangle and those above it up to date, outermost first.</summary>
    internal void Refresh()
    {
        if (refreshSuspended)
        {
            return;
        }

        var parent = ParentRect;
        parent?.Refresh();
        Apply();
    }

    /// <summary>Recomputes size and position from the parent's current rectangle (which must be up to date).</summary>
    internal void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null && canvas.IsScreenSpace && IsRootCanvas(canvas))
        {
            canvas.FitToScreen();
            return;
        }

        var parent = ParentRect;
        if (canvas != null && parent == null)
        {
            // A free-standing world-space canvas is placed by its transform, as the scene set it.
            driven = false; // a screen fit from before it became a world canvas no longer holds
            size = sizeDelta;
            var own = Transform.LocalPosition;
            anchoredPosition = new Vector2(own.X, own.Y);
            MarkWritten();
            return;
        }

        var parentSize = parent?.size ?? Vector2.Zero;
        var parentMin = parent == null ? Vector2.Zero : -parent.pivot * parentSize;
        size = driven ? drivenSize : (anchorMax - anchorMin) * parentSize + sizeDelta;
        var anchorRef = parentMin + (anchorMin + (anchorMax - anchorMin) * pivot) * parentSize;
        var t = Transform;
        var lp = t.LocalPosition;
        if (hasWritten && (lp.X != written.X || lp.Y != written.Y))
        {
            anchoredPosition = new Vector2(lp.X, lp.Y) - anchorRef;
        }

        var target = anchorRef + anchoredPosition;
        if (lp.X != target.X || lp.Y != target.Y)
        {
            t.LocalPosition = new Vector3(target, lp.Z);
        }

        MarkWritten();
    }

    private bool IsRootCanvas(Canvas canvas) => RootCanvas == canvas;

    internal void SetDriven(Vector2 value)
    {
        driven = true;
        drivenSize = value;
        size = value;
    }

    internal void MarkWritten()
    {
        var lp = Transform.LocalPosition;
        written = new Vector2(lp.X, lp.Y);
        hasWritten = true;
    }
}
