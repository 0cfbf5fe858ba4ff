/*
 * Supplies the small components that the engine tests attach to game objects and then inspect.
 * Recorder and its subclasses append label-tagged entries to one static list, so the order of
 * callbacks across several objects can be read from it, and Ticker's WaitOnce writes to the same
 * list. Because that list outlives a test, a test must clear it before relying on its contents.
 * The other components keep their evidence in their own fields.
 */
using System.Collections;

namespace Tidewrack.Engine.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal, tagged with its label.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = new();

    public string label = "r";
    public int createdValue;

    protected internal override void OnCreate() => Journal.Add(label + ".create");

    protected internal override void OnEnable() => Journal.Add(label + ".enable");

    protected internal override void OnStart() => Journal.Add(label + ".start");

    protected internal override void OnUpdate() => Journal.Add(label + ".update");

    protected internal override void OnDisable() => Journal.Add(label + ".disable");

    protected internal override void OnDestroy() => Journal.Add(label + ".destroy");
}

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder
{
}

[ExecutionOrder(50)]
public sealed class LateRecorder : Recorder
{
}

/// <summary>A component whose routines report their steps to the journal.</summary>
public sealed class Ticker : Component
{
    public int ticks;

    public IEnumerator TickForever()
    {
        while (true)
        {
            // Counted before the yield, so the first run already gives one tick and each finished
            // wait adds another.
            ticks++;
            yield return new WaitSeconds(0.1f);
        }
    }

    public IEnumerator WaitOnce(float seconds)
    {
        // The frame number after '@' lets a test split the entry and compare the frames in which
        // the wait began and ended.
        Recorder.Journal.Add("wait.begin@" + Time.FrameCount);
        yield return new WaitSeconds(seconds);
        Recorder.Journal.Add("wait.end@" + Time.FrameCount);
    }
}

/// <summary>Records which overload a message reached.</summary>
public sealed class Receiver : Component
{
    public readonly List<string> calls = new();

    public void AddQuest(string id) => calls.Add("string:" + id);

    public void AddQuest(int id) => calls.Add("int:" + id);

    public void Ping() => calls.Add("ping");

    public void Hit(object payload) => calls.Add("object:" + payload);

    /// <summary>
    /// More specific than the object overload: a caller that picks the closest match for an
    /// InvalidOperationException lands here and records "exception:".
    /// </summary>
    public void Hit(Exception ex) => calls.Add("exception:" + ex.Message);
}

/// <summary>A component that refers to its own child and to an outside object.</summary>
public sealed class Linker : Component
{
    public GameObject? child;
    public GameObject? outside;
    public Receiver? receiver;
    public List<int> numbers = new() { 1, 2 };
    public Payload payload = new();
}

public sealed class Payload
{
    public int health = 10;
    public List<string> notes = new();
}

public sealed class Thrower : Component
{
    public int updates;

    protected internal override void OnUpdate()
    {
        // Incremented before the throw, so the field counts the calls even though none of them
        // completes.
        updates++;
        throw new InvalidOperationException("boom");
    }
}
