using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The root of a tree of interface widgets. In screen space the canvas covers the window and its units
/// are reference pixels scaled by <see cref="ScaleFactor"/>, so its world coordinates are screen pixels
/// (origin bottom left). In world space it is a rectangle in the scene (its own size delta), drawn through
/// the camera and optionally turned to face it. Canvases draw in <see cref="SortOrder"/>, world-space ones
/// before screen-space ones.</summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpace;

    /// <summary>The size the layout was made for.</summary>
    public Vector2 referenceResolution = new(1280, 720);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between them a geometric blend.</summary>
    public float matchWidthOrHeight = 0.5f;

    public int sortOrder;

    /// <summary>World space only: turned to the camera's rotation every frame.</summary>
    public bool faceCamera = true;

    [NotCopied]
    internal long registration;

    public RenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = MathX.Clamp01(value);
    }

    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    public bool FaceCamera
    {
        get => faceCamera;
        set => faceCamera = value;
    }

    public bool IsScreenSpace => renderMode == RenderMode.ScreenSpace;

    /// <summary>Screen pixels per canvas unit in screen space; 1 in world space.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsScreenSpace)
            {
                return 1f;
            }

            var rw = referenceResolution.X > 0 ? referenceResolution.X : Screen.DefaultWidth;
            var rh = referenceResolution.Y > 0 ? referenceResolution.Y : Screen.DefaultHeight;
            var lw = MathF.Log2(Screen.Width / rw);
            var lh = MathF.Log2(Screen.Height / rh);
            return MathF.Pow(2f, lw + (lh - lw) * MathX.Clamp01(matchWidthOrHeight));
        }
    }

    /// <summary>The canvas's own rectangle (added with it when missing).</summary>
    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Lays out every canvas now, as the frame loop would before hit testing and drawing.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Of(Engine.Current).RefreshLayout();

    protected internal override void OnEnable()
    {
        _ = RectTransform;
        UiSystem.Of(Engine.Current).Register(this);
    }

    protected internal override void OnDisable()
    {
        if (Engine.HasCurrent)
        {
            Engine.Current.GetSystem<UiSystem>()?.Unregister(this);
        }
    }

    /// <summary>Places the root rectangle of a screen-space canvas over the window.</summary>
    internal void FitToScreen()
    {
        var rt = RectTransform;
        if (!IsScreenSpace)
        {
            return;
        }

        var s = ScaleFactor;
        rt.SetDriven(new Vector2(Screen.Width, Screen.Height) / s);
        var t = Transform;
        var pivot = rt.Pivot;
        var scale = new Vector3(s, s, s);
        var pos = new Vector3(Screen.Width * pivot.X, Screen.Height * pivot.Y, 0f);
        if (t.Parent == null)
        {
            if (t.LocalScale != scale)
            {
                t.LocalScale = scale;
            }

            if (t.LocalPosition != pos)
            {
                t.LocalPosition = pos;
            }

            if (t.LocalRotation != Quaternion.Identity)
            {
                t.LocalRotation = Quaternion.Identity;
            }
        }
        else
        {
            t.Rotation = Quaternion.Identity;
            t.Position = pos;
            var ps = t.Parent.LossyScale;
            t.LocalScale = new Vector3(ps.X == 0 ? s : s / ps.X, ps.Y == 0 ? s : s / ps.Y, ps.Z == 0 ? s : s / ps.Z);
        }

        rt.MarkWritten();
    }
}
