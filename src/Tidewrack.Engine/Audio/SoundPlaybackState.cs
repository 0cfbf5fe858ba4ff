namespace Tidewrack.Engine;

public enum SoundPlaybackState
{
    /// <summary>Started this frame; playing from the next engine step.</summary>
    Starting,
    Playing,

    /// <summary>Fading out after a stop that allowed it.</summary>
    Stopping,
    Stopped,
}
