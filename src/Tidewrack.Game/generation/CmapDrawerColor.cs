using Tidewrack.Engine;

namespace Tidewrack.Game.Generation;

/// <summary>One entry of the map's palette: the colour the map paints cells of one colour-map value in.</summary>
public sealed class CmapDrawerColor
{
    public Color color = Color.Black;

    /// <summary>The colour-map value this entry paints, compared exactly.</summary>
    public float cellType;
}
