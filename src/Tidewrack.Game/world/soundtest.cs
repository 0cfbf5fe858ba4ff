/*
 * Creates one sound instance at start and plays it straight away, then releases it when the
 * component is destroyed.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>Developer aid: plays the night forest at start.</summary>
#pragma warning disable CS8981 // a developer tool, named as the scenes write it
public class soundtest : Component
#pragma warning restore CS8981
{
    public float s;
    public string SoundEvent_emb_forest_night = "";
    [NotCopied] public SoundInstance? SoundEventInstance_emb_forest_night;

    /// <summary>
    /// CreateOnce also fills the field, which is what the release later works on; a null result
    /// plays nothing.
    /// </summary>
    protected override void OnStart() =>
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_emb_forest_night, SoundEvent_emb_forest_night)?.Start();

    protected override void OnDestroy() => SoundInstanceRegistry.Release(ref SoundEventInstance_emb_forest_night);
}
