namespace Tidewrack.Engine;

/// <summary>Fades, disables or lets the pointer through a whole branch of widgets.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = MathX.Clamp01(value);
    }

    /// <summary>Buttons, toggles, sliders and fields below react to the pointer.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Widgets below can be hit at all; when off, the pointer passes through to what lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>False when any enabled group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (g.IsActiveAndEnabled && !g.interactable)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
