/*
 * Checks how the registry creates, remembers and releases sound instances, against a sound system
 * whose manifest lists three looping events. The registry's list is static and outlives a test, so
 * the constructor installs a fresh sound system first and then empties the registry. Results are
 * read from two sides: the `_eventInstances` list, and the sound system's call log cut down to its
 * stop and release lines. The later tests reach the registry through a component's activation hook
 * and through SoundInstancesDestroyer, where Host.Step lets starts and destructions take effect.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

public sealed class SoundInstanceRegistryTests : EngineTest
{
    private readonly SoundSystem sound;

    public SoundInstanceRegistryTests()
    {
        var manifest = SoundManifest.Parse("""
            { "events": [ { "path": "event:/A", "loop": true }, { "path": "event:/B", "loop": true }, { "path": "event:/C", "loop": true } ] }
            """, TempDir);
        sound = Engine.GetOrAddSystem(() => new SoundSystem(manifest));
        SoundInstanceRegistry.ReleaseAllInstances();
    }

    /// <summary>
    /// The query is lazy and reads the log when the assertion enumerates it, so it sees the calls
    /// made up to that point.
    /// </summary>
    private IEnumerable<string> StopsAndReleases() =>
        sound.CallLog.Where(l => l.StartsWith("stop ", StringComparison.Ordinal) || l.StartsWith("release ", StringComparison.Ordinal));

    [Fact]
    public void ReleaseAllGoesFromLastToFirstAndSkipsWhatItsOwnerReleased()
    {
        var a = SoundInstanceRegistry.CreateInstance("event:/A");
        var b = SoundInstanceRegistry.CreateInstance("event:/B");
        var c = SoundInstanceRegistry.CreateInstance("event:/C");
        a.Start();
        c.Start();
        // B is released before the log is cleared, so its own lines are gone. What remains must
        // come from ReleaseAllInstances: C, created last, then A, with nothing for B.
        b.Release();
        sound.ClearCallLog();

        SoundInstanceRegistry.ReleaseAllInstances();

        Assert.Equal(new[] { "stop event:/C immediate", "release event:/C", "stop event:/A immediate", "release event:/A" }, StopsAndReleases());
        Assert.Empty(SoundInstanceRegistry._eventInstances);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void AnUnknownPathIsLoggedAndNotKept()
    {
        var missing = SoundInstanceRegistry.CreateInstance("event:/Nope");
        Assert.False(missing.IsValid());
        Assert.Contains(LogCapture.Errors, e => e.Contains("event:/Nope"));
        Assert.Empty(SoundInstanceRegistry._eventInstances);
    }

    [Fact]
    public void InstancesReleasedByTheirOwnersArePruned()
    {
        // No cleanup is called here; releasing A and creating B must be enough for the list to
        // hold B alone.
        SoundInstanceRegistry.CreateInstance("event:/A").Release();
        var b = SoundInstanceRegistry.CreateInstance("event:/B");
        Assert.Equal(new[] { b }, SoundInstanceRegistry._eventInstances);
    }

    [Fact]
    public void CreateOnceKeepsAValidInstanceAndMakesNoneForAnEmptyPath()
    {
        // One slot goes through each case: a valid instance of the same path is returned again, a
        // released one is replaced, another path releases the old instance before B takes the
        // slot, and an empty path releases B and gives null without logging an error.
        SoundInstance? slot = null;
        var first = SoundInstanceRegistry.CreateOnce(ref slot, "event:/A");
        Assert.Same(first, SoundInstanceRegistry.CreateOnce(ref slot, "event:/A"));
        Assert.Single(SoundInstanceRegistry._eventInstances);

        first!.Release();
        var second = SoundInstanceRegistry.CreateOnce(ref slot, "event:/A");
        Assert.NotSame(first, second);

        var other = SoundInstanceRegistry.CreateOnce(ref slot, "event:/B");
        Assert.False(second!.IsValid());
        Assert.Equal(new[] { other }, SoundInstanceRegistry._eventInstances);

        Assert.Null(SoundInstanceRegistry.CreateOnce(ref slot, ""));
        Assert.False(other!.IsValid());
        Assert.Empty(LogCapture.Errors);
    }

    private sealed class Campfire : CWorldObjectBase
    {
        /// <summary>
        /// A copied object needs a sound of its own, so this reference must not be carried over by
        /// Instantiate.
        /// </summary>
        [NotCopied]
        public SoundInstance? fire;

        public override void AfterAwake() => OwnSound(ref fire, "event:/A")!.Start();
    }

    [Fact]
    public void AnActivationHookMakesItsSoundOnceAndItGoesWithTheObject()
    {
        var go = new GameObject("Campfire");
        var fire = go.AddComponent<Campfire>();
        var first = fire.fire;
        // Activation runs the hook a second time, so OwnSound has to find the instance already in
        // the field instead of making another.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Same(first, fire.fire);
        Assert.Single(SoundInstanceRegistry._eventInstances);

        var copy = GameObject.Instantiate(go).GetComponent<Campfire>()!;
        Assert.NotSame(first, copy.fire);
        Assert.Equal(2, SoundInstanceRegistry._eventInstances.Count);

        GameObject.Destroy(go);
        Host.Step();
        Assert.False(first!.IsValid());
        Assert.Equal(new[] { copy.fire }, SoundInstanceRegistry._eventInstances);
    }

    /// <summary>
    /// The first number is the count after A, B and one step, the second after C and the
    /// destruction. On awake, only A exists to be released, leaving B (1), then B and C (2). On
    /// start, A and B go (0), then C stays (1). On destroy, A and B stay (2), then all three go
    /// (0). With no flag nothing is released: 2, then 3.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 1, 2)]
    [InlineData(false, true, false, 0, 1)]
    [InlineData(false, false, true, 2, 0)]
    [InlineData(false, false, false, 2, 3)]
    public void TheDestroyerReleasesAtTheMomentsItsFlagsName(bool onAwake, bool onStart, bool onDestroy, int afterStart, int afterDestroy)
    {
        SoundInstanceRegistry.CreateInstance("event:/A");
        var go = new GameObject("Scene sounds");
        // The object stays inactive until the flags are set, because the awake case acts on
        // activation.
        go.SetActive(false);
        var destroyer = go.AddComponent<SoundInstancesDestroyer>();
        (destroyer.isOnAwake, destroyer.isOnStart, destroyer.isOnDestroy) = (onAwake, onStart, onDestroy);
        go.SetActive(true);
        SoundInstanceRegistry.CreateInstance("event:/B");
        Host.Step();
        Assert.Equal(afterStart, SoundInstanceRegistry._eventInstances.Count);

        SoundInstanceRegistry.CreateInstance("event:/C");
        GameObject.Destroy(go);
        Host.Step();
        Assert.Equal(afterDestroy, SoundInstanceRegistry._eventInstances.Count);
    }
}
