/*
 * Checks sound playback from the manifest down to the calls that reach the output. The constructor
 * builds a SoundSystem over a three-event manifest and a RecordingSoundOutput, and registers it
 * with the engine, so stepping Host moves the sounds on. Playback tests take instances through
 * create, start, stop and release, then read the playback state, the system's CallLog or the
 * recorder. Manifest tests parse JSON of their own, and one test builds a second engine over the
 * repository's data.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Audio;

public sealed class SoundSystemTests : EngineTest
{
    private readonly RecordingSoundOutput output = new();
    private readonly SoundSystem sound;

    public SoundSystemTests()
    {
        // The recorder looks only at the file name, so three bytes will do as content. No
        // absent.ogg is written, which leaves event:/Test/Silent without its file.
        File.WriteAllBytes(Path.Combine(TempDir, "hit.ogg"), new byte[] { 1, 2, 3 });
        File.WriteAllBytes(Path.Combine(TempDir, "sea.ogg"), new byte[] { 1, 2, 3 });
        // The parser has to accept the comma after the last entry. Hit's volume of 0.5 and length
        // of 0.5 seconds are the numbers that the volume and length tests count on.
        var manifest = SoundManifest.Parse("""
            {
              "events": [
                { "path": "event:/Test/Hit", "file": "hit.ogg", "volume": 0.5, "length": 0.5 },
                { "path": "event:/Test/Sea", "file": "sea.ogg", "loop": true },
                { "path": "event:/Test/Silent", "file": "absent.ogg", "loop": true },
              ]
            }
            """, TempDir);
        sound = Engine.GetOrAddSystem(() => new SoundSystem(manifest, output));
    }

    /// <summary>
    /// CreateInstance answers a bad path with an error and an invalid instance, not null, so
    /// callers can go on using the result unchecked. An empty path has its own message; an unknown
    /// one is quoted in the text.
    /// </summary>
    [Theory]
    [InlineData("", "Sound event path is empty")]
    [InlineData("event:/No/Such", "'event:/No/Such'")]
    public void UnknownOrEmptyPathIsLoggedAndGivesAnInvalidInstanceThatIgnoresCalls(string path, string logged)
    {
        var instance = sound.CreateInstance(path);
        Assert.False(instance.IsValid());
        Assert.Contains(LogCapture.Errors, e => e.Contains(logged, StringComparison.Ordinal));

        instance.Set3DAttributes(Vector3.One);
        instance.AttachTo(new GameObject("Emitter").Transform);
        instance.SetParameter("Speed", 2f);
        instance.Volume = 0.2f;
        instance.Start();
        // The step between start and stop gives a start that was merely queued the chance to show
        // up in the output.
        Host.Step();
        instance.Stop(SoundStopMode.AllowFadeOut);
        instance.Release();
        sound.PlayOneShot(path, Vector3.Zero);

        Assert.Equal(SoundPlaybackState.Stopped, instance.PlaybackState);
        Assert.Equal(0f, instance.GetParameter("Speed"));
        Assert.Empty(sound.Playing);
        Assert.Empty(output.Calls);
        // Calls on an unknown event may still be logged, but each such line has to end with this
        // suffix.
        Assert.All(sound.CallLog, e => Assert.EndsWith("(not found)", e));
    }

    /// <summary>
    /// A started instance is Starting until the first step. After a fading stop it is Stopping
    /// while the volume falls, and Stopped once the fade has run out.
    /// </summary>
    [Fact]
    public void FadeOutStepsTheVolumeDownOverTheClockThenStops()
    {
        var sea = sound.CreateInstance("event:/Test/Sea");
        sea.Start();
        Assert.Equal(SoundPlaybackState.Starting, sea.PlaybackState);
        Host.Step();
        Assert.Equal(SoundPlaybackState.Playing, sea.PlaybackState);

        sea.Stop(SoundStopMode.AllowFadeOut);
        Assert.Equal(SoundPlaybackState.Stopping, sea.PlaybackState);
        // Stopping doesn't invalidate an instance, so it can be started again later.
        Assert.True(sea.IsValid());
        var volumes = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            Host.Step();
            volumes.Add(sea.EffectiveVolume);
        }

        Assert.Equal(SoundPlaybackState.Stopping, sea.PlaybackState);
        // Zip pairs each reading with the one after it: six readings give five pairs, and the
        // volume must fall strictly in each.
        Assert.True(volumes.Zip(volumes.Skip(1)).All(p => p.Second < p.First), string.Join(", ", volumes));
        Host.StepSeconds(0.15f);
        Assert.Equal(SoundPlaybackState.Stopped, sea.PlaybackState);
        // One play and one stop in all show that the fade keeps to the same voice. Volume calls
        // are left out of the check, so it doesn't depend on how many the fade makes.
        Assert.Equal(new[] { "play 1 sea.ogg loop" }, output.Calls.Where(c => c.StartsWith("play", StringComparison.Ordinal)));
        Assert.Single(output.Calls, "stop 1");
        Assert.Empty(sound.Playing);
    }

    /// <summary>
    /// An immediate stop changes both the state and the output inside the call, with no step in
    /// between.
    /// </summary>
    [Fact]
    public void ImmediateStopCutsAtOnceAndAFadeGoesOnWhileTheGameIsPaused()
    {
        var sea = sound.CreateInstance("event:/Test/Sea");
        sea.Start();
        Host.Step();
        sea.Stop(SoundStopMode.Immediate);
        Assert.Equal(SoundPlaybackState.Stopped, sea.PlaybackState);
        Assert.Equal("stop 1", output.Calls[^1]);

        sea.Start();
        Host.Step();
        // A time scale of 0 halts game time, so the fade can end within 0.4 seconds only if it
        // runs on a clock that the scale doesn't touch.
        Time.TimeScale = 0f;
        sea.Stop();
        Host.StepSeconds(0.4f);
        Assert.Equal(SoundPlaybackState.Stopped, sea.PlaybackState);
    }

    /// <summary>
    /// The log is compared whole and in order, so a new or reworded entry breaks this test.
    /// PlayOneShot shows up as four lines: create, place, start and release.
    /// </summary>
    [Fact]
    public void CallLogListsEveryCallReadably()
    {
        var emitter = new GameObject("Raft");
        var sea = sound.CreateInstance("event:/Test/Sea");
        sea.Set3DAttributes(new Vector3(1f, 2.5f, -3f));
        sea.AttachTo(emitter.Transform);
        sea.Start();
        // A null name is refused with an error and leaves no line, so the expected list goes
        // straight from start to Speed.
        sea.SetParameter(null!, 1f);
        sea.SetParameter("Speed", 2f);
        sea.SetParameter("wt_RAIN", 0.5f);
        sea.Volume = 0.25f;
        sea.Stop(SoundStopMode.AllowFadeOut);
        sea.Release();
        sound.PlayOneShot("event:/Test/Hit", Vector3.Zero);

        Assert.Equal(new[]
        {
            "create event:/Test/Sea",
            "place event:/Test/Sea (1, 2.5, -3)",
            "attach event:/Test/Sea Raft",
            "start event:/Test/Sea",
            "param event:/Test/Sea Speed=2",
            "param event:/Test/Sea wt_RAIN=0.5",
            "volume event:/Test/Sea 0.25",
            "stop event:/Test/Sea fadeout",
            "release event:/Test/Sea",
            "create event:/Test/Hit",
            "place event:/Test/Hit (0, 0, 0)",
            "start event:/Test/Hit",
            "release event:/Test/Hit",
        }, sound.CallLog);
        // Parameter values can still be read after Release, although the instance is no longer
        // valid. A null name reads as 0.
        Assert.Equal(2f, sea.GetParameter("Speed"));
        Assert.Equal(0f, sea.GetParameter(null!));
        Assert.Contains(LogCapture.Errors, e => e.Contains("without a name", StringComparison.Ordinal));
        Assert.False(sea.IsValid());
    }

    /// <summary>
    /// Hit lasts 0.5 seconds: it still plays at 0.4 and has ended at 0.6. Ending by itself leaves
    /// it valid, because it was not released.
    /// </summary>
    [Fact]
    public void EventsEndAfterTheirLengthLoopsPlayOnAndReleasedOnesFinish()
    {
        var hit = sound.CreateInstance("event:/Test/Hit");
        var sea = sound.CreateInstance("event:/Test/Sea");
        hit.Start();
        sea.Start();
        sea.Release();
        Host.StepSeconds(0.4f);
        Assert.True(hit.IsPlaying);
        Host.StepSeconds(0.2f);
        Assert.Equal(SoundPlaybackState.Stopped, hit.PlaybackState);
        Assert.True(hit.IsValid());

        // A released loop keeps sounding: its owner let go of it without stopping it.
        Host.StepSeconds(5f);
        Assert.Equal(new[] { sea }, sound.Playing);
        // StopAll doesn't end the loop within the call: IsPlaying still holds before the next
        // step. IsValid is false because of the earlier Release.
        sound.StopAll();
        Assert.True(sea.IsPlaying);
        Assert.False(sea.IsValid());
    }

    /// <summary>
    /// A missing file costs only the sound. The event still goes through its playback states, so
    /// game code that waits on them works as usual, but no call reaches the output.
    /// </summary>
    [Fact]
    public void EventWithoutItsFileRunsSilently()
    {
        var silent = sound.CreateInstance("event:/Test/Silent");
        silent.Start();
        Host.Step();
        Assert.Equal(SoundPlaybackState.Playing, silent.PlaybackState);
        Assert.False(silent.IsAudible);
        Assert.Empty(output.Calls);
    }

    /// <summary>
    /// The output gets positions in the listener's own axes, x to its right and z ahead. The
    /// listener stands at (10, 0, 0), so an emitter at (15, 0, 0) is 5 ahead, giving (0, 0, 5), and
    /// one at (10, 0, 2) is 2 to the left, giving (-2, 0, 0).
    /// </summary>
    [Fact]
    public void PositionsReachTheOutputRelativeToTheListener()
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(10f, 0f, 0f);
        camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // facing +X
        sound.AttachListener(camera.Transform);

        var zombie = new GameObject("Zombie");
        zombie.Transform.Position = new Vector3(15f, 0f, 0f);
        var roar = sound.CreateInstance("event:/Test/Sea");
        roar.AttachTo(zombie.Transform);
        roar.Start();
        // The first position is at the output as soon as Start returns; the later move is checked
        // after a step.
        AssertNear(new Vector3(0f, 0f, 5f), output.Positions[roar.Id]);

        zombie.Transform.Position = new Vector3(10f, 0f, 2f); // world +Z is the listener's left
        Host.Step();
        AssertNear(new Vector3(-2f, 0f, 0f), output.Positions[roar.Id]);

        // With the listener detached and its object destroyed, ListenerPosition keeps the last
        // place instead of falling back to the origin.
        sound.AttachListener(null);
        GameObject.DestroyImmediate(camera);
        Assert.Equal(new Vector3(10f, 0f, 0f), sound.ListenerPosition);
    }

    /// <summary>
    /// The output volume is the event's volume times the global one: 0.5 × 1 = 0.5, then 0.5 × 0.5
    /// = 0.25. The change reaches a sounding voice without a step, and a setting of 3 is held to 1.
    /// </summary>
    [Fact]
    public void GlobalVolumeScalesEverySoundingInstance()
    {
        var hit = sound.CreateInstance("event:/Test/Hit");
        hit.Start();
        Assert.Equal(0.5f, output.Volumes[hit.Id]);
        sound.Volume = 0.5f;
        Assert.Equal(0.25f, output.Volumes[hit.Id]);
        sound.Volume = 3f;
        Assert.Equal(1f, sound.Volume);
    }

    /// <summary>
    /// One bad entry must not cost the others. The entry without a path and the one whose volume is
    /// text are dropped; of the two event:/B entries the first wins, which is why Loop is false.
    /// </summary>
    [Fact]
    public void ManifestFaultsAreLoggedAndGoodEntriesKept()
    {
        var manifest = SoundManifest.Parse("""
            { "events": [
                { "file": "x.ogg" },
                { "path": "event:/A", "volume": "loud" },
                { "path": "event:/B" },
                { "path": "event:/B", "loop": true },
                { "path": "event:/C", "volume": 0.5 }
            ] }
            """, TempDir, "test manifest");
        Assert.Equal(new[] { "event:/B", "event:/C" }, manifest.Events.Select(e => e.Path).Order());
        Assert.False(manifest.Find("event:/B")!.Loop);
        Assert.Equal(SoundEvent.DefaultLength, manifest.Find("event:/B")!.Length);
        Assert.Contains(LogCapture.Errors, e => e.Contains("no \"path\"", StringComparison.Ordinal));
        Assert.Contains(LogCapture.Errors, e => e.Contains("'event:/A'", StringComparison.Ordinal));
        Assert.Contains(LogCapture.Errors, e => e.Contains("listed twice", StringComparison.Ordinal));

        // Clearing the log ties the next errors to the two failed reads, JSON cut short and a file
        // that isn't there. Both give an empty manifest instead of throwing.
        LogCapture.Clear();
        Assert.Empty(SoundManifest.Parse("{ \"events\": [", TempDir).Events);
        Assert.Empty(SoundManifest.Load(Path.Combine(TempDir, "none.json")).Events);
        Assert.Contains(LogCapture.Errors, e => e.Contains("sound manifest is malformed", StringComparison.Ordinal));
        Assert.Contains(LogCapture.Errors, e => e.Contains("none.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows put a wrong JSON type or a lone surrogate escape in one place each. A lone
    /// surrogate passes as JSON syntax but can't be turned into a string, so reading it fails. The
    /// error names the event's path only if that could be read, as with event:/A.
    /// </summary>
    [Theory]
    [InlineData("""{ "events": [ { "path": 5 }, { "path": "event:/B" } ] }""", "test manifest, event 0 is malformed: ")]
    [InlineData("""{ "events": [ { "path": "event:/A", "file": [] }, { "path": "event:/B" } ] }""", "test manifest, event 0 ('event:/A') is malformed: ")]
    [InlineData("""{ "events": [ { "path": "event:/A", "volume": {} }, { "path": "event:/B" } ] }""", "test manifest, event 0 ('event:/A') is malformed: ")]
    [InlineData("""{ "events": [ { "path": "\ud800" }, { "path": "event:/B" } ] }""", "test manifest, event 0 is malformed: ")]
    [InlineData("""{ "events": [ { "path": "event:/B" }, { "\udc00": 1 } ] }""", "test manifest, event 1 is malformed: ")]
    [InlineData("""{ "\ud800abc": [ { "path": "event:/B" } ] }""", "test manifest is malformed: ")]
    public void AnEntryOfTheWrongKindIsLeftOutWithOneError(string json, string logged)
    {
        var manifest = SoundManifest.Parse(json, TempDir, "test manifest");

        Assert.StartsWith(logged, Assert.Single(LogCapture.Errors));
        // The expected prefix tells the rows apart: those that name an event keep event:/B, while
        // the last blames the whole manifest and keeps nothing.
        Assert.Equal(logged.Contains("event") ? new[] { "event:/B" } : Array.Empty<string>(), manifest.Events.Select(e => e.Path));
    }

    /// <summary>
    /// The second engine gets no sound system from the test, so Current has to supply one that
    /// reads the manifest under DataDir.
    /// </summary>
    [Fact]
    public void RepositoryManifestIsReadByTheDefaultSystem()
    {
        using var engine = new Engine(new EngineOptions { PersistentDataPath = TempDir, DataPath = DataDir });
        var system = SoundSystem.Current;
        Assert.NotSame(sound, system);
        Assert.True(system.HasEvent("event:/Player/Footsteps"));
        Assert.True(system.HasEvent("event:/Music/Main"));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void EmitterPlaysWithItsObjectAndCopiesGetTheirOwnInstance()
    {
        var template = new GameObject("Shore");
        // The object is inactive while the emitter is set up; otherwise it would be enabled before
        // EventPath and PlayOnEnable had their values.
        template.SetActive(false);
        var emitter = template.AddComponent<SoundEmitter>();
        emitter.EventPath = "event:/Test/Sea";
        emitter.PlayOnEnable = true;
        emitter.AllowFadeOut = true;
        template.Transform.Position = new Vector3(3f, 0f, 0f);

        template.SetActive(true);
        Assert.True(emitter.IsPlaying);
        Assert.Equal(new Vector3(3f, 0f, 0f), emitter.Instance.Position);

        // The copy is made while the template is sounding. It needs an instance of its own, or
        // both emitters would place and stop the same sound.
        var copy = GameObject.Instantiate(template, new Vector3(-3f, 0f, 0f), System.Numerics.Quaternion.Identity).GetComponent<SoundEmitter>()!;
        Host.Step();
        Assert.NotSame(emitter.Instance, copy.Instance);
        Assert.Equal(new Vector3(-3f, 0f, 0f), copy.Instance.Position);

        // Deactivating the object stops its sound, and AllowFadeOut makes that Stopping instead of
        // Stopped. The copy plays on.
        template.SetActive(false);
        Assert.Equal(SoundPlaybackState.Stopping, emitter.Instance.PlaybackState);
        Assert.True(copy.IsPlaying);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
