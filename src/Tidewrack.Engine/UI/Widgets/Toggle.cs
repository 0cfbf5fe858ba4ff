namespace Tidewrack.Engine;

/// <summary>An on/off switch; a tap flips it. Its check mark picture is shown while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public bool isOn;
    public Graphic? graphic;
    public SceneEvent<bool> onValueChanged = new();

    public SceneEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>Setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowMark();
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowMark();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    protected internal override void OnEnable() => ShowMark();

    private void ShowMark()
    {
        if (graphic.IsAlive())
        {
            graphic.Enabled = isOn;
        }
    }
}
