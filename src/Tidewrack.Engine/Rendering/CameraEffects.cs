namespace Tidewrack.Engine;

/// <summary>What the game asks of the main camera's picture this frame, gathered for the window host before it
/// draws: the sun's shadows (the quality setting), outlines, glow, colour grading and the vignette (the camera's
/// effect components). An effect that is off, missing or at zero strength costs the host nothing.</summary>
public readonly record struct CameraEffects(
    bool Shadows,
    float EdgeStrength,
    float BloomIntensity,
    float BloomThreshold,
    ColorCorrectionCurvesEffect? Curves,
    float VignetteAlpha,
    float VignetteSpread)
{
    /// <summary>Whether any effect works on the finished picture, which then goes through full-screen passes.</summary>
    public bool AnyPass => EdgeStrength > 0f || BloomIntensity > 0f || Curves != null || VignetteAlpha > 0f;

    public static CameraEffects Current()
    {
        var sun = Light.Sun;
        var edges = OnMainCamera<EdgeDetectionEffect>();
        var bloom = OnMainCamera<BloomEffect>();
        var vignette = VignetteEffect.OfMainCamera();
        return new CameraEffects(
            QualitySettings.shadows != ShadowQuality.Disable && sun != null && sun.Intensity > 0f,
            edges != null ? MathX.Clamp01(edges.Strength) : 0f,
            bloom != null ? MathF.Max(0f, bloom.Intensity) : 0f,
            bloom != null ? MathX.Clamp01(bloom.Threshold) : 1f,
            ColorCorrectionCurvesEffect.Shown(),
            vignette != null ? vignette.EdgeAlpha : 0f,
            vignette != null ? MathX.Clamp01(vignette.Spread) : 0f);
    }

    /// <summary>The effect of that kind on the main camera's object when it is switched on, else null.</summary>
    public static T? OnMainCamera<T>()
        where T : Component
    {
        var camera = Camera.Main;
        var effect = camera != null ? camera.GetComponent<T>() : null;
        return effect != null && effect.IsActiveAndEnabled ? effect : null;
    }
}
