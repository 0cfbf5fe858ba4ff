/*
 * Eases its transform toward the target's position plus a base offset and a pan, once per physics
 * step. The shift methods only store the pan in additionalShifting; OnFixedUpdate reads it on its
 * next run, so a pan also arrives smoothly.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>Keeps the camera at an offset from the player, easing toward it every physics step, with a pan
/// that on-screen controls move along the camera's diagonal view.</summary>
public class CameraSmoothFollow : Component
{
    public Transform? target;
    public Vector3 shiftLow;
    public Vector3 shiftNormal;
    public Vector3 shiftHigh;
    public float lerpTimer = 0.1f;
    public bool isHigh;
    public bool isLow;
    public float maxShift = 10f;
    public Vector3 additionalShifting;
    public Quaternion cameraRotation = Quaternion.Identity;

    /// <summary>
    /// The pan's X and Z are turned 45 degrees about the vertical axis before they are added.
    /// </summary>
    protected override void OnStart() => cameraRotation = Quat.Euler(0f, 45f, 0f);

    protected override void OnFixedUpdate()
    {
        if (target == null || !target.GameObject.IsAlive())
        {
            return;
        }

        // isHigh wins when both flags are set.
        var offset = isHigh ? shiftHigh : isLow ? shiftLow : shiftNormal;
        var desired = target.Position + offset + Vector3.Transform(additionalShifting, cameraRotation);
        // Smoothstep of lerpTimer: 0.1 gives 0.01 * 2.8 = 0.028, so each step closes 2.8% of the
        // remaining gap.
        var s = lerpTimer * lerpTimer * (3f - 2f * lerpTimer);
        Transform.Position += (desired - Transform.Position) * s;
    }

    public void ShiftFlat(float distance_x, float distance_y)
    {
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ShiftFlat {distance_x} {distance_y}"));
        // An X beyond maxShift rejects the whole call, while a Y beyond it still lets X through.
        if (MathF.Abs(distance_x) > maxShift)
        {
            return;
        }

        additionalShifting.X = distance_x;
        if (MathF.Abs(distance_y) <= maxShift)
        {
            additionalShifting.Z = distance_y;
        }
    }

    public void ShiftFlatHorizontal(float distance)
    {
        // A step past the limit is dropped, not clamped: at 9 with maxShift 10, adding 2 leaves 9.
        if (MathF.Abs(additionalShifting.X + distance) <= maxShift)
        {
            additionalShifting.X += distance;
        }
    }

    public void ShiftFlatVertical(float distance)
    {
        if (MathF.Abs(additionalShifting.Z + distance) <= maxShift)
        {
            additionalShifting.Z += distance;
        }
    }

    public void ClearShifting() => additionalShifting = Vector3.Zero;
}
