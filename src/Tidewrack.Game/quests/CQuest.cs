namespace Tidewrack.Game.Quests;

/// <summary>A quest as the player record keeps it; the quest registry completes it.</summary>
public sealed class CQuest
{
    public int id;
    public string name = "";
    public string description = "";
    public bool locationTied;
    public bool isRepeatable;
    public int hoursToRepeat = 24;
    public JsonDateTime dateTimeCompletion = new();
}
