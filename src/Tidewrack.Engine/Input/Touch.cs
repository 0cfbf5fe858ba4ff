using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>One finger (or the mouse as finger 0) this frame, in screen pixels with y growing upward.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    public bool IsEnding => Phase is TouchPhase.Ended or TouchPhase.Canceled;
}
