/*
 * Reads an animator's state graph from JSON and checks it before any animator can run it. Read
 * hands over to ReadGraph, which deserializes the text into the nullable data classes at the end
 * and then builds parameters first, since states and conditions refer to them, and layers after.
 * The helpers share one error list and mostly carry on after a fault, so a single log line can
 * name them all. The graph is built only when that list stays empty, and Animator relies on this:
 * it looks up parameters and states while stepping without checking them again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidewrack.Engine;

/// <summary>Turns graph JSON into an <see cref="AnimatorGraph"/>, refusing the whole graph on any fault so an
/// animator never runs half a graph.</summary>
internal static class AnimatorGraphReader
{
    /// <summary>
    /// Case-insensitive names let a key such as "defaultState" fill DefaultState; without this,
    /// camel-case keys would be skipped silently, as unknown keys are. One shared instance lets the
    /// serializer reuse its cached type data.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The graph, or null with one logged error naming the graph and <paramref name="file"/> (when
    /// given) that lists every fault found.</summary>
    public static AnimatorGraph? Read(string json, string name, string? file = null)
    {
        var where = file == null ? $"'{name}'" : $"'{name}' ({file})";
        try
        {
            // The try has to cover the building too, not just the parse: raw JsonElement values
            // are converted later, in ReadParameters and Sources, and can throw there.
            return ReadGraph(json, name, where);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            // wrong kinds of values, and lone surrogate escapes read as text
            Log.Error($"Animator graph {where} is malformed: {ex.Message}");
            // AnimatorGraphs.Get turns this null into AnimatorGraph.Empty, so the animator runs
            // with no layers.
            return null;
        }
    }

    private static AnimatorGraph? ReadGraph(string json, string name, string where)
    {
        var data = JsonSerializer.Deserialize<GraphData>(json, Options);
        // The JSON text "null" is valid and deserializes to null without an exception.
        if (data == null)
        {
            Log.Error($"Animator graph {where} is empty.");
            return null;
        }

        var errors = new List<string>();
        var parameters = ReadParameters(data.Parameters, errors);
        var layers = new List<AnimatorLayer>();
        // Without top-level states there is no base layer, and a top-level default state or
        // transitions are not read. The first entry of "layers" then becomes layer 0.
        if (data.States != null)
        {
            layers.Add(ReadLayer(data.Name ?? "Base Layer", data, parameters, errors));
        }

        foreach (var l in data.Layers ?? new())
        {
            if (l == null)
            {
                errors.Add("a layer is null");
                continue;
            }

            // The count is taken before adding, so the fallback name carries the layer's own
            // index: after a base layer, the first unnamed one is "Layer 1". The name goes into
            // the state hashes, so it matters beyond messages.
            layers.Add(ReadLayer(l.Name ?? "Layer " + layers.Count, l, parameters, errors));
        }

        if (layers.Count == 0)
        {
            errors.Add("it has no states");
        }

        // Must come after every layer is read, because ReadLayer can still add faults; the layers
        // built so far are dropped.
        if (errors.Count > 0)
        {
            Log.Error($"Animator graph {where}: {string.Join("; ", errors)}.");
            return null;
        }

        return new AnimatorGraph(name, parameters, layers);
    }

    /// <summary>
    /// Entries skipped here are missing from the result, so a condition that uses one is reported
    /// as undeclared as well.
    /// </summary>
    private static List<AnimatorParameter> ReadParameters(List<ParameterData?>? list, List<string> errors)
    {
        var result = new List<AnimatorParameter>();
        foreach (var p in list ?? new())
        {
            if (p == null)
            {
                errors.Add("a parameter is null");
                continue;
            }

            if (string.IsNullOrEmpty(p.Name))
            {
                errors.Add("a parameter has no name");
                continue;
            }

            // Names are compared with case, as in the animator's own dictionary, where a second
            // entry would replace the first.
            if (result.Any(x => x.Name == p.Name))
            {
                errors.Add($"parameter '{p.Name}' is declared twice");
                continue;
            }

            AnimatorParameterKind kind;
            switch (p.Type?.ToLowerInvariant())
            {
                case "bool": kind = AnimatorParameterKind.Bool; break;
                case "float": kind = AnimatorParameterKind.Float; break;
                case "int": kind = AnimatorParameterKind.Int; break;
                case "trigger": kind = AnimatorParameterKind.Trigger; break;
                default:
                    errors.Add($"parameter '{p.Name}' has unknown type '{p.Type}' (bool, float, int or trigger)");
                    continue;
            }

            var param = new AnimatorParameter(p.Name, kind);
            // A missing or null default leaves the kind's zero value: 0 or false.
            if (p.Default is { } d && d.ValueKind != JsonValueKind.Null)
            {
                // The JSON kind must fit the declared kind. A float accepts 3, but an int refuses
                // 2.5 and numbers outside the int range, because TryGetInt32 fails and the last
                // arm gives false.
                var ok = kind switch
                {
                    AnimatorParameterKind.Float when d.ValueKind == JsonValueKind.Number => Set(() => param.FloatValue = d.GetSingle()),
                    AnimatorParameterKind.Int when d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out var i) => Set(() => param.IntValue = i),
                    AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger when d.ValueKind is JsonValueKind.True or JsonValueKind.False =>
                        Set(() => param.BoolValue = d.GetBoolean()),
                    _ => false,
                };
                // The parameter is still added after this fault, so conditions on it don't raise
                // further errors.
                if (!ok)
                {
                    errors.Add($"parameter '{p.Name}' has a default that is not a {p.Type}");
                }
            }

            result.Add(param);
        }

        return result;
    }

    /// <summary>
    /// Wraps an assignment as an expression that gives true, so it can stand in a switch arm.
    /// </summary>
    private static bool Set(Action set)
    {
        set();
        return true;
    }

    private static AnimatorLayer ReadLayer(string layerName, LayerData data, List<AnimatorParameter> parameters, List<string> errors)
    {
        var defaultState = data.DefaultState;
        var states = new List<AnimatorState>();
        foreach (var s in data.States ?? new())
        {
            if (s == null)
            {
                errors.Add($"a state of layer '{layerName}' is null");
                continue;
            }

            if (string.IsNullOrEmpty(s.Name))
            {
                errors.Add($"a state of layer '{layerName}' has no name");
                continue;
            }

            if (states.Any(x => x.Name == s.Name))
            {
                errors.Add($"state '{s.Name}' appears twice in layer '{layerName}'");
                continue;
            }

            // NaN needs its own test, as it compares false with everything. Zero, also the value
            // when the length is absent, passes; Animator then counts the state as ended from the
            // start.
            if (s.Length < 0f || float.IsNaN(s.Length))
            {
                errors.Add($"state '{s.Name}' has a negative length");
            }

            // Animator.Step indexes its parameters by this name and reads FloatValue, so an
            // unknown name would throw there and another kind would give 0.
            if (!string.IsNullOrEmpty(s.SpeedParameter) && !parameters.Any(p => p.Name == s.SpeedParameter && p.Kind == AnimatorParameterKind.Float))
            {
                errors.Add($"state '{s.Name}' takes its speed from '{s.SpeedParameter}', which is no float parameter");
            }

            states.Add(new AnimatorState(s.Name, s.Tag ?? "", s.Length, s.Loop)
            {
                Speed = s.Speed ?? 1f,
                SpeedParameter = s.SpeedParameter ?? "",
                Clip = string.IsNullOrEmpty(s.Clip) ? s.Name : s.Clip,
            });
        }

        bool Known(string? state) => state != null && states.Any(x => x.Name == state);

        // The first state is the default unless one is named; -1 marks a layer without states,
        // which Animator.Step skips.
        var defaultIndex = states.Count == 0 ? -1 : 0;
        if (!string.IsNullOrEmpty(defaultState))
        {
            defaultIndex = states.FindIndex(x => x.Name == defaultState);
            if (defaultIndex < 0)
            {
                errors.Add($"default state '{defaultState}' of layer '{layerName}' does not exist");
            }
        }

        // File order is priority: AnimatorLayer keeps it per source, and Animator.Choose takes the
        // first transition that holds, trying those from any state before the current state's own.
        var transitions = new List<AnimatorTransition>();
        foreach (var (t, source) in Sources(data.Transitions, errors))
        {
            // These spellings match exactly and win over a state of the same name. "ANY" is not
            // among them and is looked up as a state.
            var from = source is null or "" or "*" or "any" or "Any" or "AnyState" ? null : source;
            var where = $"transition {from ?? "any state"} -> {t.To}";
            // AnimatorLayer uses the source's index in an array without a check, so an unknown
            // name would throw IndexOutOfRangeException, which Read does not catch.
            if (from != null && !Known(from))
            {
                errors.Add($"{where}: state '{from}' does not exist");
                continue;
            }

            // An unknown target would get index -1, and entering it would stop the layer.
            if (!Known(t.To))
            {
                errors.Add($"{where}: state '{t.To}' does not exist");
                continue;
            }

            var conditions = new List<AnimatorCondition>();
            foreach (var c in t.Conditions ?? new())
            {
                if (c == null)
                {
                    errors.Add($"{where}: a condition is null");
                    continue;
                }

                var condition = ReadCondition(c, parameters, where, errors);
                if (condition != null)
                {
                    conditions.Add(condition);
                }
            }

            // A transition with nothing to wait for would leave its state at once; it waits for the state's end.
            var exitTime = t.ExitTime ?? ((t.Conditions?.Count ?? 0) == 0 ? 1f : null);
            // Each source gets its own object, since From holds one state. A negative duration
            // becomes 0, which means no blend.
            transitions.Add(new AnimatorTransition(from, t.To!, conditions, exitTime)
            {
                Duration = Math.Max(0f, t.Duration),
                CanTransitionToSelf = t.CanTransitionToSelf,
            });
        }

        // An unknown default has index -1 here and is raised to 0 so the layer can be built; the
        // recorded fault still refuses the graph.
        return new AnimatorLayer(layerName, states, Math.Max(defaultIndex, states.Count == 0 ? -1 : 0), transitions);
    }

    /// <summary>Each transition once per source state: "from" may be one name, a list of names, or absent for any state.</summary>
    private static IEnumerable<(TransitionData, string?)> Sources(List<TransitionData?>? list, List<string> errors)
    {
        // This runs lazily, so its faults join the list while ReadLayer loops; a second
        // enumeration would add them again.
        foreach (var t in list ?? new())
        {
            if (t == null)
            {
                errors.Add("a transition is null");
                continue;
            }

            switch (t.From)
            {
                case null or { ValueKind: JsonValueKind.Null }:
                    yield return (t, null);
                    break;
                case { ValueKind: JsonValueKind.String } one:
                    yield return (t, one.GetString());
                    break;
                case { ValueKind: JsonValueKind.Array } many when many.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String):
                    // For example, ["Idle", "Run"] gives two pairs with the same transition data.
                    // An empty list gives none.
                    foreach (var e in many.EnumerateArray())
                    {
                        yield return (t, e.GetString());
                    }

                    break;
                default:
                    errors.Add($"transition to {t.To}: \"from\" is neither a state name nor a list of names");
                    break;
            }
        }
    }

    private static AnimatorCondition? ReadCondition(ConditionData c, List<AnimatorParameter> parameters, string where, List<string> errors)
    {
        // A missing parameter name matches nothing, as declared names are never empty.
        var p = parameters.FirstOrDefault(x => x.Name == c.Parameter);
        if (p == null)
        {
            errors.Add($"{where}: parameter '{c.Parameter}' is not declared");
            return null;
        }

        var numeric = p.Kind is AnimatorParameterKind.Float or AnimatorParameterKind.Int;
        // The mode must suit the parameter's kind. "equals" on an int gives Equals, but on a float
        // it falls through to null and becomes a fault, as does a missing mode.
        AnimatorConditionMode? mode = c.Mode?.ToLowerInvariant() switch
        {
            "trigger" when p.Kind == AnimatorParameterKind.Trigger => AnimatorConditionMode.If,
            "true" or "if" when p.Kind is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger => AnimatorConditionMode.If,
            "false" or "ifnot" when p.Kind == AnimatorParameterKind.Bool => AnimatorConditionMode.IfNot,
            "greater" when numeric => AnimatorConditionMode.Greater,
            "less" when numeric => AnimatorConditionMode.Less,
            "equals" when p.Kind == AnimatorParameterKind.Int => AnimatorConditionMode.Equals,
            "notequals" when p.Kind == AnimatorParameterKind.Int => AnimatorConditionMode.NotEquals,
            _ => null,
        };
        if (mode == null)
        {
            errors.Add($"{where}: mode '{c.Mode}' does not apply to {p.Kind.ToString().ToLowerInvariant()} parameter '{p.Name}'");
            return null;
        }

        // An absent value gives threshold 0; If and IfNot ignore it.
        return new AnimatorCondition(p.Name, mode.Value, c.Value);
    }

    /// <summary>The top level is layer 0 itself, plus the parameters and any further layers.</summary>
    private sealed class GraphData : LayerData
    {
        public List<ParameterData?>? Parameters { get; set; }

        public List<LayerData?>? Layers { get; set; }
    }

    /// <summary>
    /// Absent keys stay null, and list elements are nullable because JSON lists may contain null;
    /// the readers check both.
    /// </summary>
    private class LayerData
    {
        public string? Name { get; set; }

        public string? DefaultState { get; set; }

        public List<StateData?>? States { get; set; }

        public List<TransitionData?>? Transitions { get; set; }
    }

    private sealed class ParameterData
    {
        public string? Name { get; set; }

        public string? Type { get; set; }

        /// <summary>
        /// Kept raw because the type it must have depends on Type.
        /// </summary>
        public JsonElement? Default { get; set; }
    }

    private sealed class StateData
    {
        public string? Name { get; set; }

        public string? Tag { get; set; }

        public float Length { get; set; }

        public bool Loop { get; set; }

        /// <summary>
        /// Nullable so that an absent speed becomes 1 while an explicit 0 stays 0 and holds the
        /// state still.
        /// </summary>
        public float? Speed { get; set; }

        public string? SpeedParameter { get; set; }

        public string? Clip { get; set; }
    }

    private sealed class TransitionData
    {
        /// <summary>
        /// Kept raw because it may be a string, a list or null; Sources sorts them out.
        /// </summary>
        public JsonElement? From { get; set; }

        public string? To { get; set; }

        public List<ConditionData?>? Conditions { get; set; }

        /// <summary>
        /// Null means not given: ReadLayer then uses 1, the state's end, if there are no
        /// conditions, and otherwise leaves the transition free of any exit time.
        /// </summary>
        public float? ExitTime { get; set; }

        public float Duration { get; set; }

        /// <summary>
        /// Animator.Choose checks this for any-state transitions only; false keeps them from
        /// re-entering the current state.
        /// </summary>
        [JsonPropertyName("canTransitionToSelf")]
        public bool CanTransitionToSelf { get; set; }
    }

    private sealed class ConditionData
    {
        public string? Parameter { get; set; }

        public string? Mode { get; set; }

        public float Value { get; set; }
    }
}
