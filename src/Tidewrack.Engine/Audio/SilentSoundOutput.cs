/*
 * Accepts each sound call and does nothing, so instances still advance, fade and stop by
 * themselves without audio.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The headless output: plays nothing.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    /// <summary>
    /// Holds no state, so one object can serve any SoundSystem whose output is null.
    /// </summary>
    public static SilentSoundOutput Instance { get; } = new();

    public void Play(int voice, string filePath, float volume, Vector3 relativePosition, bool loop)
    {
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPosition(int voice, Vector3 relativePosition)
    {
    }
}
