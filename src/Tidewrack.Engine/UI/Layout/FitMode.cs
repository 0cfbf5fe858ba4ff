namespace Tidewrack.Engine;

public enum FitMode
{
    Unconstrained,

    /// <summary>The size the layout group (or label) on the same object asks for.</summary>
    PreferredSize,
}
