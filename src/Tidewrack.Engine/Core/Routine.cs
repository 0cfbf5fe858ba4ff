/*
 * Runs iterator-based routines in three phases: fixed step, update and end of frame.
 * RoutineScheduler.Start registers a routine with its owner and the scheduler, then runs it at
 * once up to its first wait. Advance turns each yielded value into wait fields on the Routine, and
 * RunPhase later tests those fields through IsReady and advances the routines that are due. Times
 * and frame numbers come from the engine's clock, so it has to be moved on for timed waits to end.
 * Stopping only marks a routine as done and unlinks it from its owner; the scheduler drops it
 * after a phase.
 */
using System.Collections;

namespace Tidewrack.Engine;

/// <summary>A timed routine: a C# iterator owned by a component. Yield <c>null</c> for the next frame,
/// or one of the wait objects below, another <see cref="Routine"/>, or a nested iterator.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top. Only the top one is stepped; those below wait until it
    /// has ended.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    /// <summary>
    /// A point on the clock that wait selects: game time for GameSeconds, real time for
    /// RealSeconds. It means nothing for other kinds.
    /// </summary>
    internal double resumeAt;
    internal int yieldFrame;
    internal bool yieldedInEndOfFrame;
    internal Routine? waitFor;
    internal Func<bool>? until;
    /// <summary>
    /// The condition result that keeps the routine waiting: false for WaitUntil, true for
    /// WaitWhile.
    /// </summary>
    internal bool untilNegated;

    internal Routine(Component owner, IEnumerator body, string name)
    {
        Owner = owner;
        Name = name;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The iterator method's name.</summary>
    public string Name { get; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// May be called from inside the routine's own step, so Advance tests IsDone before it touches
    /// the emptied stack. The scheduler's active list isn't changed here, and the IsDone test makes
    /// repeated calls harmless.
    /// </summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        stack.Clear();
        Owner.routines.Remove(this);
    }

    internal void Finish() => Stop();
}

/// <summary>
/// FixedStep and EndOfFrame are tested only in the phase of the same name; the other kinds are
/// tested in the update phase.
/// </summary>
internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    OtherRoutine,
    Condition,
}

/// <summary>Waits this many seconds of scaled game time; never ends in the frame it started.</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>
    /// Read once, when the object is yielded. The object holds no progress, so one instance can be
    /// yielded again and again.
    /// </summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed (physics) step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

internal enum RoutinePhase
{
    FixedStep,
    Update,
    EndOfFrame,
}

internal sealed class RoutineScheduler
{
    private readonly Engine engine;
    /// <summary>
    /// Kept in start order, which is also the order of stepping within a phase. Finished routines
    /// can remain until the sweep that ends RunPhase.
    /// </summary>
    private readonly List<Routine> active = new();
    private readonly List<Routine> batch = new();

    public RoutineScheduler(Engine engine) => this.engine = engine;

    /// <summary>
    /// Returns null when the owner can't run routines. Otherwise the first step has already run on
    /// return, so a body that never waits comes back with IsDone set.
    /// </summary>
    public Routine? Start(Component owner, IEnumerator body, string? name)
    {
        name ??= NameOf(body);
        if (owner.destroyed || owner.gameObject == null || !owner.gameObject.ActiveInHierarchy || owner.gameObject.isTemplate)
        {
            Log.Warning($"Routine '{name}' couldn't be started because the object '{owner.gameObject?.Name}' is inactive.");
            return null;
        }

        var r = new Routine(owner, body, name);
        owner.routines.Add(r);
        // Registered before the first step. When started from inside a running phase, the routine
        // isn't in that phase's copied list and is first considered in the next one.
        active.Add(r);
        Advance(r);
        return r;
    }

    private static string NameOf(IEnumerator body)
    {
        // Compiler-made iterator classes are named "<Method>d__N".
        var n = body.GetType().Name;
        // For "<Spawn>d__4" the brackets are at 0 and 6, so 5 characters from index 1 give
        // "Spawn". A hand-written iterator class without brackets keeps its type name.
        var open = n.IndexOf('<');
        var close = n.IndexOf('>');
        return open >= 0 && close > open ? n.Substring(open + 1, close - open - 1) : n;
    }

    public void RunFixedPhase() => RunPhase(RoutinePhase.FixedStep);

    public void RunUpdatePhase() => RunPhase(RoutinePhase.Update);

    public void RunEndOfFramePhase() => RunPhase(RoutinePhase.EndOfFrame);

    /// <summary>
    /// Timed waits need a later frame as well as the due time, so a wait of zero seconds still
    /// lasts until the next frame. WaitEndOfFrame yielded during frame 7's update resumes in frame
    /// 7, but yielded in its end-of-frame phase it resumes in frame 8. Waits on routines and
    /// conditions have no frame test: a waiter listed after the routine it waits for can resume in
    /// the same phase.
    /// </summary>
    private bool IsReady(Routine r, RoutinePhase phase)
    {
        var c = engine.Clock;
        return phase switch
        {
            RoutinePhase.FixedStep => r.wait == WaitKind.FixedStep,
            RoutinePhase.EndOfFrame => r.wait == WaitKind.EndOfFrame && (!r.yieldedInEndOfFrame || c.frameCount > r.yieldFrame),
            _ => r.wait switch
            {
                WaitKind.NextFrame => c.frameCount > r.yieldFrame,
                WaitKind.GameSeconds => c.frameCount > r.yieldFrame && c.time >= r.resumeAt,
                WaitKind.RealSeconds => c.frameCount > r.yieldFrame && c.realtime >= r.resumeAt,
                WaitKind.OtherRoutine => r.waitFor == null || r.waitFor.IsDone,
                WaitKind.Condition => Check(r),
                _ => false,
            },
        };
    }

    private static bool Check(Routine r)
    {
        try
        {
            return r.until == null || r.until() != r.untilNegated;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Exception in the wait condition of routine '{r.Name}'");
            // A condition that throws ends its routine; otherwise it would throw and log again in
            // each update phase.
            r.Finish();
            return false;
        }
    }

    private void RunPhase(RoutinePhase phase)
    {
        if (active.Count == 0)
        {
            return;
        }

        // A copy, since steps start and stop routines, in a buffer kept from phase to phase; a frame run from
        // inside a step (a test stepping the host) finds it in use and takes a list of its own.
        var list = batch.Count == 0 ? batch : new List<Routine>();
        list.AddRange(active);
        try
        {
            foreach (var r in list)
            {
                // A routine stepped earlier in this loop may have stopped this one, which is still
                // in the copied list.
                if (!r.IsDone && IsReady(r, phase))
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            // Also marks the shared buffer as free again, since an empty batch is what the test
            // above looks for.
            list.Clear();
        }

        active.RemoveAll(static r => r.IsDone);
    }

    /// <summary>
    /// Steps the routine until it reaches a real wait or ends. Nested iterators start and finish
    /// within this loop, so entering or leaving one costs no frame.
    /// </summary>
    private void Advance(Routine r)
    {
        var c = engine.Clock;
        while (!r.IsDone && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Exception in routine '{r.Name}' of {r.Owner.GetType().Name} on '{r.Owner.GameObject?.Name}'");
                // An exception in a nested iterator ends the whole routine; the outer iterators
                // get no chance to catch it.
                r.Finish();
                return;
            }

            if (r.IsDone)
            {
                return; // stopped from inside its own step
            }

            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    r.Finish();
                    return;
                }

                continue;
            }

            // Taken after the step, so the wait counts from the frame of the yield. The fields
            // below are cleared so that nothing from the previous wait is held or tested.
            r.yieldFrame = c.frameCount;
            r.yieldedInEndOfFrame = c.inEndOfFrame;
            r.waitFor = null;
            r.until = null;
            r.untilNegated = false;
            switch (top.Current)
            {
                case null:
                    r.wait = WaitKind.NextFrame;
                    return;
                case WaitSeconds ws:
                    r.wait = WaitKind.GameSeconds;
                    // With game time at 10 and a wait of 0.5, the routine resumes in the first
                    // update phase of a later frame where time has reached 10.5.
                    r.resumeAt = c.time + ws.Seconds;
                    return;
                case WaitRealSeconds wr:
                    r.wait = WaitKind.RealSeconds;
                    r.resumeAt = c.realtime + wr.Seconds;
                    return;
                case WaitEndOfFrame:
                    r.wait = WaitKind.EndOfFrame;
                    return;
                case WaitFixedStep:
                    r.wait = WaitKind.FixedStep;
                    return;
                case WaitUntil wu:
                    r.wait = WaitKind.Condition;
                    r.until = wu.Condition;
                    return;
                case WaitWhile ww:
                    r.wait = WaitKind.Condition;
                    r.until = ww.Condition;
                    r.untilNegated = true;
                    return;
                case Routine other:
                    r.wait = WaitKind.OtherRoutine;
                    r.waitFor = other;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    // A value of an unknown type, such as a number, waits one frame just as null
                    // does.
                    r.wait = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
