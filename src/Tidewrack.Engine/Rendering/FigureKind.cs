namespace Tidewrack.Engine;

/// <summary>The build of a stand-in figure.</summary>
public enum FigureKind
{
    /// <summary>Upright on two legs: body, head and two arms.</summary>
    Biped = 0,

    /// <summary>On four legs: a long body, head and snout ahead, four legs and a tail.</summary>
    FourLegged = 1,
}
