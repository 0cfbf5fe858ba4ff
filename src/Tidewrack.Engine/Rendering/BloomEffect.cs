namespace Tidewrack.Engine;

/// <summary>A glow around bright parts of a camera's picture: fires, flashes, lit windows. The window host draws it
/// over the main camera's view while the component is switched on.</summary>
public sealed class BloomEffect : Component
{
    public float Intensity = 0.6f;

    /// <summary>Brightness from which a pixel glows.</summary>
    public float Threshold = 0.9f;
}
