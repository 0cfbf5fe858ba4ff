namespace Tidewrack.Game.Quests;

/// <summary>A point in time saved as file-time ticks under the one key "value".</summary>
public sealed class JsonDateTime
{
    public long value;
}
