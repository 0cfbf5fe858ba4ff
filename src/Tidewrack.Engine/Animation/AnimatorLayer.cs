namespace Tidewrack.Engine;

/// <summary>One layer of a graph: its states, the state it starts in, and its transitions.</summary>
public sealed class AnimatorLayer
{
    private readonly AnimatorTransition[][] fromState;
    private readonly int[] fullPathHashes;

    internal AnimatorLayer(string name, IReadOnlyList<AnimatorState> states, int defaultState, IReadOnlyList<AnimatorTransition> transitions)
    {
        Name = name;
        States = states;
        DefaultState = defaultState;
        Transitions = transitions;
        var lists = new List<AnimatorTransition>[states.Count];
        var any = new List<AnimatorTransition>();
        foreach (var t in transitions)
        {
            t.ToIndex = IndexOf(t.To);
            if (t.From == null)
            {
                any.Add(t);
            }
            else
            {
                var i = IndexOf(t.From);
                (lists[i] ??= new List<AnimatorTransition>()).Add(t);
            }
        }

        AnyStateTransitions = any.ToArray();
        fromState = lists.Select(l => l?.ToArray() ?? Array.Empty<AnimatorTransition>()).ToArray();

        // Asked for every frame through the state infos: hashed once here.
        fullPathHashes = states.Select(s => Animator.StringToHash(name + "." + s.Name)).ToArray();
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>Index into <see cref="States"/>; −1 when the layer has no state.</summary>
    public int DefaultState { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    internal AnimatorTransition[] AnyStateTransitions { get; }

    internal AnimatorTransition[] TransitionsFrom(int state) => fromState[state];

    /// <summary>The hash of "Layer.State" for a state of this layer.</summary>
    internal int FullPathHash(int state) => fullPathHashes[state];

    public int IndexOf(string stateName)
    {
        for (var i = 0; i < States.Count; i++)
        {
            if (States[i].Name == stateName)
            {
                return i;
            }
        }

        return -1;
    }
}
