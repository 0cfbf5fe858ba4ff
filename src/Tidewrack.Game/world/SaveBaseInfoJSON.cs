namespace Tidewrack.Game.World;

/// <summary>The slot summary "info.json" shown on the slot buttons.</summary>
public sealed class SaveBaseInfoJSON
{
    public int skinID = 1;
    public int worldID;
    public int daysSurvived;
}
