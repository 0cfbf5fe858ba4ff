namespace Tidewrack.Engine;

public enum AnimatorParameterKind
{
    Bool,
    Float,
    Int,

    /// <summary>A bool that a transition clears when it uses it.</summary>
    Trigger,
}
