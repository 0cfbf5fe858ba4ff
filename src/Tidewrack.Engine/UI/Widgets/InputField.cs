namespace Tidewrack.Engine;

/// <summary>A one-line text entry: a tap gives it the keyboard, typed characters go in (up to the character
/// limit), Backspace takes the last one out, Return submits and lets go, Escape or a press elsewhere lets go.
/// It shows its text (with a caret while focused) in its label, which it switches to plain text, and shows the
/// placeholder while empty and not focused.</summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public string value = "";

    /// <summary>0 for no limit.</summary>
    public int characterLimit;

    public Text? textComponent;
    public Graphic? placeholder;
    public SceneEvent<string> onValueChanged = new();
    public SceneEvent<string> onEndEdit = new();
    public SceneEvent<string> onSubmit = new();

    public SceneEvent<string> OnValueChanged => onValueChanged;

    public SceneEvent<string> OnEndEdit => onEndEdit;

    public SceneEvent<string> OnSubmit => onSubmit;

    /// <summary>The text entered; setting it cuts it to the limit and raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Value
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            if (v == this.value)
            {
                return;
            }

            this.value = v;
            Show();
            onValueChanged.Invoke(v);
        }
    }

    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Value = this.value;
        }
    }

    public bool IsFocused => Engine.HasCurrent && Engine.Current.GetSystem<UiSystem>()?.Focused == this;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            ActivateInputField();
        }
    }

    public void ActivateInputField()
    {
        UiSystem.Of(Engine.Current).Focus(this);
        Show();
    }

    public void DeactivateInputField() => UiSystem.Of(Engine.Current).Unfocus(this);

    protected internal override void OnEnable()
    {
        if (textComponent.IsAlive())
        {
            textComponent.richText = false;
        }

        Show();
    }

    protected internal override void OnDisable()
    {
        if (IsFocused)
        {
            DeactivateInputField();
        }
    }

    protected internal override void OnLateUpdate()
    {
        if (IsFocused)
        {
            Show();
        }
    }

    internal void ReadKeyboard()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }

        var typed = Input.InputString;
        if (typed.Length > 0)
        {
            Value = value + typed;
        }

        if (Input.GetKeyDown(KeyCode.Backspace) && value.Length > 0)
        {
            var cut = value.Length >= 2 && char.IsLowSurrogate(value[^1]) ? 2 : 1;
            Value = value[..^cut];
        }

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            onSubmit.Invoke(value);
            DeactivateInputField();
        }
    }

    internal void OnFocusLost()
    {
        Show();
        onEndEdit.Invoke(value);
    }

    private string Limit(string v)
    {
        if (characterLimit > 0 && v.Length > characterLimit)
        {
            v = v[..characterLimit];
        }

        return v;
    }

    private void Show()
    {
        var focused = IsFocused;
        if (textComponent.IsAlive())
        {
            var caret = focused && ((int)(Time.RealtimeSinceStartup * 2f) & 1) == 0 ? "|" : "";
            textComponent.Value = value + caret;
        }

        if (placeholder.IsAlive())
        {
            placeholder.Enabled = value.Length == 0 && !focused;
        }
    }
}
