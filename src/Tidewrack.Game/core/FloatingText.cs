using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>One popup: its label sits on the animator's object and lives as long as the animator's clip.
/// The engine has no keyframes, so the rise and the fade are worked out here from the clip's normalised time.</summary>
public class FloatingText : Component
{
    public Animator? animator;

    /// <summary>Canvas units the label rises over the whole clip.</summary>
    public float riseDistance = 60f;

    /// <summary>Normalised clip time at which the label starts to fade; it is transparent at the clip's end.</summary>
    public float fadeStart = 0.5f;

    private Text? damageText;
    private Color baseColor = Color.White;

    /// <summary>Alpha factor and upward offset at normalised clip time <paramref name="t"/>.</summary>
    public (float Alpha, float Rise) LookAt(float t)
    {
        t = MathX.Clamp01(t);
        var alpha = t <= fadeStart || fadeStart >= 1f ? 1f : 1f - (t - fadeStart) / (1f - fadeStart);
        return (alpha, t * riseDistance);
    }

    protected override void OnStart()
    {
        var length = animator.IsAlive() ? animator.GetCurrentClipLength(0) : 0f;
        Destroy(GameObject, length);
        damageText = Label;
        Animate();
    }

    protected override void OnUpdate() => Animate();

    public void SetText(string text) => SetText(text, Color.White);

    public void SetText(string text, Color color)
    {
        var label = Label;
        if (label == null)
        {
            Log.Error($"Floating text '{Name}' has no label on its animator's object.");
            return;
        }

        baseColor = color;
        label.Value = text;
        label.Color = color;
    }

    private Text? Label => animator.IsAlive() ? animator.GetComponent<Text>() : null;

    private void Animate()
    {
        var label = damageText ?? Label;
        if (!animator.IsAlive() || label == null)
        {
            return;
        }

        var (alpha, rise) = LookAt(animator.GetCurrentStateInfo(0).NormalizedTime);
        label.Color = baseColor with { A = baseColor.A * alpha };
        RectTransform.Of(label.GameObject).AnchoredPosition = new Vector2(0f, rise);
    }
}
