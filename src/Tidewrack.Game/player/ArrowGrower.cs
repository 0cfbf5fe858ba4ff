using System.Collections;
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>The aiming arrow under the player: it grows while the attack stick is held, and its size is the
/// swing's charge. A full charge blinks once.</summary>
public class ArrowGrower : Component
{
    public const float BlinkSeconds = 0.05f;

    private static readonly WaitSeconds BlinkWait = new(BlinkSeconds);

    public float growScaleFrom;
    public float growScaleTo = 1f;
    public float growSpeed = 1f;
    public bool growImmidiate;
    public Renderer? growRenderer;
    public float growCurrent;
    public Color defaultColor = Color.White;
    public Color blinkColor = Color.White;

    protected override void OnCreate()
    {
        if (growRenderer.IsAlive())
        {
            defaultColor = growRenderer.Material.GetColor(Material.ColorProperty);
        }
    }

    protected override void OnEnable()
    {
        SetScale(growScaleFrom);
        if (growImmidiate)
        {
            SetScale(growScaleTo);
        }
        else
        {
            StartRoutine(Grow());
        }
    }

    /// <summary>Hiding ends the blink too, so the next showing starts in the arrow's own colour.</summary>
    protected override void OnDisable() => SetColor(defaultColor);

    /// <summary>Starts a new charge from the smallest size.</summary>
    public void StartGrow()
    {
        SetScale(growScaleFrom);
        StartRoutine(Grow());
    }

    private IEnumerator Grow()
    {
        growCurrent = growScaleFrom;
        while (growCurrent < growScaleTo)
        {
            growCurrent += Time.DeltaTime * growSpeed;
            SetScale(growCurrent);
            yield return null;
        }

        yield return Blink();
    }

    private IEnumerator Blink()
    {
        SetColor(blinkColor);
        yield return BlinkWait;
        SetColor(defaultColor);
    }

    private void SetColor(Color color)
    {
        if (growRenderer.IsAlive())
        {
            growRenderer.Material.SetColor(Material.ColorProperty, color);
        }
    }

    private void SetScale(float scale) => Transform.LocalScale = new Vector3(scale, scale, scale);
}
