using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Every sound event instance of the game is made here, so that a scene's end can stop and release
/// them all. Unknown paths are logged by the sound system and give an invalid instance, which is not kept.</summary>
public static class SoundInstanceRegistry
{
    /// <summary>Live instances in creation order; kept across scenes of one engine.</summary>
    public static readonly List<SoundInstance> _eventInstances = new();

    private static Tidewrack.Engine.Engine? owner;

    public static SoundInstance CreateInstance(string path)
    {
        Prune();
        var instance = SoundSystem.Current.CreateInstance(path ?? "");
        if (instance.IsValid())
        {
            _eventInstances.Add(instance);
        }

        return instance;
    }

    /// <summary>The instance in <paramref name="slot"/> while it is valid, otherwise a new one; nothing for an
    /// empty path. Repeatable activation hooks call this so they never stack up instances.
    /// Mark the slot [NotCopied] so that an instantiated copy makes its own.</summary>
    public static SoundInstance? CreateOnce(ref SoundInstance? slot, string? path)
    {
        if (slot != null && slot.IsValid())
        {
            if (slot.Path == path)
            {
                return slot;
            }

            Release(ref slot);
        }

        if (string.IsNullOrEmpty(path))
        {
            return slot = null;
        }

        return slot = CreateInstance(path);
    }

    /// <summary>Stops at once and releases one instance, and forgets it.</summary>
    public static void Release(ref SoundInstance? slot)
    {
        if (slot != null)
        {
            StopAndRelease(slot);
            _eventInstances.Remove(slot);
            slot = null;
        }
    }

    /// <summary>From the last instance to the first: stopped at once, released, removed.</summary>
    public static void ReleaseAllInstances()
    {
        Prune();
        for (var i = _eventInstances.Count - 1; i >= 0; i--)
        {
            StopAndRelease(_eventInstances[i]);
            _eventInstances.RemoveAt(i);
        }
    }

    /// <summary>Drops instances their owners released, and all of another engine's.</summary>
    public static void Prune()
    {
        var current = Tidewrack.Engine.Engine.HasCurrent ? Tidewrack.Engine.Engine.Current : null;
        if (!ReferenceEquals(owner, current))
        {
            _eventInstances.Clear();
            owner = current;
        }

        _eventInstances.RemoveAll(i => !i.IsValid());
    }

    private static void StopAndRelease(SoundInstance instance)
    {
        if (instance.IsValid())
        {
            instance.Stop(SoundStopMode.Immediate);
            instance.Release();
        }
    }
}
