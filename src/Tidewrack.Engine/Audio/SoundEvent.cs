namespace Tidewrack.Engine;

/// <summary>One entry of the sound manifest: an event path, its optional file, default volume and length.</summary>
public sealed class SoundEvent
{
    /// <summary>What a non-looping event without a length in the manifest lasts.</summary>
    public const float DefaultLength = 1f;

    public SoundEvent(string path, string? file, float volume, bool loop, float length, string? filePath)
    {
        Path = path;
        File = file ?? "";
        Volume = Math.Clamp(volume, 0f, 1f);
        Loop = loop;
        Length = length > 0f ? length : loop ? 0f : DefaultLength;
        FilePath = filePath;
    }

    /// <summary>Such as "event:/Player/Footsteps".</summary>
    public string Path { get; }

    /// <summary>The file relative to data/sounds/, or "".</summary>
    public string File { get; }

    /// <summary>The full path of the file when it exists; null when there is nothing to play.</summary>
    public string? FilePath { get; }

    public float Volume { get; }

    public bool Loop { get; }

    /// <summary>Seconds a non-looping event plays before it stops by itself; 0 for a loop.</summary>
    public float Length { get; }
}
