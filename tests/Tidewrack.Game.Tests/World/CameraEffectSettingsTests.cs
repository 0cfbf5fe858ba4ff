using Tidewrack.Engine;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The stored settings switch what the host draws: hard shadows, the outlines the day/night cycle turns on at
/// its start.</summary>
public sealed class CameraEffectSettingsTests : DayNightTest
{
    public override void Dispose()
    {
        QualitySettings.shadows = ShadowQuality.Disable;
        base.Dispose();
    }

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(2, 2, false, true)]
    public void TheStoredSettingsSwitchShadowsAndOutlines(int shadows, int edges, bool shadowsOn, bool outlinesOn)
    {
        Settings.SetInt("Shadows", shadows);
        Settings.SetInt("EdgeDetection", edges);
        var outlines = Camera.GameObject.AddComponent<EdgeDetectionEffect>();
        outlines.Enabled = !outlinesOn; // the cycle sets it either way
        Cycle.edetectionEffect = outlines;
        CMainMenu.ApplyQuality(2);

        Host.Step();

        var effects = CameraEffects.Current();
        Assert.Equal((shadowsOn, outlinesOn), (effects.Shadows, effects.EdgeStrength > 0f));
        Assert.Equal(shadowsOn ? ShadowQuality.HardOnly : ShadowQuality.Disable, QualitySettings.shadows);
    }
}
