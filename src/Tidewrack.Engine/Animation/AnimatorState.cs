namespace Tidewrack.Engine;

/// <summary>A state of a graph layer: its clip's length in seconds, whether it loops, and its playback speed
/// (times an optional float parameter).</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, string tag, float length, bool loop)
    {
        Name = name;
        Tag = tag;
        Length = Math.Max(0f, length);
        Loop = loop;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }

    public string Tag { get; }

    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter multiplying <see cref="Speed"/>, or empty.</summary>
    public string SpeedParameter { get; init; } = "";

    /// <summary>The clip the host poses the figure with; the state's name when the data gives none.</summary>
    public string Clip { get; init; } = "";

    public int NameHash { get; }
}
