/*
 * Turns pointer positions into a bounded number and shows it by moving anchors. A press or drag
 * goes through SetFromPointer to NormalizedValue and then Value, which stores through
 * SetValueWithoutNotify, redraws and raises the event. Scene code setting Value joins the same
 * path, while SetValueWithoutNotify stops short of the event.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the pointer sets by pressing
/// or dragging along it. Its fill rectangle spans the filled part of its parent; its handle sits at the value.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    /// <summary>
    /// Writing this field directly skips the clamping, the redraw and the event.
    /// </summary>
    public float value;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SceneEvent<float> onValueChanged = new();

    [NotCopied]
    private bool raising;

    public SceneEvent<float> OnValueChanged => onValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Setting the value again brings it into the new range and raises the event, even if
            // the number stays the same.
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    /// <summary>Clamped to the range (and rounded with whole numbers). Every set raises <see cref="OnValueChanged"/>,
    /// also when the value stays the same; a set from inside a listener does not raise again.</summary>
    public float Value
    {
        get => value;
        set
        {
            SetValueWithoutNotify(value);
            if (raising)
            {
                return;
            }

            // A nested set from a listener still stores and redraws, but returns above. The
            // finally clears the flag even if a listener throws, so later sets still notify.
            raising = true;
            try
            {
                onValueChanged.Invoke(this.value);
            }
            finally
            {
                raising = false;
            }
        }
    }

    /// <summary>0..1 along the range.</summary>
    public float NormalizedValue
    {
        // An empty range would divide by zero, so it reads as 0.
        get => maxValue == minValue ? 0f : MathX.InverseLerp(minValue, maxValue, value);
        set => Value = MathX.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input)
    {
        // Math.Clamp throws when its bounds are reversed, so a minimum above the maximum is sorted
        // first. NaN and infinities become the lower bound.
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        var v = Math.Clamp(float.IsFinite(input) ? input : lo, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v, MidpointRounding.ToEven);
        }

        value = v;
        UpdateVisuals();
    }

    protected internal override void OnEnable() => UpdateVisuals();

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    /// <summary>
    /// Nothing to remember here: each drag move sets the value from the pointer's absolute
    /// position.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable())
        {
            return;
        }

        // Measured against the parent in which UpdateVisuals places the anchors, so the drawn
        // value lines up with the pointer.
        var area = (fillRect ?? handleRect)?.ParentRect ?? RectTransform;
        if (!area.ScreenPointToLocalPoint(screen, out var local))
        {
            return;
        }

        var r = area.Rect;
        // With r.X = -100 and width 200, local.X = 50 gives 0.75, or 0.25 once reversed.
        var t = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0f) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0f);
        t = MathX.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        // Reversed at t = 0.25, the fill spans 0.75 to 1 and the handle sits at 0.75.
        var start = Reversed ? 1f - t : 0f;
        var end = Reversed ? 1f : t;
        var pos = Reversed ? 1f - t : t;
        if (fillRect.IsAlive())
        {
            fillRect.AnchorMin = Vertical ? new Vector2(0f, start) : new Vector2(start, 0f);
            fillRect.AnchorMax = Vertical ? new Vector2(1f, end) : new Vector2(end, 1f);
        }

        if (handleRect.IsAlive())
        {
            handleRect.AnchorMin = Vertical ? new Vector2(0f, pos) : new Vector2(pos, 0f);
            handleRect.AnchorMax = Vertical ? new Vector2(1f, pos) : new Vector2(pos, 1f);
        }
    }
}
