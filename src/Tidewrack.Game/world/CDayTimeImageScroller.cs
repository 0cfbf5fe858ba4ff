using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>A day-time strip that scrolls with the hour; it is not in use and <see cref="SetTime"/> does nothing.</summary>
public class CDayTimeImageScroller : Component
{
    public float widthViewPort;
    public float widthScrollImage;
    public RectTransform? scrollImage;
    public float hoursInDay = 24f;

    public void SetTime(float time)
    {
    }
}
