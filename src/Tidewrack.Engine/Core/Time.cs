namespace Tidewrack.Engine;

/// <summary>The engine clock. Game time is scaled by <see cref="TimeScale"/>; 0 pauses all scaled waits.</summary>
public static class Time
{
    private static EngineClock Clock => Engine.Current.Clock;

    /// <summary>Scaled seconds since start; the fixed-step time inside fixed-step callbacks.</summary>
    public static float Now => Clock.inFixedStep ? Clock.fixedTime : Clock.time;

    /// <summary>Scaled seconds of this frame; the fixed step inside fixed-step callbacks.</summary>
    public static float DeltaTime => Clock.inFixedStep ? Clock.fixedDeltaTime : Clock.deltaTime;

    public static float UnscaledDeltaTime => Clock.unscaledDeltaTime;

    public static float UnscaledTime => Clock.unscaledTime;

    public static float FixedTime => Clock.fixedTime;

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

    public static float TimeSinceLevelLoad => Clock.time - Clock.levelLoadTime;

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
    public float time;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float unscaledTime;
    public float fixedTime;
    public float fixedDeltaTime = 0.02f;
    public float fixedAccumulator;
    public float timeScale = 1f;
    public double realtime;
    public float levelLoadTime;
    public int frameCount;
    public float maximumDeltaTime = 1f / 3f;
    public bool inFixedStep;

    /// <summary>Set while end-of-frame routines run.</summary>
    public bool inEndOfFrame;
}
