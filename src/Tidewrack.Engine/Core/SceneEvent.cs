namespace Tidewrack.Engine;

/// <summary>A listener wired in scene data: a method by name on the components of an object.</summary>
public sealed class SceneListener
{
    public GameObject? target;
    public string method = "";

    /// <summary>A fixed argument for listeners of argument-less events (a button's bound value); null for none.</summary>
    public object? argument;
}

/// <summary>Marks a field that Instantiate leaves at its default in the copy (run-time wiring, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>Base of the scene-wired events: persistent listeners from scene data plus run-time listeners.</summary>
public abstract class SceneEventBase
{
    public List<SceneListener> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddPersistentListener(GameObject target, string method, object? argument = null) =>
        listeners.Add(new SceneListener { target = target, method = method, argument = argument });

    protected void InvokePersistent(object? argument, bool hasArgument)
    {
        foreach (var l in listeners.ToArray())
        {
            if (!l.target.IsAlive() || string.IsNullOrEmpty(l.method))
            {
                continue;
            }

            var arg = hasArgument ? argument : l.argument;
            if (Messages.CallOnComponents(l.target, l.method, arg, hasArgument || l.argument != null) == 0)
            {
                Log.Error($"Event listener '{l.method}' not found on '{l.target.Name}'.");
            }
        }
    }

    protected static void InvokeRuntime<TDelegate>(List<TDelegate>? list, Action<TDelegate> call)
        where TDelegate : Delegate
    {
        if (list == null)
        {
            return;
        }

        foreach (var d in list.ToArray())
        {
            try
            {
                call(d);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Exception in event listener");
            }
        }
    }
}

/// <summary>An event without argument.</summary>
public class SceneEvent : SceneEventBase
{
    [NotCopied]
    private List<Action>? runtime;

    public void AddListener(Action listener) => (runtime ??= new()).Add(listener);

    public void RemoveListener(Action listener) => runtime?.Remove(listener);

    public void RemoveAllListeners() => runtime?.Clear();

    public void Invoke()
    {
        InvokePersistent(null, false);
        InvokeRuntime(runtime, static a => a());
    }
}

/// <summary>An event with one argument.</summary>
public class SceneEvent<T> : SceneEventBase
{
    [NotCopied]
    private List<Action<T>>? runtime;

    public void AddListener(Action<T> listener) => (runtime ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => runtime?.Remove(listener);

    public void RemoveAllListeners() => runtime?.Clear();

    public void Invoke(T value)
    {
        InvokePersistent(value, true);
        InvokeRuntime(runtime, a => a(value));
    }
}

/// <summary>An event with two arguments (the damage-style pair); persistent listeners receive the first.</summary>
public class SceneEvent<T1, T2> : SceneEventBase
{
    [NotCopied]
    private List<Action<T1, T2>>? runtime;

    public void AddListener(Action<T1, T2> listener) => (runtime ??= new()).Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => runtime?.Remove(listener);

    public void RemoveAllListeners() => runtime?.Clear();

    public void Invoke(T1 first, T2 second)
    {
        InvokePersistent(first, true);
        InvokeRuntime(runtime, a => a(first, second));
    }
}
