namespace Tidewrack.Engine;

/// <summary>The engine clock. Game time is scaled by <see cref="TimeScale"/>; 0 pauses all scaled waits.
/// Every clock is summed in doubles; the float views lose a frame's step only after days of play, the double
/// views never do.</summary>
public static class Time
{
    private static EngineClock Clock => Engine.Current.Clock;

    /// <summary>Scaled seconds since start; the fixed-step time inside fixed-step callbacks.</summary>
    public static float Now => (float)NowAsDouble;

    public static double NowAsDouble => Clock.inFixedStep ? Clock.fixedTime : Clock.time;

    /// <summary>Scaled seconds of this frame; the fixed step inside fixed-step callbacks.</summary>
    public static float DeltaTime => Clock.inFixedStep ? Clock.fixedDeltaTime : Clock.deltaTime;

    public static float UnscaledDeltaTime => Clock.unscaledDeltaTime;

    public static float UnscaledTime => (float)Clock.unscaledTime;

    public static double UnscaledTimeAsDouble => Clock.unscaledTime;

    public static float FixedTime => (float)Clock.fixedTime;

    public static double FixedTimeAsDouble => Clock.fixedTime;

    public static float FixedDeltaTime
    {
        get => Clock.fixedDeltaTime;
        set => Clock.fixedDeltaTime = Math.Max(0.0001f, value);
    }

    public static float TimeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = Math.Max(0f, value);
    }

    /// <summary>Real seconds since start (simulated by the headless host).</summary>
    public static float RealtimeSinceStartup => (float)Clock.realtime;

    public static double RealtimeSinceStartupAsDouble => Clock.realtime;

    public static float TimeSinceLevelLoad => (float)TimeSinceLevelLoadAsDouble;

    public static double TimeSinceLevelLoadAsDouble => Clock.time - Clock.levelLoadTime;

    public static int FrameCount => Clock.frameCount;

    public static float MaximumDeltaTime
    {
        get => Clock.maximumDeltaTime;
        set => Clock.maximumDeltaTime = Math.Max(0.001f, value);
    }

    public static bool InFixedTimeStep => Clock.inFixedStep;
}

internal sealed class EngineClock
{
    public double time;
    public float deltaTime;
    public float unscaledDeltaTime;
    public double unscaledTime;
    public double fixedTime;
    public float fixedDeltaTime = 0.02f;
    public double fixedAccumulator;
    public float timeScale = 1f;
    public double realtime;
    public double levelLoadTime;
    public int frameCount;
    public float maximumDeltaTime = 1f / 3f;
    public bool inFixedStep;

    /// <summary>Set while end-of-frame routines run.</summary>
    public bool inEndOfFrame;

    /// <summary>Starts a frame of <paramref name="delta"/> seconds before the time scale.</summary>
    public void BeginFrame(float delta, double realDelta)
    {
        frameCount++;
        unscaledDeltaTime = Math.Clamp(delta, 0f, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        realtime += realDelta;
        fixedAccumulator += deltaTime;
    }

    /// <summary>Takes one fixed step out of the frame's time when a whole one is due, and enters it.</summary>
    public bool TryBeginFixedStep()
    {
        // The tolerance keeps a frame of exactly one step from missing it by a rounding error.
        if (fixedAccumulator < fixedDeltaTime - 1e-6)
        {
            return false;
        }

        fixedAccumulator -= fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        inFixedStep = true;
        return true;
    }

    /// <summary>After the frame's fixed steps: a loop too far behind drops the rest rather than spiral.</summary>
    public void EndFixedSteps()
    {
        inFixedStep = false;
        if (fixedAccumulator > fixedDeltaTime)
        {
            fixedAccumulator = 0;
        }
    }
}
