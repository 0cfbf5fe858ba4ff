namespace Tidewrack.Engine;

/// <summary>The enabled components of one kind on active objects, in enabling order, kept by the components'
/// enable and disable callbacks so drawing need not search the scene.</summary>
internal sealed class EnabledComponents<T> : IEngineSystem
    where T : Component
{
    public readonly List<T> Items = new();

    public static List<T> Of(Engine engine) => engine.GetOrAddSystem(() => new EnabledComponents<T>()).Items;

    public static IReadOnlyList<T> Current => Engine.HasCurrent ? Of(Engine.Current) : Array.Empty<T>();
}
