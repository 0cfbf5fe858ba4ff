namespace Tidewrack.Engine;

/// <summary>Calls its click listeners (scene-wired, with their bound argument, and run-time ones) when tapped.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public SceneEvent onClick = new();

    public SceneEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
