/*
 * A routine that jolts a model along its local X axis, flipping direction each frame, and returns
 * it to where it began.
 */
using System.Collections;
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Crafting;

/// <summary>A short shake of a hit object's model, shared by structures and resources.</summary>
public static class CWorldObjectShake
{
    public const float Seconds = 0.2f;

    public static IEnumerator Shake(Transform? model, float amplitude = 0.05f)
    {
        if (model == null)
        {
            yield break;
        }

        var start = model.LocalPosition;
        var end = Time.TimeSinceLevelLoad + Seconds;
        var sign = 1f;
        while (Time.TimeSinceLevelLoad < end && model.GameObject.IsAlive())
        {
            model.LocalPosition = start + new Vector3(sign * amplitude, 0, 0);
            sign = -sign;
            yield return null;
        }

        // The loop can end at +0.05 or -0.05, so the start position is put back, unless the object
        // died between frames.
        if (model.GameObject.IsAlive())
        {
            model.LocalPosition = start;
        }
    }
}
