/*
 * Runs the engine clocks for a million frames, and again from a start value of five days, to show
 * that rounding error doesn't build up. Both tests set Host.FrameSeconds and step the host, then
 * compare Time with figures worked out in double; the second also counts fixed steps and times a
 * coroutine through LateProbe.
 */
using System.Collections;

namespace Tidewrack.Engine.Tests.Core;

/// <summary>The clocks keep to frames × step over a long run and still advance by one frame days into a game.</summary>
public sealed class ClockTests : EngineTest
{
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    public void A_million_frames_stay_within_a_frame_of_frames_times_step(float step, float scale)
    {
        const int Frames = 1_000_000;
        Time.TimeScale = scale;
        Host.FrameSeconds = step;
        Host.Step(Frames);

        // The float step is widened before multiplying, so the expected time rests on the very
        // value given to the host.
        double expected = Frames * (double)step;
        Assert.Equal(Frames, Time.FrameCount);
        Assert.InRange(Time.UnscaledTimeAsDouble, expected - step, expected + step);
        Assert.InRange(Time.RealtimeSinceStartupAsDouble, expected - step, expected + step);
        // Only game time follows the scale: at 1/60 and 0.5, the unscaled clock reads about 16667
        // seconds and this one about 8333.
        Assert.InRange(Time.NowAsDouble, expected * scale - step, expected * scale + step);
        Assert.InRange(Time.FixedTimeAsDouble, Time.NowAsDouble - Time.FixedDeltaTime, Time.NowAsDouble + Time.FixedDeltaTime);

        // The float views are the same clocks, rounded once.
        Assert.InRange(Time.Now, (float)(expected * scale) - step, (float)(expected * scale) + step);
        Assert.InRange(Time.FixedTime, Time.Now - Time.FixedDeltaTime, Time.Now + Time.FixedDeltaTime);
    }

    [Fact]
    public void Days_into_a_game_a_frame_still_advances_the_clock_by_one_step()
    {
        // Five days in: a float sum would add two frames' worth or nothing at every step.
        const double FiveDays = 5 * 24 * 3600;
        // The clocks are moved together, so the fixed clock doesn't have five days to catch up.
        Engine.Clock.time = Engine.Clock.fixedTime = Engine.Clock.unscaledTime = FiveDays;
        var go = new GameObject("late");
        var probe = go.AddComponent<LateProbe>();
        probe.StartRoutine(probe.WaitOneSecond());
        Host.FrameSeconds = 1f / 60f;

        Host.Step(600);

        Assert.InRange(Time.NowAsDouble - FiveDays, 10.0 - 1.0 / 60, 10.0 + 1.0 / 60);
        // 600 frames of 1/60 make ten seconds, or 500 fixed steps of 0.02.
        Assert.InRange(probe.fixedSteps, 499, 501);
        Assert.InRange(probe.resumedAfterFrames, 60, 61);
    }

    private sealed class LateProbe : Component
    {
        public int fixedSteps;
        /// <summary>
        /// Stays at -1, outside the accepted range, if the routine never resumes.
        /// </summary>
        public int resumedAfterFrames = -1;

        public IEnumerator WaitOneSecond()
        {
            var started = Time.FrameCount;
            yield return new WaitSeconds(1f);
            resumedAfterFrames = Time.FrameCount - started;
        }

        protected internal override void OnFixedUpdate() => fixedSteps++;
    }
}
