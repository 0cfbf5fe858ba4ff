namespace Tidewrack.Engine;

/// <summary>Darkens the edges of a camera's view; the window host draws it over the main camera's picture.</summary>
public sealed class VignetteEffect : Component
{
    /// <summary>0 leaves the picture alone, 1 turns the edges black.</summary>
    public float Intensity;

    /// <summary>The share of the view's width and height, at each edge, over which the darkening fades out.</summary>
    public float Spread = 0.35f;

    /// <summary>The enabled vignette on the main camera, or null.</summary>
    public static VignetteEffect? OfMainCamera() => CameraEffects.OnMainCamera<VignetteEffect>();

    /// <summary>The darkness the host draws at the very edge: the intensity held to 0..1.</summary>
    public float EdgeAlpha => MathX.Clamp01(Intensity);
}
