/*
 * Plays the ambience components against the engine's sound system, then checks what was started,
 * where and when, through its call log or the state of an event instance. Objects are mostly built
 * switched off, given their fields and activated last, so the components wake with their settings
 * in place. Time moves only through the host's steps, which is why the waits sit just before or
 * just after the expected moment.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The sea along the shore, the side island's music zone, the object switch after a piece of music, and the
/// developer sound tests.</summary>
public sealed class AmbienceTests : EngineTest
{
    /// <summary>
    /// The whole log entry is compared, so a count for one path does not include longer paths that
    /// begin with it.
    /// </summary>
    private int Starts(string path) => SoundSystem.Current.CallLog.Count(c => c == "start " + path);

    private OceanSoundEmitter Ocean(bool restart, bool random, float timer)
    {
        var sea = new GameObject("Ocean");
        sea.SetActive(false);
        // Away from the origin, so a sound that was never given the emitter's place would show up
        // in the position check.
        sea.Transform.Position = new Vector3(10f, 0f, 3f);
        var emitter = sea.AddComponent<OceanSoundEmitter>();
        emitter.SoundEvent_emb_water = "event:/Ambience/Ocean";
        emitter.needRestart = restart;
        emitter.needRandomRestart = random;
        emitter.restartTimer = timer;
        sea.SetActive(true);
        return emitter;
    }

    [Fact]
    public void WithoutARestartTheSeaStartsAtOnceAtItsPlace()
    {
        var sea = Ocean(restart: false, random: false, timer: 0f);

        Host.Step();

        Assert.Equal(1, Starts("event:/Ambience/Ocean"));
        Assert.Equal(new Vector3(10f, 0f, 3f), sea.SoundEventInstance_emb_water!.Position);
    }

    [Fact]
    public void ARandomRestartOfAtMostOneSecondStartsTheSoundEverySecond()
    {
        Ocean(restart: true, random: true, timer: 1f);
        Host.Step();

        Host.StepSeconds(5.05f);

        // One start a second over 5.05 s gives five, and the range leaves room for one more at the
        // edges.
        Assert.InRange(Starts("event:/Ambience/Ocean"), 5, 6);
    }

    [Fact]
    public void SwitchedOffAndOnTheDelayStartsFromTheBeginning()
    {
        var sea = Ocean(restart: true, random: false, timer: 2f);
        // Stops at 1.5 s of a 2 s delay. A delay that went on after the pause would end during the
        // 1.9 s below, as 1.5 + 1.9 = 3.4, so zero starts there shows that it began again.
        Host.StepSeconds(1.5f);

        sea.GameObject.SetActive(false);
        Host.StepSeconds(1f);
        sea.GameObject.SetActive(true);
        Host.StepSeconds(1.9f);
        Assert.Equal(0, Starts("event:/Ambience/Ocean"));

        Host.StepSeconds(0.2f);
        Assert.Equal(1, Starts("event:/Ambience/Ocean"));
        // Without the random restart the sound starts once for each activation; three more seconds
        // add nothing.
        Host.StepSeconds(3f);
        Assert.Equal(1, Starts("event:/Ambience/Ocean"));
    }

    /// <summary>
    /// The box reaches 20 units from the origin along x and z. The player begins outside it at x =
    /// 60, with a body that has no gravity and so keeps the height each test gives it.
    /// </summary>
    private (SoundZone_Christmas Zone, GameObject Player) MusicZone()
    {
        var zoneObject = new GameObject("MusicZone");
        zoneObject.SetActive(false);
        var box = zoneObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(40f, 10f, 40f);
        var zone = zoneObject.AddComponent<SoundZone_Christmas>();
        zone.SoundEvent_music = "event:/Music/SideIsland";
        var point = new GameObject("ZombieCage");
        point.Transform.Position = new Vector3(5f, 0f, 0f);
        zone.pointOfZombie = point.Transform;
        var player = new GameObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(60f, 1f, 0f);
        player.AddComponent<CapsuleCollider>();
        player.AddComponent<Rigidbody>().UseGravity = false;
        zone.player = player.Transform;
        zoneObject.SetActive(true);
        Host.Step();
        return (zone, player);
    }

    [Fact]
    public void InsideTheZoneTheMusicPlaysAndKnowsWhenThePointOfInterestIsNear()
    {
        var (zone, player) = MusicZone();
        var music = zone.SoundEventInstance_music!;
        Assert.False(music.IsPlaying);

        player.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 1f, 0f);
        Host.StepSeconds(0.1f);
        Assert.True(music.IsPlaying);
        // The parameter depends on the distance to the point at (5, 0, 0). From (0, 1, 0) it is
        // about 5.1 and reads 0; from (1, 1, 0) it is about 4.1 and reads 1; from the origin it is
        // exactly 5 and reads 0 again, so the limit itself counts as far.
        Assert.Equal(0f, music.GetParameter("ZombieCage"));

        player.GetComponent<Rigidbody>()!.Position = new Vector3(1f, 1f, 0f);
        Host.StepSeconds(1.1f);
        Assert.Equal(1f, music.GetParameter("ZombieCage"));

        player.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0f, 0f);
        Host.StepSeconds(1.1f);
        Assert.Equal(0f, music.GetParameter("ZombieCage"));

        player.GetComponent<Rigidbody>()!.Position = new Vector3(60f, 1f, 0f);
        Host.StepSeconds(0.1f);
        // Leaving the zone lets the music fade, hence Stopping. Switching the zone off, tested
        // below, must reach Stopped with no frame in between.
        Assert.Equal(SoundPlaybackState.Stopping, music.PlaybackState);
    }

    [Fact]
    public void SwitchingTheZoneOffCutsTheMusicAtOnce()
    {
        var (zone, player) = MusicZone();
        player.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 1f, 0f);
        Host.StepSeconds(0.1f);
        Assert.True(zone.SoundEventInstance_music!.IsPlaying);

        zone.GameObject.SetActive(false);

        Assert.Equal(SoundPlaybackState.Stopped, zone.SoundEventInstance_music.PlaybackState);
    }

    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(true, 4.1f)]
    public void ObjectsSwitchOnceTheMusicHasEnded(bool playing, float after)
    {
        var emitter = new GameObject("Jingle").AddComponent<SoundEmitter>();
        emitter.EventPath = "event:/Music/Arrival";
        if (playing)
        {
            emitter.Play();
        }

        var watcher = new GameObject("AfterJingle");
        watcher.SetActive(false);
        var auto = watcher.AddComponent<AutoDeactivateAfterMusic>();
        auto.emitterSound = emitter;
        var sign = new GameObject("Sign");
        sign.SetActive(false);
        var intro = new GameObject("Intro");
        auto.objectsToActivate.Add(sign);
        auto.objectsToDeactivate.Add(intro);
        watcher.SetActive(true);

        // With no music this is 0.05 - 0.1, a negative time, and the watcher must already be off.
        // With music it is 4.0 s, and the watcher must still be waiting.
        Host.StepSeconds(after - 0.1f);
        Assert.Equal(playing, watcher.ActiveSelf);
        Host.StepSeconds(0.1f);

        Assert.True(sign.ActiveSelf);
        Assert.False(intro.ActiveSelf);
        // The watcher also switches itself off, which ends its work after one change.
        Assert.False(watcher.ActiveSelf);
    }

    [Fact]
    public void TheSoundTestsPlayAtStartAndTheRoomReloads()
    {
        var scenes = new SceneRecorder();
        // Set before the room wakes, so the reload is only recorded and the room's objects stay.
        Engine.Scenes.Source = scenes;
        var room = new GameObject("SoundTest");
        room.SetActive(false);
        var clicks = room.AddComponent<TestingSound>();
        clicks.SoundEvent_click = "event:/UI/Click";
        clicks.SoundEvent_click1 = "event:/UI/Click1";
        clicks.SoundEvent_click2 = "event:/UI/Click2";
        clicks.SoundEvent_click3 = "event:/UI/Click3";
        room.AddComponent<soundtest>().SoundEvent_emb_forest_night = "event:/Ambience/ForestNight";
        room.SetActive(true);
        Host.Step();

        clicks.MakeSound();
        clicks.ReloadRoom();
        Host.Step();

        // The count covers the room's start and the MakeSound call together.
        Assert.Equal(2, Starts("event:/UI/Click3"));
        Assert.Equal(1, Starts("event:/Ambience/ForestNight"));
        Assert.Equal(new[] { "SoundTestScene" }, scenes.Loaded);
    }
}
