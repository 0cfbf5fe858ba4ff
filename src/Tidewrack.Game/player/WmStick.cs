/*
 * Turns pointer events into virtual axis values that other code reads through Input. OnCreate
 * frees the axis names and sizes the stick, then UpdateVirtualAxes registers the axes on its first
 * call, normally from OnEnable. A press records its place and time, drags publish the offset from
 * that place, and the end of the drag either zeroes the axes or, after a flick, sets hold. While
 * hold is set drags leave the axes alone, until ReleaseStick clears it and zeroes them.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>A floating on-screen stick: it appears where the finger lands, turns the drag into two named axes
/// and raises one-frame buttons for a quick tap and a quick flick.</summary>
public class WmStick : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A press or a flick counts as quick up to this many seconds.</summary>
    public const float QuickSeconds = 0.3f;

    /// <summary>A flick must cover this share of the screen width.</summary>
    public const float SwipeScreenShare = 0.02f;

    public float stickBaseRealSize = 35f;
    public RectTransform? stickTransform;
    public RectTransform? stickBaseTransform;
    /// <summary>
    /// Gates the tap button, the flick button and HoldStick alike; when false, the stick only
    /// drives its axes.
    /// </summary>
    public bool holdAfterSwipe;
    public float holdTime = 0.2f;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    public string pressTimeAxisName = "PressTime";
    public string tapButtonName = "PressStick";
    public string swipeButtonName = "SwipeStick";
    public bool sendPressTime;
    /// <summary>
    /// Dead zone on the length of the normalised value, where 1 is a full drag.
    /// </summary>
    public float minSens = 0.1f;

    [NotCopied] public VirtualAxis? horizontalVirtualAxis;
    [NotCopied] public VirtualAxis? verticalVirtualAxis;
    [NotCopied] public VirtualAxis? pressTimeVirtualAxis;

    /// <summary>
    /// The realtime moment of the last press, not a duration; UpdatePressTime and IsQuick subtract
    /// it from the current time.
    /// </summary>
    public float pressTime;
    public bool pressed;
    public Vector3 stickPos;
    /// <summary>
    /// While set, the axes keep their last value: drags still move the knob but publish nothing.
    /// </summary>
    public bool hold;
    public bool dragged;
    /// <summary>
    /// Drag radius in the units of the pointer position; OnDrag divides by it, so it must stay
    /// above zero.
    /// </summary>
    public float maxMagnitude;

    private Vector2 pressPosition;

    protected override void OnCreate()
    {
        // The newest stick owns its names.
        foreach (var name in new[] { horizontalAxisName, verticalAxisName, pressTimeAxisName })
        {
            if (Input.AxisExists(name))
            {
                Input.UnregisterVirtualAxis(name);
            }
        }

        if (stickBaseTransform.IsAlive())
        {
            var baseSize = stickBaseTransform.SizeDelta;
            var scale = stickBaseTransform.Transform.LossyScale.X;
            // Only the width is measured. A width of 100 at scale 1 gives 8.128, so a
            // stickBaseRealSize of 35 makes the factor about 4.31.
            var onScreen = baseSize.X * scale * 25.4f * 160f / 50000f;
            if (onScreen > 0f)
            {
                var factor = stickBaseRealSize / onScreen;
                stickBaseTransform.SizeDelta = baseSize * factor;
                if (stickTransform.IsAlive())
                {
                    stickTransform.SizeDelta *= factor;
                }
            }

            // Read after the resize, so it follows the new size: a quarter of the scaled width,
            // about 107.7 for a base grown from 100 to 430.6.
            maxMagnitude = stickBaseTransform.SizeDelta.X * scale * 0.25f;
        }

        if (maxMagnitude <= 0f)
        {
            Log.Error($"WmStick on '{GameObject.Name}' has no base to size its drag radius by.");
            // Keeps the division in OnDrag valid when the base is missing or has no width.
            maxMagnitude = 100f;
        }
    }

    protected override void OnEnable() => UpdateVirtualAxes(Vector2.Zero);

    protected override void OnDestroy()
    {
        // A destroyed stick must not keep shadowing an older one with its frozen values.
        horizontalVirtualAxis?.Unregister();
        verticalVirtualAxis?.Unregister();
        pressTimeVirtualAxis?.Unregister();
    }

    protected override void OnUpdate() => UpdatePressTime();

    /// <summary>Publishes a stick value; the first send registers the axes.</summary>
    public void UpdateVirtualAxes(Vector2 value)
    {
        // A missing axis makes this call a registration: the value passed in is replaced by zero
        // and any hold ends.
        if (horizontalVirtualAxis == null || verticalVirtualAxis == null || (sendPressTime && pressTimeVirtualAxis == null))
        {
            horizontalVirtualAxis ??= Input.RegisterVirtualAxis(horizontalAxisName);
            verticalVirtualAxis ??= Input.RegisterVirtualAxis(verticalAxisName);
            if (sendPressTime)
            {
                pressTimeVirtualAxis ??= Input.RegisterVirtualAxis(pressTimeAxisName);
            }

            hold = false;
            value = Vector2.Zero;
        }

        // Values inside the dead zone become zero and the rest pass unscaled: (0.05, 0.05) has
        // length 0.07 and is dropped at the default 0.1.
        if (value.Length() < minSens)
        {
            value = Vector2.Zero;
        }

        horizontalVirtualAxis.Update(value.X);
        verticalVirtualAxis.Update(value.Y);
        UpdatePressTime();
    }

    private void UpdatePressTime()
    {
        if (sendPressTime && pressTimeVirtualAxis != null)
        {
            // Refreshed every frame from OnUpdate, so the time grows even while the finger rests;
            // it reads 0 once released.
            pressTimeVirtualAxis.Update(pressed ? Time.RealtimeSinceStartup - pressTime : 0f);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        pressPosition = eventData.Position;
        ShowAt(true, pressPosition);
        pressTime = Time.RealtimeSinceStartup;
    }

    public void OnBeginDrag(PointerEventData eventData) => dragged = true;

    public void OnDrag(PointerEventData eventData)
    {
        var delta = eventData.Position - pressPosition;
        // Clamped by length, not per axis, so the published value stays within the unit circle and
        // keeps its direction.
        if (delta.Length() > maxMagnitude)
        {
            delta = Vector2.Normalize(delta) * maxMagnitude;
        }

        if (stickTransform.IsAlive())
        {
            var p = stickTransform.Transform.Position;
            stickTransform.Transform.Position = new Vector3(pressPosition + delta, p.Z);
        }

        if (hold)
        {
            return;
        }

        UpdateVirtualAxes(delta / maxMagnitude);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragged = false;
        // The pending ReleaseStick zeroes the axes when the hold runs out.
        if (hold)
        {
            return;
        }

        if (IsQuick() && holdAfterSwipe)
        {
            // Both components are divided by the width, so the threshold is equal in every
            // direction: more than 20 pixels on a screen 1000 wide.
            var flick = (eventData.Position - pressPosition) / Screen.Width;
            if (flick.Length() > SwipeScreenShare)
            {
                Input.ReleaseButton(swipeButtonName);
                hold = true;
                // Returning without zeroing leaves the last dragged value on the axes for holdTime
                // seconds.
                Invoke(nameof(ReleaseStick), holdTime);
                return;
            }
        }

        UpdateVirtualAxes(Vector2.Zero);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ShowAt(false, pressPosition);
        // A drag is told from a tap by dragged still being set, so this relies on pointer up
        // arriving before OnEndDrag clears it.
        if (IsQuick() && holdAfterSwipe && !dragged)
        {
            Input.ReleaseButton(tapButtonName);
        }
    }

    /// <summary>
    /// Freezes the axes at their present value for holdTime, as a flick does, but raises no button.
    /// </summary>
    public void HoldStick()
    {
        if (holdAfterSwipe)
        {
            hold = true;
            Invoke(nameof(ReleaseStick), holdTime);
        }
    }

    public void ReleaseStick()
    {
        hold = false;
        UpdateVirtualAxes(Vector2.Zero);
    }

    /// <summary>Lets go of the finger without touching the axes.</summary>
    public void ClearAxis()
    {
        pressed = false;
        ShowAt(false, pressPosition);
        hold = false;
    }

    private bool IsQuick() => Time.RealtimeSinceStartup - pressTime <= QuickSeconds;

    /// <summary>
    /// Showing puts base and knob on the same point, which centres the knob for the new press; each
    /// keeps its own depth.
    /// </summary>
    private void ShowAt(bool show, Vector2 screen)
    {
        foreach (var rt in new[] { stickBaseTransform, stickTransform })
        {
            if (!rt.IsAlive())
            {
                continue;
            }

            rt.GameObject.SetActive(show);
            if (show)
            {
                var p = rt.Transform.Position;
                rt.Transform.Position = new Vector3(screen, p.Z);
            }
        }
    }
}
