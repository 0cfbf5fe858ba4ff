namespace Tidewrack.Engine;

public enum SoundStopMode
{
    /// <summary>Fades out over <see cref="SoundSystem.FadeOutSeconds"/>.</summary>
    AllowFadeOut,
    Immediate,
}
