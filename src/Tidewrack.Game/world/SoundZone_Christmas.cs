/*
 * Starts a music instance when a collider tagged as the player enters the trigger, and fades it
 * out when one leaves. In between, a routine measures the distance between two transforms once a
 * second and passes the result to the music as a parameter. The instance is made at creation and
 * released at destruction. Entering, leaving and switching off share the poll handle, so one poll
 * runs at most.
 */
using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>Music while the player is inside the zone's trigger; its "ZombieCage" is 1 while he stands nearer than
/// 5 units to the point of interest.</summary>
public class SoundZone_Christmas : Component
{
    public const string NearParameter = "ZombieCage";
    public const float NearDistance = 5f;
    public const string PlayerTag = "Player";

    public Transform? pointOfZombie;
    public Transform? player;
    public string SoundEvent_music = "";
    [NotCopied] public SoundInstance? SoundEventInstance_music;

    private static readonly WaitSeconds PollWait = new(1f);

    [NotCopied] private Routine? poll;

    protected override void OnCreate() => SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_music, SoundEvent_music);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag))
        {
            return;
        }

        SoundEventInstance_music?.Start();
        // A second entry with no exit between would otherwise overwrite the handle and leave the
        // earlier poll running.
        StopRoutine(poll);
        poll = StartRoutine(DistancePoll());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag))
        {
            return;
        }

        SoundEventInstance_music?.Stop(SoundStopMode.AllowFadeOut);
        StopRoutine(poll);
        poll = null;
    }

    protected override void OnDisable()
    {
        // Switching off cuts the music at once, where leaving the zone lets it fade.
        SoundEventInstance_music?.Stop(SoundStopMode.Immediate);
        StopRoutine(poll);
        poll = null;
    }

    protected override void OnDestroy() => SoundInstanceRegistry.Release(ref SoundEventInstance_music);

    private IEnumerator DistancePoll()
    {
        // The loop has no end of its own; it runs until the handle is stopped.
        while (true)
        {
            // The comparison is strict, so exactly 5 units counts as far, and so does a missing
            // transform.
            var near = player != null && pointOfZombie != null
                && System.Numerics.Vector3.Distance(player.Position, pointOfZombie.Position) < NearDistance;
            SoundEventInstance_music?.SetParameter(NearParameter, near ? 1f : 0f);
            yield return PollWait;
        }
    }
}
