namespace Tidewrack.Engine;

/// <summary>One test of a transition on a parameter; <see cref="Threshold"/> serves the numeric modes.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    internal bool Holds(AnimatorParameter p) => Mode switch
    {
        AnimatorConditionMode.If => p.BoolValue,
        AnimatorConditionMode.IfNot => !p.BoolValue,
        AnimatorConditionMode.Greater => p.NumericValue > Threshold,
        AnimatorConditionMode.Less => p.NumericValue < Threshold,
        AnimatorConditionMode.Equals => p.NumericValue == Threshold,
        AnimatorConditionMode.NotEquals => p.NumericValue != Threshold,
        _ => false,
    };
}
