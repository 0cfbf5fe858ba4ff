namespace Tidewrack.Engine;

/// <summary>Something the engine advances once a frame with the scaled delta time.</summary>
internal interface IStepped
{
    void Step(float deltaTime);
}

/// <summary>Steps every enabled component of one kind in the Update phase, after the components' own updates,
/// in the order they were enabled. Nothing moves while the time scale is 0.</summary>
internal sealed class ComponentStepper<T> : IEngineSystem
    where T : Component, IStepped
{
    private readonly List<T> items = new();
    private T[] snapshot = Array.Empty<T>();
    private bool dirty;

    public ComponentStepper(int order) => Order = order;

    public int Order { get; }

    public int Count => items.Count;

    /// <summary>Starts stepping the component in the running engine (from its enable callback).</summary>
    public static void Register(T item, int order) => Engine.Current.GetOrAddSystem(() => new ComponentStepper<T>(order)).Add(item);

    /// <summary>Stops stepping it (from its disable callback); harmless when nothing steps it.</summary>
    public static void Unregister(T item)
    {
        if (Engine.HasCurrent)
        {
            Engine.Current.GetSystem<ComponentStepper<T>>()?.Remove(item);
        }
    }

    private void Add(T item)
    {
        if (!items.Contains(item))
        {
            items.Add(item);
            dirty = true;
        }
    }

    private void Remove(T item) => dirty |= items.Remove(item);

    public void Update(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        if (dirty)
        {
            snapshot = items.ToArray();
            dirty = false;
        }

        foreach (var item in snapshot)
        {
            if (item.IsActiveAndEnabled)
            {
                try
                {
                    item.Step(deltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Exception in {typeof(T).Name} on '{item.Name}'");
                }
            }
        }
    }
}
