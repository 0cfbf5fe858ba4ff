namespace Tidewrack.Engine;

/// <summary>A sound event placed on an object in scene data: its instance follows the object, may start when
/// the object is switched on and stops when it is switched off.</summary>
public sealed class SoundEmitter : Component
{
    /// <summary>The event path, such as "event:/Ambience/Ocean".</summary>
    public string EventPath = "";

    public bool PlayOnEnable;

    /// <summary>Fade out rather than cut when the object is switched off.</summary>
    public bool AllowFadeOut;

    [NotCopied]
    private SoundInstance? instance;

    /// <summary>Made on first use; invalid (logged once) when the path is empty or unknown.</summary>
    public SoundInstance Instance
    {
        get
        {
            EventPath ??= "";
            if (instance == null || instance.Path != EventPath)
            {
                instance?.Release();
                instance = SoundSystem.Current.CreateInstance(EventPath);
                instance.AttachTo(Transform);
            }

            return instance;
        }
    }

    public bool IsPlaying => instance != null && instance.IsPlaying;

    public void Play() => Instance.Start();

    public void Stop() => instance?.Stop(AllowFadeOut ? SoundStopMode.AllowFadeOut : SoundStopMode.Immediate);

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        instance?.Release();
    }
}
