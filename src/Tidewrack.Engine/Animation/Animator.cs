namespace Tidewrack.Engine;

/// <summary>Drives an object's animation from a state graph and named parameters. The engine steps it after
/// the components' updates with the scaled delta time; the host reads the current states and parameters to
/// pose the figure. Unknown parameters and parameters of another kind are noted once per name and ignored.</summary>
public sealed class Animator : Component, IStepped
{
    /// <summary>Steps after the other engine systems' updates.</summary>
    internal const int SystemOrder = 100;

    private const float ExitTolerance = 1e-4f;

    /// <summary>The graph's name under data/animators/; set from scene data. Changing it rebinds on next use.</summary>
    public string GraphName = "";

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed = 1f;

    private string? boundName;
    private AnimatorGraph? graph;
    private Dictionary<string, AnimatorParameter> parameters = new(StringComparer.Ordinal);
    private List<AnimatorParameter> parameterList = new();
    private LayerPlayback[] playback = Array.Empty<LayerPlayback>();

    [NotCopied]
    private HashSet<string>? noted;

    /// <summary>The graph in use, read through <see cref="AnimatorGraphs"/> on first use. Setting one directly rebinds.</summary>
    public AnimatorGraph Graph
    {
        get
        {
            EnsureGraph();
            return graph!;
        }
        set
        {
            graph = value ?? AnimatorGraph.Empty;
            boundName = GraphName;
            Bind();
        }
    }

    public int LayerCount => Graph.Layers.Count;

    /// <summary>Current values, in the graph's order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters
    {
        get
        {
            EnsureGraph();
            return parameterList;
        }
    }

    /// <summary>Layer 0's state, or "" when the graph has none.</summary>
    public string CurrentStateName => GetCurrentStateInfo(0).Name;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name)
            {
                h = (h ^ ch) * 16777619;
            }

            return h;
        }
    }

    // --- parameters -----------------------------------------------------------------------------

    public bool HasParameter(string name) => Find(name, null, quiet: true) != null;

    public bool GetBool(string name) => Find(name, AnimatorParameterKind.Bool)?.BoolValue ?? false;

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterKind.Bool) is { } p)
        {
            p.BoolValue = value;
        }
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterKind.Float)?.FloatValue ?? 0f;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterKind.Float) is { } p)
        {
            p.FloatValue = value;
        }
    }

    public int GetInteger(string name) => Find(name, AnimatorParameterKind.Int)?.IntValue ?? 0;

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterKind.Int) is { } p)
        {
            p.IntValue = value;
        }
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterKind.Trigger) is { } p)
        {
            p.BoolValue = true;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterKind.Trigger) is { } p)
        {
            p.BoolValue = false;
        }
    }

    /// <summary>Whether a trigger is set and not used yet.</summary>
    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterKind.Trigger)?.BoolValue ?? false;

    private AnimatorParameter? Find(string name, AnimatorParameterKind? kind, bool quiet = false)
    {
        EnsureGraph();
        AnimatorParameter? p = null;
        if (name != null && parameters.TryGetValue(name, out p) && (kind == null || p.Kind == kind))
        {
            return p;
        }

        if (!quiet && Note(name ?? ""))
        {
            var what = p == null ? "does not exist" : $"is a {p.Kind.ToString().ToLowerInvariant()}, not a {kind.ToString()!.ToLowerInvariant()}";
            Log.Info($"Animator on '{Name}' (graph '{Graph.Name}'): parameter '{name}' {what}.");
        }

        return null;
    }

    // --- states ---------------------------------------------------------------------------------

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        var g = Graph;
        if (layer < 0 || layer >= g.Layers.Count)
        {
            return default;
        }

        var l = g.Layers[layer];
        var p = playback[layer];
        return p.State < 0 ? new AnimatorStateInfo(null, 0, p.Time) : new AnimatorStateInfo(l.States[p.State], l.FullPathHash(p.State), p.Time);
    }

    /// <summary>The state a layer left at its last transition (or forced state); empty when it has not moved yet.</summary>
    public AnimatorStateInfo GetPreviousStateInfo(int layer)
    {
        var g = Graph;
        if (layer < 0 || layer >= g.Layers.Count || playback[layer].Previous < 0)
        {
            return default;
        }

        var l = g.Layers[layer];
        var p = playback[layer];
        return new AnimatorStateInfo(l.States[p.Previous], l.FullPathHash(p.Previous), p.PreviousTime);
    }

    /// <summary>The state itself (with its clip name), for the host to pose by; null when the layer has none.</summary>
    public AnimatorState? GetCurrentState(int layer)
    {
        var g = Graph;
        return layer < 0 || layer >= g.Layers.Count || playback[layer].State < 0 ? null : g.Layers[layer].States[playback[layer].State];
    }

    /// <summary>How far the host's blend from the previous state has come: 0 right after a transition with a
    /// duration, 1 once that duration has passed (at once for a transition without one).</summary>
    public float GetTransitionWeight(int layer)
    {
        if (layer < 0 || layer >= LayerCount)
        {
            return 1f;
        }

        var p = playback[layer];
        return p.BlendDuration <= 0f ? 1f : Math.Min(1f, p.Time / p.BlendDuration);
    }

    /// <summary>The clip length of a state of that name on any layer; 0 (noted once) when there is none.</summary>
    public float GetClipLength(string stateName)
    {
        var state = Graph.FindState(stateName);
        if (state == null && Note("state " + stateName))
        {
            Log.Info($"Animator on '{Name}' (graph '{Graph.Name}'): no state '{stateName}'.");
        }

        return state?.Length ?? 0f;
    }

    /// <summary>The clip length of what a layer plays now.</summary>
    public float GetCurrentClipLength(int layer = 0) => GetCurrentStateInfo(layer).Length;

    /// <summary>Jumps a layer to a state at once, at a normalised time; an unknown state is logged and ignored.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var g = Graph;
        var i = layer >= 0 && layer < g.Layers.Count ? g.Layers[layer].IndexOf(stateName) : -1;
        if (i < 0)
        {
            Log.Error($"Animator on '{Name}' (graph '{g.Name}'): cannot play '{stateName}' on layer {layer}: no such state.");
            return;
        }

        playback[layer].Enter(i, Math.Max(0f, normalizedTime) * g.Layers[layer].States[i].Length, 0f);
    }

    /// <summary>Back to the default states and the default parameter values.</summary>
    public void Rebind()
    {
        EnsureGraph();
        Bind();
    }

    // --- stepping -------------------------------------------------------------------------------

    protected internal override void OnEnable() => ComponentStepper<Animator>.Register(this, SystemOrder);

    protected internal override void OnDisable() => ComponentStepper<Animator>.Unregister(this);

    void IStepped.Step(float deltaTime) => Step(deltaTime);

    /// <summary>Advances every layer by <paramref name="deltaTime"/> × <see cref="Speed"/>, then takes at most one
    /// transition per layer.</summary>
    internal void Step(float deltaTime)
    {
        var g = Graph;
        for (var layer = 0; layer < g.Layers.Count; layer++)
        {
            var l = g.Layers[layer];
            ref var p = ref playback[layer];
            var current = p.State;
            if (current < 0)
            {
                continue;
            }

            var state = l.States[current];
            var speed = Speed * state.Speed * (state.SpeedParameter.Length > 0 ? parameters[state.SpeedParameter].FloatValue : 1f);
            p.Time += deltaTime * Math.Max(0f, speed);
            var normalized = state.Length <= 0f ? 1f + p.Time : p.Time / state.Length;
            var taken = Choose(l.AnyStateTransitions, current, normalized, anyState: true) ??
                        Choose(l.TransitionsFrom(current), current, normalized, anyState: false);
            if (taken != null)
            {
                var conditions = taken.Conditions;
                for (var i = 0; i < conditions.Count; i++)
                {
                    var used = parameters[conditions[i].Parameter];
                    if (used.Kind == AnimatorParameterKind.Trigger)
                    {
                        used.BoolValue = false;
                    }
                }

                p.Enter(taken.ToIndex, 0f, taken.Duration);
            }
        }
    }

    private AnimatorTransition? Choose(AnimatorTransition[] candidates, int current, float normalized, bool anyState)
    {
        foreach (var t in candidates)
        {
            if (anyState && t.ToIndex == current && !t.CanTransitionToSelf)
            {
                continue;
            }

            if (t.ExitTime is { } exit && normalized < exit - ExitTolerance)
            {
                continue;
            }

            // By index: a foreach over the read-only list would box its enumerator for every candidate.
            var holds = true;
            var conditions = t.Conditions;
            for (var i = 0; i < conditions.Count; i++)
            {
                var c = conditions[i];
                if (!c.Holds(parameters[c.Parameter]))
                {
                    holds = false;
                    break;
                }
            }

            if (holds)
            {
                return t;
            }
        }

        return null;
    }

    private void EnsureGraph()
    {
        if (graph == null || boundName != GraphName)
        {
            GraphName ??= "";
            graph = AnimatorGraphs.Get(GraphName);
            boundName = GraphName;
            Bind();
        }
    }

    private void Bind()
    {
        var g = graph!;
        parameters = new Dictionary<string, AnimatorParameter>(StringComparer.Ordinal);
        parameterList = new List<AnimatorParameter>();
        foreach (var p in g.Parameters)
        {
            var copy = p.Copy();
            parameters[p.Name] = copy;
            parameterList.Add(copy);
        }

        playback = g.Layers.Select(l => new LayerPlayback { State = l.DefaultState, Previous = -1 }).ToArray();
        noted = null;
    }

    /// <summary>True the first time a name comes up, so each fault is logged once.</summary>
    private bool Note(string key) => (noted ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);

    /// <summary>Where one layer is: its state and time, and the state it came from for the host's blend.</summary>
    private struct LayerPlayback
    {
        public int State;
        public float Time;
        public int Previous;
        public float PreviousTime;
        public float BlendDuration;

        public void Enter(int state, float time, float blend)
        {
            Previous = State;
            PreviousTime = Time;
            State = state;
            Time = time;
            BlendDuration = blend;
        }
    }
}
