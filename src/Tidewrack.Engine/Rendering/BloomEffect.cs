namespace Tidewrack.Engine;

/// <summary>A glow around bright parts of a camera's picture. Its values are kept; the window host does not draw
/// the glow yet.</summary>
public sealed class BloomEffect : Component
{
    public float Intensity = 1f;

    /// <summary>Brightness from which a pixel glows.</summary>
    public float Threshold = 0.8f;
}
