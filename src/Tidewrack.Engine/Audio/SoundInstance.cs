using System.Globalization;
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A playable copy of a sound event. An invalid instance (unknown path, or released) ignores every
/// call, so callers never need to guard. Shared, not copied, when an object holding it is instantiated.</summary>
public sealed class SoundInstance : ISharedAsset
{
    private readonly SoundSystem? system;
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private Transform? attachedTo;
    private Vector3 lastSentPosition;
    private float volume = 1f;

    internal SoundInstance(SoundSystem? system, SoundEvent? info, string path, int id)
    {
        this.system = system;
        Event = info;
        Path = path;
        Id = id;
    }

    public string Path { get; }

    /// <summary>Unique per instance; also the voice handed to the output. 0 for an invalid instance.</summary>
    public int Id { get; }

    /// <summary>The manifest entry; null for an invalid instance.</summary>
    public SoundEvent? Event { get; }

    public SoundPlaybackState PlaybackState { get; private set; } = SoundPlaybackState.Stopped;

    /// <summary>Released by its owner: invalid to callers, but a sound still playing finishes.</summary>
    public bool IsReleased { get; private set; }

    public Vector3 Position { get; private set; }

    /// <summary>Seconds since the last start, on the unscaled clock.</summary>
    public float PlayTime { get; private set; }

    /// <summary>1 while playing, falling to 0 over a fade-out.</summary>
    public float FadeLevel { get; private set; } = 1f;

    public IReadOnlyDictionary<string, float> Parameters => parameters;

    /// <summary>Whether the output is playing a file for this instance.</summary>
    public bool IsAudible { get; private set; }

    /// <summary>The instance's own volume (0..1), on top of the event's default and the global volume.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!IsValid())
            {
                return;
            }

            volume = Math.Clamp(value, 0f, 1f);
            system!.Record("volume", this, null, volume);
            RefreshVolume();
        }
    }

    public float EffectiveVolume => (Event?.Volume ?? 0f) * volume * FadeLevel * (system?.Volume ?? 0f);

    public bool IsPlaying => PlaybackState is SoundPlaybackState.Starting or SoundPlaybackState.Playing;

    public bool IsValid() => system != null && !IsReleased;

    /// <summary>Plays from the beginning (again, when it was playing).</summary>
    public void Start()
    {
        if (!IsValid())
        {
            return;
        }

        system!.Record("start", this);
        Silence();
        PlaybackState = SoundPlaybackState.Starting;
        PlayTime = 0f;
        FadeLevel = 1f;
        FollowTransform();
        system.Track(this);
        if (Event!.FilePath != null)
        {
            lastSentPosition = system.RelativeToListener(Position);
            system.Output.Play(Id, Event.FilePath, EffectiveVolume, lastSentPosition, Event.Loop);
            IsAudible = true;
        }
    }

    public void Stop(SoundStopMode mode = SoundStopMode.AllowFadeOut)
    {
        if (!IsValid())
        {
            return;
        }

        system!.Record("stop", this, mode == SoundStopMode.Immediate ? "immediate" : "fadeout");
        if (mode == SoundStopMode.Immediate || system.FadeOutSeconds <= 0f)
        {
            StopNow();
        }
        else if (IsPlaying)
        {
            PlaybackState = SoundPlaybackState.Stopping;
        }
    }

    /// <summary>Hands the instance back: it becomes invalid at once and goes when it has stopped.</summary>
    public void Release()
    {
        if (!IsValid())
        {
            return;
        }

        system!.Record("release", this);
        IsReleased = true;
    }

    public void Set3DAttributes(Vector3 position)
    {
        if (!IsValid())
        {
            return;
        }

        system!.Record("place", this, position);
        attachedTo = null;
        Position = position;
    }

    /// <summary>Follows a transform every frame until detached (null) or placed with <see cref="Set3DAttributes"/>.</summary>
    public void AttachTo(Transform? transform)
    {
        if (!IsValid())
        {
            return;
        }

        system!.Record("attach", this, transform?.GameObject.Name ?? "none");
        attachedTo = transform;
        FollowTransform();
    }

    public void SetParameter(string name, float value)
    {
        if (!IsValid())
        {
            return;
        }

        if (name == null)
        {
            Log.Error($"Sound event '{Path}': a parameter without a name was set.");
            return;
        }

        system!.Record("param", this, name, value);
        parameters[name] = value;
    }

    /// <summary>The last value set; 0 for a parameter never set.</summary>
    public float GetParameter(string name) => name != null && parameters.TryGetValue(name, out var v) ? v : 0f;

    public override string ToString() => $"{Path} #{Id} {PlaybackState}";

    /// <summary>One engine step on the unscaled clock; false once the instance can be forgotten.</summary>
    internal bool Advance(float dt)
    {
        FollowTransform();
        switch (PlaybackState)
        {
            case SoundPlaybackState.Starting:
                PlaybackState = SoundPlaybackState.Playing;
                break;
            case SoundPlaybackState.Playing:
                PlayTime += dt;
                if (!Event!.Loop && PlayTime >= Event.Length)
                {
                    StopNow();
                }

                break;
            case SoundPlaybackState.Stopping:
                PlayTime += dt;
                FadeLevel = Math.Max(0f, FadeLevel - dt / system!.FadeOutSeconds);
                if (FadeLevel <= 0f)
                {
                    StopNow();
                }
                else
                {
                    RefreshVolume();
                }

                break;
        }

        if (IsAudible)
        {
            var relative = system!.RelativeToListener(Position);
            if (relative != lastSentPosition)
            {
                lastSentPosition = relative;
                system.Output.SetPosition(Id, relative);
            }
        }

        return PlaybackState != SoundPlaybackState.Stopped;
    }

    internal void RefreshVolume()
    {
        if (IsAudible)
        {
            system!.Output.SetVolume(Id, EffectiveVolume);
        }
    }

    private void StopNow()
    {
        Silence();
        PlaybackState = SoundPlaybackState.Stopped;
        FadeLevel = 1f;
    }

    private void Silence()
    {
        if (IsAudible)
        {
            IsAudible = false;
            system!.Output.Stop(Id);
        }
    }

    private void FollowTransform()
    {
        if (attachedTo != null && attachedTo.GameObject.IsAlive())
        {
            Position = attachedTo.Position;
        }
    }


}
