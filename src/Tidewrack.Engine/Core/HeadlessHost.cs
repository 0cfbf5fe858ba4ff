namespace Tidewrack.Engine;

/// <summary>Runs the engine loop without a window, a fixed step per frame, so tests and scripted runs
/// are deterministic: real time advances with game time.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, float frameSeconds = 1f / 30f)
    {
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    public float FrameSeconds { get; set; }

    /// <summary>Called between the late callbacks and end-of-frame work, as a window host would draw.</summary>
    public Action? Draw { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Engine.IsQuitting; i++)
        {
            Engine.RunFrame(FrameSeconds, FrameSeconds, Draw);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Steps until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }
}
