using System.Globalization;

namespace Tidewrack.Engine;

/// <summary>A named animation parameter: its default in a graph, its current value on an animator.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public AnimatorParameterKind Kind { get; }

    public float FloatValue { get; internal set; }

    public int IntValue { get; internal set; }

    /// <summary>The value of a bool, or whether a trigger is set.</summary>
    public bool BoolValue { get; internal set; }

    internal AnimatorParameter Copy() => new(Name, Kind) { FloatValue = FloatValue, IntValue = IntValue, BoolValue = BoolValue };

    /// <summary>The value as a number, whatever the kind (true is 1).</summary>
    public float NumericValue => Kind switch
    {
        AnimatorParameterKind.Float => FloatValue,
        AnimatorParameterKind.Int => IntValue,
        _ => BoolValue ? 1f : 0f,
    };

    public override string ToString() => Kind switch
    {
        AnimatorParameterKind.Float => $"{Name}={FloatValue.ToString(CultureInfo.InvariantCulture)}",
        AnimatorParameterKind.Int => $"{Name}={IntValue.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Name}={(BoolValue ? "true" : "false")}",
    };
}
