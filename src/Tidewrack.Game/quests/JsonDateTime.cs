namespace Tidewrack.Game.Quests;

/// <summary>A date the JSON writer can store: a file time (100 ns ticks since 1601-01-01 UTC) under "value".</summary>
public struct JsonDateTime
{
    public long value;

    public static implicit operator DateTime(JsonDateTime date) => DateTime.FromFileTimeUtc(Math.Max(0L, date.value)).ToLocalTime();

    public static implicit operator JsonDateTime(DateTime date) => new() { value = date.ToUniversalTime().ToFileTimeUtc() };
}
