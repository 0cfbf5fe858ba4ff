using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Ground look and height of one surface code.</summary>
public sealed class CSurfaceMaterial
{
    public Color[]? colors;
    public float materialColor = 0.25f;
    public float materialWorldLevel;
}
