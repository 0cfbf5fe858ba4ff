namespace Tidewrack.Engine;

public enum ImageFillMethod
{
    /// <summary>The whole picture.</summary>
    None,

    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical,

    /// <summary>A pie from the top (origin 0), right (1), bottom (2) or left (3), clockwise unless told otherwise.</summary>
    Radial360,
}
