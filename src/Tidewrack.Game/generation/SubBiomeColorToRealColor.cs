namespace tornel.world;

/// <summary>One pair of the recolour table: a sub-biome value and the colour the merged map takes.</summary>
[Serializable]
public sealed class SubBiomeColorToRealColor
{
    public float subBiomeColor;
    public float realColor;
}
