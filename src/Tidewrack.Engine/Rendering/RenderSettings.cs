namespace Tidewrack.Engine;

/// <summary>Scene-wide lighting and fog the window host draws with.</summary>
public static class RenderSettings
{
    public static Color AmbientSkyColor { get; set; }

    public static Color AmbientEquatorColor { get; set; }

    public static Color AmbientGroundColor { get; set; }

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; }

    public static FogMode FogMode { get; set; }

    public static float FogDensity { get; set; }

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; }

    static RenderSettings() => Reset();

    /// <summary>Back to the defaults: a soft grey-blue ambient, no fog.</summary>
    public static void Reset()
    {
        AmbientSkyColor = new Color(0.55f, 0.6f, 0.7f);
        AmbientEquatorColor = new Color(0.4f, 0.4f, 0.4f);
        AmbientGroundColor = new Color(0.25f, 0.23f, 0.2f);
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
    }

    /// <summary>How much of the fog colour covers a point at <paramref name="distance"/> from the camera (0..1).</summary>
    public static float FogAmount(float distance)
    {
        if (!Fog)
        {
            return 0f;
        }

        var f = FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance ? (distance >= FogEndDistance ? 0f : 1f)
                : (FogEndDistance - distance) / (FogEndDistance - FogStartDistance),
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            _ => MathF.Exp(-MathF.Pow(FogDensity * distance, 2f)),
        };
        return 1f - MathX.Clamp01(f);
    }
}
