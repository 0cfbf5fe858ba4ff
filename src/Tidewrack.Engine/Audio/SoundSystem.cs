using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The event-based sound layer: instances created from event paths of the manifest, one listener,
/// a global volume and a readable call log. Fades and event lengths run on the unscaled clock, so a paused game
/// still fades its music out. Nothing here throws into the caller.</summary>
public sealed class SoundSystem : IEngineSystem
{
    /// <summary>Entries the call log keeps; older ones are dropped.</summary>
    public const int CallLogCapacity = 4096;

    private readonly List<SoundInstance> active = new();
    private readonly List<SoundCall> calls = new(CallLogCapacity);
    private List<string>? formattedCalls;
    private ISoundOutput output = SilentSoundOutput.Instance;
    private Transform? listenerTransform;
    private Vector3 listenerPosition;
    private Quaternion listenerRotation = Quaternion.Identity;
    private float volume = 1f;
    private int nextId;

    public SoundSystem(SoundManifest manifest, ISoundOutput? output = null)
    {
        Manifest = manifest;
        this.output = output ?? SilentSoundOutput.Instance;
    }

    /// <summary>The running engine's sound system, made on first use from data/sounds/manifest.json.</summary>
    public static SoundSystem Current => Engine.Current.GetOrAddSystem(
        static e => new SoundSystem(SoundManifest.Load(Path.Combine(e.DataPath, "sounds", "manifest.json"))));

    /// <summary>After the late updates, so positions are final for the frame.</summary>
    public int Order => 200;

    public SoundManifest Manifest { get; }

    public ISoundOutput Output
    {
        get => output;
        set => output = value ?? SilentSoundOutput.Instance;
    }

    public float FadeOutSeconds { get; set; } = 0.3f;

    /// <summary>The listener's volume, 0..1, over everything.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            foreach (var i in active)
            {
                i.RefreshVolume();
            }
        }
    }

    public Vector3 ListenerPosition
    {
        get => listenerTransform != null && listenerTransform.GameObject.IsAlive() ? listenerTransform.Position : listenerPosition;
        set
        {
            listenerTransform = null;
            listenerPosition = value;
        }
    }

    public Quaternion ListenerRotation
    {
        get => listenerTransform != null && listenerTransform.GameObject.IsAlive() ? listenerTransform.Rotation : listenerRotation;
        set
        {
            listenerTransform = null;
            listenerRotation = value;
        }
    }

    /// <summary>The listener follows a transform (the camera, as a rule); null detaches it where it is.</summary>
    public void AttachListener(Transform? transform)
    {
        if (transform == null && listenerTransform != null)
        {
            listenerPosition = ListenerPosition;
            listenerRotation = ListenerRotation;
        }

        listenerTransform = transform;
    }

    /// <summary>Every call, oldest first: "create event:/x", "start event:/x", "param event:/x Speed=2", ...</summary>
    /// <remarks>The calls are kept as records and written out as text only when the log is read, so playing
    /// sounds in a frame makes no garbage.</remarks>
    public IReadOnlyList<string> CallLog => formattedCalls ??= calls.ConvertAll(c => c.ToString());

    public void ClearCallLog()
    {
        calls.Clear();
        formattedCalls = null;
    }

    /// <summary>Instances that are sounding (starting, playing or fading out).</summary>
    public IReadOnlyList<SoundInstance> Playing => active;

    public bool HasEvent(string path) => !string.IsNullOrEmpty(path) && Manifest.Find(path) != null;

    /// <summary>A new instance of the event; an invalid one (logged with the path) when the path is empty or unknown.</summary>
    public SoundInstance CreateInstance(string path)
    {
        path ??= "";
        var info = path.Length == 0 ? null : Manifest.Find(path);
        if (info == null)
        {
            Log.Error(path.Length == 0 ? "Sound event path is empty." : $"Sound event not found: '{path}'");
            AddToLog(new SoundCall("create", path, "(not found)", SoundCallValue.None, default));
            return new SoundInstance(null, null, path, 0);
        }

        var instance = new SoundInstance(this, info, path, ++nextId);
        Record("create", instance);
        return instance;
    }

    /// <summary>Starts a fire-and-forget instance at a point.</summary>
    public void PlayOneShot(string path, Vector3 position)
    {
        var instance = CreateInstance(path);
        if (instance.IsValid())
        {
            instance.Set3DAttributes(position);
            instance.Start();
            instance.Release();
        }
    }

    /// <summary>Stops every sounding instance at once.</summary>
    public void StopAll()
    {
        foreach (var i in active.ToArray())
        {
            if (i.IsValid())
            {
                i.Stop(SoundStopMode.Immediate);
            }
        }
    }

    void IEngineSystem.LateUpdate(float deltaTime) => Step(Time.UnscaledDeltaTime);

    internal void Step(float unscaledDeltaTime)
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (!active[i].Advance(unscaledDeltaTime))
            {
                active.RemoveAt(i--);
            }
        }
    }

    internal void Track(SoundInstance instance)
    {
        if (!active.Contains(instance))
        {
            active.Add(instance);
        }
    }

    internal Vector3 RelativeToListener(Vector3 world) =>
        Vector3.Transform(world - ListenerPosition, Quaternion.Inverse(ListenerRotation));

    internal void Record(string verb, SoundInstance instance, string? detail = null) =>
        AddToLog(new SoundCall(verb, instance.Path, detail, SoundCallValue.None, default));

    internal void Record(string verb, SoundInstance instance, string? name, float value) =>
        AddToLog(new SoundCall(verb, instance.Path, name, SoundCallValue.Number, new Vector3(value, 0f, 0f)));

    internal void Record(string verb, SoundInstance instance, Vector3 value) =>
        AddToLog(new SoundCall(verb, instance.Path, null, SoundCallValue.Point, value));

    private void AddToLog(SoundCall call)
    {
        if (calls.Count >= CallLogCapacity)
        {
            calls.RemoveRange(0, CallLogCapacity / 2);
        }

        calls.Add(call);
        formattedCalls = null;
    }
}
