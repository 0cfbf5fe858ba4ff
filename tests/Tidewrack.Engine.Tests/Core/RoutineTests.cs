/*
 * Checks how routines, delayed calls, fixed steps and the clock behave when the headless host
 * advances the engine by hand. A test usually adds a component, starts a routine or a call by
 * name, steps the host, and then reads counters, the shared journal or the captured log. Simulated
 * time moves only through the host, at 30 frames to the second, so most expected counts follow
 * from the durations, with ranges where frame rounding may shift one.
 */
using System.Collections;

namespace Tidewrack.Engine.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    /// <summary>
    /// The journal is static, so entries left by an earlier test would upset the counts and indexes
    /// used here.
    /// </summary>
    public RoutineTests() => Recorder.Journal.Clear();

    private Ticker NewTicker()
    {
        var go = new GameObject("ticker");
        return go.AddComponent<Ticker>();
    }

    [Fact]
    public void DeactivationEndsRoutinesForGood()
    {
        var t = NewTicker();
        t.StartRoutine(t.TickForever());
        Host.StepSeconds(0.5f);
        var before = t.ticks;
        // One tick at the start and one per 0.1 s make about 6 in half a second; the range leaves
        // one tick either way for rounding to whole frames.
        Assert.InRange(before, 5, 7);

        t.GameObject.SetActive(false);
        Host.StepSeconds(0.5f);
        // Nothing restarts the routine after reactivation, so an unchanged count shows that it was
        // ended and not merely paused.
        t.GameObject.SetActive(true);
        Host.StepSeconds(0.5f);
        Assert.Equal(before, t.ticks);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithALoggedMessage()
    {
        var t = NewTicker();
        t.GameObject.SetActive(false);
        // Calling TickForever only creates the iterator, none of its body runs yet, so zero ticks
        // proves that the refused routine was not advanced even once.
        Assert.Null(t.StartRoutine(t.TickForever()));
        Assert.Equal(0, t.ticks);
        Assert.Contains(LogCapture.Texts, e => e.Contains("TickForever") && e.Contains("inactive"));
    }

    [Fact]
    public void WaitsDoNotEndAtTimeScaleZeroAndResumeAfter()
    {
        var t = NewTicker();
        t.StartRoutine(t.WaitOnce(0.2f));
        Time.TimeScale = 0f;
        Host.StepSeconds(5f);
        // The one entry is "wait.begin": the routine reached its wait, and five unscaled seconds
        // did not finish it.
        Assert.Single(Recorder.Journal);

        Time.TimeScale = 1f;
        // A little longer than the 0.2 s wait, so rounding to whole frames cannot leave it
        // unfinished.
        Host.StepSeconds(0.25f);
        Assert.Equal(2, Recorder.Journal.Count);
    }

    [Fact]
    public void RealTimeWaitsIgnoreTheTimeScale()
    {
        var t = NewTicker();
        var done = false;
        t.StartRoutine(Real());
        Time.TimeScale = 0f;
        // With the scale at zero scaled time stands still, so only unscaled time can carry the 0.5
        // s wait to its end.
        Host.StepSeconds(0.6f);
        Assert.True(done);

        IEnumerator Real()
        {
            yield return new WaitRealSeconds(0.5f);
            done = true;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    public void AWaitNeverEndsInTheFrameItStarted(float seconds)
    {
        var t = NewTicker();
        Host.Step();
        t.StartRoutine(t.WaitOnce(seconds));
        Host.Step();
        var begin = Recorder.Journal[0];
        // Reading index 1 also demands that the wait is over after a single step: a frame lasts
        // about 0.033 s, longer than either 0 or 0.001 s.
        var end = Recorder.Journal[1];
        Assert.NotEqual(begin.Split('@')[1], end.Split('@')[1]);
    }

    [Fact]
    public void StopByHandleByNameAndAll()
    {
        var t = NewTicker();
        var a = t.StartRoutine(t.TickForever())!;
        Assert.Equal("TickForever", a.Name);
        t.StopRoutine(a);
        Assert.True(a.IsDone);

        // Here the routine is both started and stopped through its method name, without an
        // iterator from the caller.
        var b = t.StartRoutine("TickForever")!;
        t.StopRoutine("TickForever");
        Assert.True(b.IsDone);

        var c = t.StartRoutine(t.TickForever())!;
        var d = t.StartRoutine(t.WaitOnce(10f))!;
        t.StopAllRoutines();
        Assert.True(c.IsDone && d.IsDone);
        // Taken after the stop, so any further tick during the next second shows up as a
        // difference.
        var ticks = t.ticks;
        Host.StepSeconds(1f);
        Assert.Equal(ticks, t.ticks);
    }

    [Fact]
    public void NestedRoutinesAndWaitingForAnotherRoutine()
    {
        var t = NewTicker();
        var steps = new List<string>();
        var inner = t.StartRoutine(Inner())!;
        t.StartRoutine(Outer(inner));
        Host.StepSeconds(1f);
        // Inner has to outlast Nested's 0.2 s wait before it can add "inner.end", and Outer
        // resumes only once Inner as a whole is done.
        Assert.Equal(new[] { "inner", "nested", "inner.end", "outer.after" }, steps);

        IEnumerator Inner()
        {
            steps.Add("inner");
            // Yielding an iterator runs it as a part of this routine, whereas Outer yields the
            // handle of a routine that is already running on its own.
            yield return Nested();
            steps.Add("inner.end");
        }

        IEnumerator Nested()
        {
            steps.Add("nested");
            yield return new WaitSeconds(0.2f);
        }

        IEnumerator Outer(Routine other)
        {
            yield return other;
            steps.Add("outer.after");
        }
    }

    [Fact]
    public void EndOfFrameRunsAfterDrawing()
    {
        var t = NewTicker();
        var order = new List<string>();
        Host.Draw = () => order.Add("draw");
        t.StartRoutine(Eof());
        Host.Step(2);
        // The second "draw" between the two entries shows that a new end-of-frame wait lasts until
        // the next frame and does not end in the current one.
        Assert.Equal(new[] { "draw", "eof", "draw", "eof2" }, order);

        IEnumerator Eof()
        {
            yield return WaitEndOfFrame.Instance;
            order.Add("eof");
            yield return WaitEndOfFrame.Instance;
            order.Add("eof2");
        }
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        var t = NewTicker();
        t.StartRoutine(t.TickForever());
        var r = t.StartRoutine(Boom())!;
        Host.StepSeconds(0.5f);
        Assert.True(r.IsDone);
        // About 6 ticks are due in half a second, so more than 3 means the ticking went on well
        // after the other routine failed.
        Assert.True(t.ticks > 3);
        Assert.Contains(LogCapture.Errors, e => e.Contains("kaput"));

        static IEnumerator Boom()
        {
            // Waiting first moves the exception out of StartRoutine and into a later step of the
            // host.
            yield return null;
            throw new InvalidOperationException("kaput");
        }
    }

    [Fact]
    public void DelayedAndRepeatingCallsByName()
    {
        var go = new GameObject("inv");
        var c = go.AddComponent<Counter>();
        c.Invoke(nameof(Counter.Bump), 0.5f);
        // The checks at 0.4 s and 0.6 s bracket the 0.5 s delay, clear of frame rounding on both
        // sides.
        Host.StepSeconds(0.4f);
        Assert.Equal(0, c.count);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, c.count);

        c.InvokeRepeating(nameof(Counter.Bump), 0f, 0.25f);
        Host.StepSeconds(1.01f);
        // Calls are due at 0, 0.25, 0.5, 0.75 and 1 s, which with the earlier one make 6; 5 is
        // accepted in case the last falls just outside the window.
        Assert.InRange(c.count, 5, 6);
        c.CancelInvoke(nameof(Counter.Bump));
        var n = c.count;
        Host.StepSeconds(1f);
        Assert.Equal(n, c.count);

        // The error is expected straight from the call, as the host is not stepped before the log
        // is checked.
        c.Invoke("Missing", 0.1f);
        Assert.Contains(LogCapture.Errors, e => e.Contains("Missing"));
    }

    [Fact]
    public void ClockAdvancesByTheScaledStep()
    {
        Host.StepSeconds(1f);
        Assert.Equal(1f, Time.Now, 3);
        Assert.Equal(30, Time.FrameCount);
        Time.TimeScale = 0.5f;
        Host.StepSeconds(1f);
        // One second at full scale plus one at half scale gives 1.5, while the unscaled clock
        // reads 2.
        Assert.Equal(1.5f, Time.Now, 3);
        Assert.Equal(2f, Time.UnscaledTime, 3);
        // This clock follows the stepped time too: the test simulates two seconds in far less real
        // time.
        Assert.Equal(2f, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void FixedStepsRunAtFiftyHertzOfScaledTime()
    {
        var go = new GameObject("phys");
        var f = go.AddComponent<FixedCounter>();
        Host.StepSeconds(1f);
        Assert.InRange(f.steps, 49, 51);
        // Inside the fixed callback DeltaTime is the fixed step of 1/50 s, not the frame's 1/30 s.
        Assert.Equal(0.02f, f.seenDelta, 4);
        Time.TimeScale = 0f;
        var steps = f.steps;
        Host.StepSeconds(1f);
        Assert.Equal(steps, f.steps);
    }

    [Fact]
    public void Running_routines_and_repeating_invokes_make_no_garbage()
    {
        var go = new GameObject("quiet");
        var c = go.AddComponent<Counter>();
        c.StartRoutine(c.Waits());
        c.InvokeRepeating(nameof(Counter.Bump), 0f, 0.1f);
        // Warm-up frames let one-time allocations, such as those of first calls and growing lists,
        // happen before the measurement.
        Host.Step(60);

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: 160 frames are about 5.3 s, enough for some 53 calls,
        // so zero bytes cannot come from routines that stood still.
        Assert.True(c.count > 30 && c.passes > 10, $"{c.count} calls, {c.passes} passes");
    }

    private sealed class Counter : Component
    {
        public int passes;

        // Every kind of wait, each object made once.
        public IEnumerator Waits()
        {
            var seconds = new WaitSeconds(0.05f);
            var real = new WaitRealSeconds(0.05f);
            var until = new WaitUntil(() => count % 2 == 0);
            var whileOdd = new WaitWhile(() => count % 2 == 1);
            // The loop yields the same wait objects on each pass, so every one of them must start
            // afresh when yielded again.
            while (true)
            {
                yield return null;
                yield return seconds;
                yield return real;
                yield return WaitFixedStep.Instance;
                yield return WaitEndOfFrame.Instance;
                // The count changes only through Bump, so this wait relies on the repeating call
                // to make it even.
                yield return until;
                yield return whileOdd;
                passes++;
            }
        }

        public int count;

        public void Bump() => count++;
    }

    private sealed class FixedCounter : Component
    {
        public int steps;
        public float seenDelta;

        protected internal override void OnFixedUpdate()
        {
            steps++;
            // Stored during the callback because a test reading DeltaTime after stepping would not
            // be inside a fixed step.
            seenDelta = Time.DeltaTime;
        }
    }
}
