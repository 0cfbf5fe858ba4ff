/*
 * Pins down the order of component callbacks and the life of objects and scenes. Recorder
 * components write lines such as "hub.create" to the shared Recorder.Journal; a test builds
 * objects, steps the host and compares the journal with the expected order. Scene tests go through
 * Engine.Scenes with a FixtureScene as source, while the others create or instantiate objects
 * directly. Create and enable run inside the activating call, whereas start and update need a
 * step.
 */
namespace Tidewrack.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// The journal is static, so lines from an earlier test would otherwise turn up in this one.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    private void Load(params GameObject[] roots)
    {
        Engine.Scenes.Source = new FixtureScene().Add("Test", () => roots);
        Assert.True(Engine.Scenes.LoadNow("Test"));
    }

    /// <summary>
    /// The roots are listed as plain, late, hub, yet hub comes first: the component type's
    /// execution order decides, not the place in the scene. Create and enable run in pairs, object
    /// by object, whereas all starts come before the first update.
    /// </summary>
    [Fact]
    public void SceneLoadCreatesEverythingInExecutionOrderThenStartsBeforeTheFirstFrame()
    {
        Load(
            FixtureScene.Object<Recorder>("plain", "plain"),
            FixtureScene.Object<LateRecorder>("late", "late"),
            FixtureScene.Object<EarlyRecorder>("hub", "hub"));

        Assert.Equal(
            new[] { "hub.create", "hub.enable", "plain.create", "plain.enable", "late.create", "late.enable" },
            Recorder.Journal);

        Recorder.Journal.Clear();
        Host.Step();
        Assert.Equal(
            new[] { "hub.start", "plain.start", "late.start", "hub.update", "plain.update", "late.update" },
            Recorder.Journal);
    }

    /// <summary>
    /// Create and start belong to the first activation only. Switching the object off and on again
    /// gives just disable and enable.
    /// </summary>
    [Fact]
    public void InactiveObjectIsCreatedOnlyAtItsFirstActivation()
    {
        var sleeper = FixtureScene.Object<Recorder>("sleeper", "s", active: false);
        Load(sleeper);
        Host.Step(3);
        Assert.Empty(Recorder.Journal);

        sleeper.SetActive(true);
        Assert.Equal(new[] { "s.create", "s.enable" }, Recorder.Journal);
        Host.Step();
        Assert.Equal(new[] { "s.create", "s.enable", "s.start", "s.update" }, Recorder.Journal);

        Recorder.Journal.Clear();
        sleeper.SetActive(false);
        sleeper.SetActive(true);
        Assert.Equal(new[] { "s.disable", "s.enable" }, Recorder.Journal);
    }

    /// <summary>
    /// The first two lines carry the template's label z because they are written before Instantiate
    /// returns. The label set afterwards shows from start on.
    /// </summary>
    [Fact]
    public void InstantiateRunsCreateAndEnableInsideTheCallAndStartBeforeTheFirstFrame()
    {
        var template = FixtureScene.Object<Recorder>("zombie", "z");
        template.GetComponent<Recorder>()!.createdValue = 7;

        var copy = GameObject.Instantiate(template);
        Assert.Equal(new[] { "z.create", "z.enable" }, Recorder.Journal);

        // The caller sets fields right after the call, before start.
        copy.GetComponent<Recorder>()!.label = "copy";
        Host.Step();
        Assert.Equal(new[] { "z.create", "z.enable", "copy.start", "copy.update" }, Recorder.Journal);
        // A value set on the template reaches the copy, and the template itself stays a template.
        Assert.Equal(7, copy.GetComponent<Recorder>()!.createdValue);
        Assert.True(template.IsTemplate);
        Assert.Null(GameObject.Find("nothing"));
    }

    /// <summary>
    /// The copy takes over the template's inactive flag, so its create waits for SetActive.
    /// </summary>
    [Fact]
    public void InstantiatingAnInactiveTemplateDefersCreation()
    {
        var template = FixtureScene.Object<Recorder>("crate", "c", active: false);
        var copy = GameObject.Instantiate(template);
        Assert.Empty(Recorder.Journal);
        copy.SetActive(true);
        Assert.Equal(new[] { "c.create", "c.enable" }, Recorder.Journal);
    }

    [Fact]
    public void ChildOfAnInactiveParentWaitsForTheParent()
    {
        var parent = FixtureScene.Object<Recorder>("parent", "p", active: false);
        var child = FixtureScene.Object<Recorder>("child", "c");
        child.Transform.SetParent(parent.Transform);
        Load(parent);
        Assert.Empty(Recorder.Journal);
        // ActiveSelf is the child's own flag; ActiveInHierarchy needs the parents to be active
        // too. Once the parent is switched on, its callbacks run before the child's.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable", "c.create", "c.enable" }, Recorder.Journal);
    }

    /// <summary>
    /// Destroy takes the whole subtree, but only when the frame ends, so code later in the same
    /// frame can still use the object.
    /// </summary>
    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameAndTheObjectThenTestsAsMissing()
    {
        var go = new GameObject("victim");
        go.AddComponent<Recorder>().label = "v";
        var child = new GameObject("kid");
        child.Transform.SetParent(go.Transform);
        var kid = child.AddComponent<Recorder>();
        kid.label = "k";
        // Adding a recorder to an active object has already written its create and enable lines;
        // they are dropped here.
        Recorder.Journal.Clear();

        GameObject.Destroy(go);
        Assert.True(go.IsAlive()); // still there until the frame ends
        Host.Step();

        Assert.False(go.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(kid.IsAlive());
        Assert.False(EngineObject.Exists(go));
        Assert.Null(GameObject.Find("victim"));
        Assert.Empty(GameObject.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Contains("v.disable", Recorder.Journal);
        Assert.True(Recorder.Journal.IndexOf("v.disable") < Recorder.Journal.IndexOf("v.destroy"));
        Assert.True(Recorder.Journal.IndexOf("k.disable") < Recorder.Journal.IndexOf("k.destroy"));
        // An update in the last frame is allowed, but none may follow the destroy line.
        Assert.DoesNotContain("v.update", Recorder.Journal.Skip(Recorder.Journal.IndexOf("v.destroy")));
    }

    /// <summary>
    /// The checks at 0.9 and 1.1 seconds lie on either side of the 1 second delay, with room for a
    /// frame's rounding.
    /// </summary>
    [Fact]
    public void DestroyAfterADelayWaitsForGameTime()
    {
        var go = new GameObject("timed");
        GameObject.Destroy(go, 1f);
        Host.StepSeconds(0.9f);
        Assert.True(go.IsAlive());
        Host.StepSeconds(0.2f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObject()
    {
        var go = new GameObject("holder");
        var r = go.AddComponent<Recorder>();
        GameObject.Destroy(r);
        Host.Step();
        Assert.True(go.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Null(go.GetComponent<Recorder>());
    }

    /// <summary>
    /// The object is inactive while the component is added, so Enabled can be cleared before any
    /// callback runs. Create needs only an active object, whereas enable, start and update also
    /// need an enabled component.
    /// </summary>
    [Fact]
    public void DisabledComponentGetsNoUpdatesButStartsWhenEnabled()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.label = "x";
        r.Enabled = false;
        go.SetActive(true);
        Host.Step(2);
        Assert.Equal(new[] { "x.create" }, Recorder.Journal);
        r.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "x.create", "x.enable", "x.start", "x.update" }, Recorder.Journal);
    }

    /// <summary>
    /// Three frames give three errors and three updates of the other component: a throwing callback
    /// is neither switched off nor able to hold up its neighbour. The error has to name the
    /// callback as well as the exception.
    /// </summary>
    [Fact]
    public void AnExceptionInACallbackIsLoggedAndPlayGoesOn()
    {
        var go = new GameObject("bad");
        var thrower = go.AddComponent<Thrower>();
        var r = go.AddComponent<Recorder>();
        r.label = "ok";
        Host.Step(3);
        Assert.Equal(3, thrower.updates);
        Assert.Equal(3, Recorder.Journal.Count(e => e == "ok.update"));
        Assert.Equal(3, LogCapture.Errors.Count(e => e.Contains("boom") && e.Contains("Thrower.OnUpdate")));
    }

    /// <summary>
    /// The delayed load is still pending at 0.4 seconds and done at 0.6. The new scene is then
    /// about 0.1 seconds old, so the 0.25 limit shows that the level clock began again.
    /// </summary>
    [Fact]
    public void LoadingASceneDestroysAllButSurvivors()
    {
        var survivor = FixtureScene.Object<Recorder>("menu", "menu");
        survivor.DontDestroyOnLoad = true;
        Engine.Scenes.Source = new FixtureScene()
            .Add("A", () => new[] { survivor, FixtureScene.Object<Recorder>("a", "a") })
            .Add("B", () => new[] { FixtureScene.Object<Recorder>("b", "b") });
        Engine.Scenes.LoadNow("A");
        Host.Step();
        Engine.Scenes.LoadScene("B", 0.5f);
        Host.StepSeconds(0.4f);
        Assert.Equal("A", Engine.Scenes.ActiveSceneName);
        Host.StepSeconds(0.2f);

        Assert.Equal("B", Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("menu"));
        Assert.NotNull(GameObject.Find("b"));
        Assert.Null(GameObject.Find("a"));
        Assert.True(Time.TimeSinceLevelLoad < 0.25f);
    }

    /// <summary>
    /// A name the source doesn't know makes LoadNow return false, and the objects of the running
    /// scene must survive the attempt.
    /// </summary>
    [Fact]
    public void LoadingAnUnknownSceneIsLoggedAndKeepsTheRunningOne()
    {
        Engine.Scenes.Source = new FixtureScene().Add("A", () => new[] { FixtureScene.Object<Recorder>("a", "a") });
        Engine.Scenes.LoadNow("A");
        Assert.False(Engine.Scenes.LoadNow("Nowhere"));
        Assert.NotNull(GameObject.Find("a"));
        Assert.Contains(LogCapture.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void QuitCallsTheQuitCallbacksAndStopsTheLoop()
    {
        var go = new GameObject("q");
        var quitter = go.AddComponent<Quitter>();
        Host.Step();
        Application.Quit();
        // One step is given for the quit to take effect. After that, further steps must leave the
        // frame count alone.
        Host.Step();
        Assert.True(Engine.IsQuitting);
        Assert.True(quitter.quit);
        var frames = Time.FrameCount;
        Host.Step(5);
        Assert.Equal(frames, Time.FrameCount);
    }

    private sealed class Quitter : Component
    {
        public bool quit;

        protected internal override void OnApplicationQuit() => quit = true;
    }
}
