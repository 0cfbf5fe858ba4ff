namespace Tidewrack.Engine;

/// <summary>Clips the object's children to its own rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component, IClipper
{
    public UiRect? ClipScreenRect => GetComponent<RectTransform>()?.ScreenRect;
}
