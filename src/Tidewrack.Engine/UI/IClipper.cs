namespace Tidewrack.Engine;

/// <summary>A component that hides (and makes unreachable) whatever of its object's children lies outside a rectangle.</summary>
public interface IClipper
{
    /// <summary>The clip rectangle on screen, pixels with the origin at the bottom left; null for no clipping.</summary>
    UiRect? ClipScreenRect { get; }
}
