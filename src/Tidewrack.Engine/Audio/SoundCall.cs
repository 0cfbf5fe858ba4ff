using System.Globalization;
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>One entry of the sound layer's call log, kept as values and written out only when read:
/// "start event:/x", "param event:/x Speed=2", "place event:/x (1, 2, 3)" (invariant numbers).</summary>
internal readonly record struct SoundCall(string Verb, string Path, string? Text, SoundCallValue Kind, Vector3 Value)
{
    public override string ToString() => Kind switch
    {
        SoundCallValue.Number => Text == null
            ? $"{Verb} {Path} {Format(Value.X)}"
            : $"{Verb} {Path} {Text}={Format(Value.X)}",
        SoundCallValue.Point => $"{Verb} {Path} ({Format(Value.X)}, {Format(Value.Y)}, {Format(Value.Z)})",
        _ => Text == null ? $"{Verb} {Path}" : $"{Verb} {Path} {Text}",
    };

    private static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);
}
