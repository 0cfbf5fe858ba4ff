namespace Tidewrack.Engine;

/// <summary>One step of drawing the interface, in window pixels with the origin at the top left (y downward).
/// The host draws the commands of a <see cref="UiDrawList"/> in order.</summary>
public abstract record UiDrawCommand;
