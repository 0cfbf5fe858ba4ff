/*
 * Selects which of its scene events EventTrigger uses for a pointer event.
 */
namespace Tidewrack.Engine;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Drop,
    Scroll,
    BeginDrag,
    EndDrag,
}
