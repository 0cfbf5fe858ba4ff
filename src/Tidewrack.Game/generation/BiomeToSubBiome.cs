namespace tornel.world;

/// <summary>One row of the recolour table: the sub-biome pairs of one surface-layer value.</summary>
[Serializable]
public sealed class BiomeToSubBiome
{
    public string description = "";
    public float biomeColor;
    public List<SubBiomeColorToRealColor> subBiomeColors = new();
}
