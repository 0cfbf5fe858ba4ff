namespace Tidewrack.Engine;

/// <summary>Outlines on a camera's picture where depth or colour jumps, switched through
/// <see cref="Component.Enabled"/> (the stored setting "EdgeDetection"); the window host draws them over the main
/// camera's view.</summary>
public sealed class EdgeDetectionEffect : Component
{
    /// <summary>How strongly an edge darkens the picture, 0..1.</summary>
    public float Strength = 1f;
}
