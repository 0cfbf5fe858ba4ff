namespace Tidewrack.Engine;

/// <summary>Class-level order of creation, start and per-frame callbacks; lower runs first, default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
