namespace Tidewrack.Engine;

/// <summary>One pointer event of an <see cref="EventTrigger"/> and its scene-wired listeners.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerType eventId;
    public SceneEvent<PointerEventData> callback = new();
}
