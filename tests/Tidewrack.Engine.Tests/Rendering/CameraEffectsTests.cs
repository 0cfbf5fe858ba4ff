/*
 * Checks how the settings, the lights and the effect components in the scene are gathered into the
 * values CameraEffects.Current returns. Each test changes a component or setting and calls Current
 * again, so the result has to reflect the scene at the moment of the call. Shadow quality is
 * static and outlives a test, which is why Dispose turns it off again.
 */
namespace Tidewrack.Engine.Tests.Rendering;

public sealed class CameraEffectsTests : EngineTest
{
    public override void Dispose()
    {
        QualitySettings.shadows = ShadowQuality.Disable;
        base.Dispose();
    }

    private static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void ShadowsNeedTheSettingAndASunThatShines()
    {
        MainCamera();
        var sun = new GameObject("Sun").AddComponent<Light>();
        // A shining sun is not enough while the setting is still off.
        Assert.False(CameraEffects.Current().Shadows);

        QualitySettings.shadows = ShadowQuality.HardOnly;
        Assert.True(CameraEffects.Current().Shadows);

        sun.Intensity = 0f;
        Assert.False(CameraEffects.Current().Shadows);
    }

    [Fact]
    public void TheMainCamerasEffectsCountWhileSwitchedOnAndNothingIsPassedThroughWhenAllAreOff()
    {
        var camera = MainCamera();
        var edges = camera.GameObject.AddComponent<EdgeDetectionEffect>();
        var bloom = camera.GameObject.AddComponent<BloomEffect>();
        var vignette = camera.GameObject.AddComponent<VignetteEffect>();
        (edges.Strength, bloom.Intensity, bloom.Threshold, vignette.Intensity, vignette.Spread) = (0.7f, 0.5f, 0.85f, 0.6f, 0.3f);

        var on = CameraEffects.Current();
        Assert.Equal((0.7f, 0.5f, 0.85f, 0.6f, 0.3f, true), (on.EdgeStrength, on.BloomIntensity, on.BloomThreshold, on.VignetteAlpha, on.VignetteSpread, on.AnyPass));

        edges.Enabled = false;
        bloom.Enabled = false;
        // The vignette stays enabled here; zero intensity alone must stop it from counting as a
        // pass.
        vignette.Intensity = 0f;
        var off = CameraEffects.Current();
        Assert.Equal((0f, 0f, 0f, false), (off.EdgeStrength, off.BloomIntensity, off.VignetteAlpha, off.AnyPass));
    }

    [Fact]
    public void ColourCurvesSwitchedOnAnotherCameraGradeThePictureEvenWhileThatCameraIsOff()
    {
        MainCamera();
        // This object has no Camera component, so the curves are found without going through a
        // camera.
        var player = new GameObject("Player Camera");
        var curves = player.AddComponent<ColorCorrectionCurvesEffect>();
        curves.Enabled = false;
        Assert.Null(CameraEffects.Current().Curves);

        curves.Enabled = true;
        // Only the component's own switch counts for the curves: an inactive object still grades,
        // a disabled component does not.
        player.SetActive(false);
        Assert.Same(curves, CameraEffects.Current().Curves);
        Assert.True(CameraEffects.Current().AnyPass);

        GameObject.Destroy(player);
        Host.Step();
        Assert.Null(CameraEffects.Current().Curves);
    }
}
