namespace Tidewrack.Engine;

/// <summary>What a layer is playing: the state, its normalised time (1 at the end of the first pass, growing
/// past 1 while a loop repeats or a finished state holds) and its clip length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, int fullPathHash, float time)
    {
        name = state?.Name;
        tag = state?.Tag;
        Length = state?.Length ?? 0f;
        Loop = state?.Loop ?? false;
        Time = time;
        NormalizedTime = state == null ? 0f : Length <= 0f ? 1f : time / Length;
        ShortNameHash = state?.NameHash ?? 0;
        FullPathHash = state == null ? 0 : fullPathHash;
    }

    private readonly string? name;
    private readonly string? tag;

    /// <summary>"" when the layer plays nothing (also on a default value).</summary>
    public string Name => name ?? "";

    public string Tag => tag ?? "";

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Seconds spent in the state (times its speed).</summary>
    public float Time { get; }

    public float NormalizedTime { get; }

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    public bool IsName(string name) => Name.Length > 0 && Name == name;

    public bool IsTag(string tag) => Tag.Length > 0 && Tag == tag;
}
