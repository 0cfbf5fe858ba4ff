using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>One ground type's footsteps: the colour-map cell type it answers to, its step sound and the dust shown
/// while running on it (optional).</summary>
public sealed class ZPlayerFootstepsStructure
{
    public float surface;
    public string SoundEvent_footstep_sound = "";
    public SoundInstance? SoundEventInstance_footstep_sound;
    public GameObject? particles;
}
