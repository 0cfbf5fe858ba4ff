namespace Tidewrack.Engine;

/// <summary>What the game asks of the picture's quality. Recorded here; the window host applies the texture limit
/// as it uploads textures and the anti-aliasing when it next opens its window (a window cannot change it later).</summary>
public static class QualitySettings
{
    /// <summary>The settings key the anti-aliasing request is kept under until the host's next start.</summary>
    public const string AntiAliasingKey = "QualityAntiAliasing";

    public static ShadowQuality shadows { get; set; } = ShadowQuality.Disable;

    public static ShadowResolution shadowResolution { get; set; } = ShadowResolution.Low;

    /// <summary>Textures are drawn at 1/2^n of their size.</summary>
    public static int masterTextureLimit { get; set; }

    /// <summary>Samples per pixel; 0 is off. Stored for the host's next start.</summary>
    public static int antiAliasing
    {
        get => Settings.GetInt(AntiAliasingKey, DefaultAntiAliasing);
        set
        {
            if (Settings.GetInt(AntiAliasingKey, -1) != value)
            {
                Settings.SetInt(AntiAliasingKey, Math.Max(0, value));
            }
        }
    }

    /// <summary>What a first start draws with, before the game has asked for anything.</summary>
    public const int DefaultAntiAliasing = 4;
}
