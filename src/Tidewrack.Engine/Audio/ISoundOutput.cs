using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Where sound actually goes. The sound system calls it only for events whose file exists; a voice is
/// the id of the instance playing it. Positions are relative to the listener: +X right, +Y up, +Z ahead.</summary>
public interface ISoundOutput
{
    void Play(int voice, string filePath, float volume, Vector3 relativePosition, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPosition(int voice, Vector3 relativePosition);
}
