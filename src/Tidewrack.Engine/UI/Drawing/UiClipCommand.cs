namespace Tidewrack.Engine;

/// <summary>From here on draw only inside <see cref="Rect"/> (already the overlap with any outer clip); null ends clipping.</summary>
public sealed record UiClipCommand(UiRect? Rect) : UiDrawCommand
{
    public UiRect? Rect { get; internal set; } = Rect;
}
