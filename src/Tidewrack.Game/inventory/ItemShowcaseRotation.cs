/*
 * Spins, bobs and pulses the item in objectForRotation on fixed steps. Enabling and starting both
 * turn the offsets pointA and pointB into end points around the item's position at that moment. A
 * single phase, interp, then drives both the bob and the size, so they stay in step.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Inventory;

/// <summary>Spins an item on the ground, bobs it between two points and pulses its size, so it catches the eye.</summary>
public class ItemShowcaseRotation : Component
{
    public float speedR = 15f;
    public float speedL = 1f;
    public Vector3 pointA;
    public Vector3 pointB;
    public Vector3 pointA_;
    public Vector3 pointB_;
    public bool onlyScale;
    public bool onlyRotate;
    public Transform? objectForRotation;
    public float interp;
    public bool upDown;

    protected override void OnEnable() => TakeBase();

    protected override void OnStart() => TakeBase();

    private void TakeBase()
    {
        if (objectForRotation == null)
        {
            return;
        }

        var p = objectForRotation.Position;
        (pointA_, pointB_) = (p + pointA, p + pointB);
    }

    protected override void OnFixedUpdate()
    {
        if (objectForRotation == null || !objectForRotation.GameObject.IsAlive())
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        // The phase turns back only after passing 0 or 1, so it overshoots slightly; the position
        // clamps that, the size does not.
        interp += upDown ? -speedL * dt : speedL * dt;
        if (interp > 1f)
        {
            upDown = true;
        }
        else if (interp < 0f)
        {
            upDown = false;
        }

        if (!onlyScale)
        {
            objectForRotation.Rotate(new Vector3(0f, speedR * dt, 0f));
            objectForRotation.Position = pointA_ + (pointB_ - pointA_) * MathX.Clamp01(interp);
        }

        if (!onlyRotate)
        {
            // Phase 0 gives 0.8 and phase 1 gives 1.3.
            var s = interp * 0.5f + 0.8f;
            objectForRotation.LocalScale = new Vector3(s, s, s);
        }
    }
}
