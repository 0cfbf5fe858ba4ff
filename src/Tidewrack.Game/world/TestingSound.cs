/*
 * Makes four click instances at start and plays them together, then plays them again on each call
 * of MakeSound. Each instance has its own event name and field, so one that is missing does not
 * keep the others silent. ReloadRoom loads a scene by its fixed name.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>Developer aid: four click sounds at start and on a button, and a button that loads the sound test room again.</summary>
public class TestingSound : Component
{
    public const string TestScene = "SoundTestScene";

    public string SoundEvent_click = "";
    [NotCopied] public SoundInstance? SoundEventInstance_click;
    public string SoundEvent_click1 = "";
    [NotCopied] public SoundInstance? SoundEventInstance_click1;
    public string SoundEvent_click2 = "";
    [NotCopied] public SoundInstance? SoundEventInstance_click2;
    public string SoundEvent_click3 = "";
    [NotCopied] public SoundInstance? SoundEventInstance_click3;

    protected override void OnStart()
    {
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_click, SoundEvent_click);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_click1, SoundEvent_click1);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_click2, SoundEvent_click2);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_click3, SoundEvent_click3);
        // Comes after the four creations, because a field that is still null is skipped without a
        // sound.
        MakeSound();
    }

    public void MakeSound()
    {
        SoundEventInstance_click?.Start();
        SoundEventInstance_click1?.Start();
        SoundEventInstance_click2?.Start();
        SoundEventInstance_click3?.Start();
    }

    /// <summary>
    /// Loads the named test scene whichever scene is current, so that name must match the scene's.
    /// </summary>
    public void ReloadRoom() => Tidewrack.Engine.Engine.Current.Scenes.LoadScene(TestScene);
}
