namespace Tidewrack.Engine;

/// <summary>A move from a state (or from any state when <see cref="From"/> is null) to another, taken at once
/// when every condition holds and, if it has one, the exit time has come.</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, IReadOnlyList<AnimatorCondition> conditions, float? exitTime)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
    }

    public string? From { get; }

    public string To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>The normalised time of the source state from which the transition may be taken.</summary>
    public float? ExitTime { get; }

    /// <summary>A blend time for the host to use; the state change itself is instantaneous.</summary>
    public float Duration { get; init; }

    /// <summary>For an any-state transition: whether it may restart its own target state.</summary>
    public bool CanTransitionToSelf { get; init; }

    internal int ToIndex { get; set; }
}
