namespace Tidewrack.Engine;

public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>Down and moved since the last frame.</summary>
    Moved,

    /// <summary>Down and still.</summary>
    Stationary,

    /// <summary>Lifted this frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>Taken away by the system (focus lost); no click, no drop.</summary>
    Canceled,
}
