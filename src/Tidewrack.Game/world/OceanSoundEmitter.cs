using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>A sound at its place, the sea along the shore: started at once, or after a delay, or again and again after
/// random delays between 1 s and <see cref="restartTimer"/>.</summary>
public class OceanSoundEmitter : Component
{
    public string SoundEvent_emb_water = "";
    [NotCopied] public SoundInstance? SoundEventInstance_emb_water;
    public bool needRestart;
    public bool needRandomRestart;
    public float restartTimer;
    public float playerMaxDistance;
    public CGameManager? gameManager;

    [NotCopied] private Routine? restart;
    [NotCopied] private bool started;

    protected override void OnCreate()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        gameManager = hub.IsAlive() ? hub!.GetComponent<CGameManager>() : null;
    }

    protected override void OnStart()
    {
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_emb_water, SoundEvent_emb_water);
        started = true;
        PlaceAndStart();
    }

    /// <summary>Every switch-on after the first applies the start rule again, the delay from its beginning.</summary>
    protected override void OnEnable()
    {
        if (started)
        {
            PlaceAndStart();
        }
    }

    /// <summary>A pending restart is cancelled; a sound already playing goes on.</summary>
    protected override void OnDisable()
    {
        StopRoutine(restart);
        restart = null;
    }

    protected override void OnDestroy() => SoundInstanceRegistry.Release(ref SoundEventInstance_emb_water);

    private void PlaceAndStart()
    {
        SoundEventInstance_emb_water?.Set3DAttributes(Transform.Position);
        if (!needRestart)
        {
            SoundEventInstance_emb_water?.Start();
            return;
        }

        StopRoutine(restart);
        restart = StartRoutine(Restart(NextDelay()));
    }

    private float NextDelay() => needRandomRestart ? Rand.Range(1f, restartTimer) : restartTimer;

    /// <summary>Waits the delay and starts the sound; with random restarts, again after each new delay.</summary>
    public IEnumerator Restart(float delay)
    {
        while (true)
        {
            // Polled each frame, so the changing delays make no garbage.
            var until = Time.Now + delay;
            do
            {
                yield return null;
            }
            while (Time.Now < until);

            SoundEventInstance_emb_water?.Start();
            if (!needRandomRestart)
            {
                yield break;
            }

            delay = NextDelay();
        }
    }
}
