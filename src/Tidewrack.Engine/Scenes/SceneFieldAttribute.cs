namespace Tidewrack.Engine;

/// <summary>Lets scene data set a non-public component field (public fields are settable anyway).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}
