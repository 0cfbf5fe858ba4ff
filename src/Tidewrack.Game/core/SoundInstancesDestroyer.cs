/*
 * Calls the registry's release-all from up to three lifecycle hooks, each behind its own
 * independent flag. The release covers sounds that other components registered too, so a flag set
 * here silences more than this object.
 */
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Releases every registered sound instance at the moments its flags name.</summary>
public class SoundInstancesDestroyer : Component
{
    public bool isOnDestroy;
    public bool isOnStart;
    public bool isOnAwake;

    protected override void OnCreate()
    {
        if (isOnAwake)
        {
            SoundInstanceRegistry.ReleaseAllInstances();
        }
    }

    protected override void OnStart()
    {
        if (isOnStart)
        {
            SoundInstanceRegistry.ReleaseAllInstances();
        }
    }

    protected override void OnDestroy()
    {
        if (isOnDestroy)
        {
            SoundInstanceRegistry.ReleaseAllInstances();
        }
    }
}
