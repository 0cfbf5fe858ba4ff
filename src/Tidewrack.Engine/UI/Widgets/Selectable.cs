namespace Tidewrack.Engine;

/// <summary>Base of the widgets the player works (buttons, toggles, sliders, input fields).</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Interactable, enabled, on an active object and under no non-interactable group.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public RectTransform RectTransform => RectTransform.Of(GameObject);
}
