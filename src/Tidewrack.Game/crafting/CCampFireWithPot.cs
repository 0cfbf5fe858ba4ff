namespace Tidewrack.Game.Crafting;

/// <summary>A fire with a cooking pot: cooks its recipes from what lies in the pot.</summary>
public class CCampFireWithPot : CCampFire
{
    public List<Core.BIItem> recipes = new();

    protected override void OnEnable()
    {
        ReloadContent();
        AfterEnable();
    }

    /// <summary>Every recipe ingredient takes the database's values again, keeping its count.</summary>
    public override void AfterAwake()
    {
        base.AfterAwake();
        var database = CStationDatabase.Current;
        if (database == null)
        {
            return;
        }

        foreach (var recipe in recipes)
        {
            CCookPair.Refresh(database, recipe);
        }
    }
}
