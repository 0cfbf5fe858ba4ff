namespace Tidewrack.Engine;

public enum RenderMode
{
    /// <summary>Drawn over the scene, scaled from the reference resolution to the window.</summary>
    ScreenSpace,

    /// <summary>A rectangle in the world (labels over objects), projected by the camera.</summary>
    WorldSpace,
}
