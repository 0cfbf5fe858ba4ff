namespace Tidewrack.Engine;

/// <summary>Outlines on a camera's picture. The setting is kept (switched through <see cref="Component.Enabled"/>);
/// the window host does not draw outlines yet.</summary>
public sealed class EdgeDetectionEffect : Component
{
    /// <summary>How strongly an edge darkens the picture, 0..1.</summary>
    public float Strength = 1f;
}
