using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A scene object: name, tag, layer, active flags, a transform and ordered components.</summary>
public sealed class GameObject : EngineObject
{
    private string name;
    private int layer;
    internal readonly List<Component> components = new();

    /// <summary>Counts every component added to or removed from any object, so what is learnt from the
    /// component lists (which objects listen to contacts) can be kept until the next change.</summary>
    internal static int componentsChanged;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;

    /// <summary>Owned by a template (not in any scene): never found, never ticked.</summary>
    internal bool isTemplate;

    /// <summary>Registered with the engine's scene list.</summary>
    internal bool inScene;

    internal bool destroyPending;

    public GameObject(string name = "GameObject")
        : this(name, Engine.Current, template: false)
    {
    }

    internal GameObject(string name, Engine? engine, bool template)
    {
        this.name = name;
        Transform = new Transform(this);
        isTemplate = template || engine == null;
        if (!isTemplate)
        {
            engine!.Register(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>An object owned by no scene: a template to instantiate, or part of a scene being built.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set => layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    /// <summary>Survives scene loads.</summary>
    public bool DontDestroyOnLoad { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public bool IsTemplate => isTemplate;

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        if (!isTemplate)
        {
            Engine.Current.Lifecycle.RefreshHierarchy(this);
        }
    }

    internal void OnParentChanged()
    {
        if (!isTemplate && inScene)
        {
            Engine.Current.Lifecycle.RefreshHierarchy(this);
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a component type.");
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c, bool runCallbacks = true)
    {
        c.gameObject = this;
        components.Add(c);
        componentsChanged++;
        c.OnAttached();
        if (runCallbacks && !isTemplate && activeInHierarchy)
        {
            Engine.Current.Lifecycle.ActivateComponent(c);
        }

        return c;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>First match on this object or below, depth first; inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !isTemplate)
        {
            return null;
        }

        return FindInSubtree<T>(includeInactive, isRoot: true);
    }

    private T? FindInSubtree<T>(bool includeInactive, bool isRoot)
        where T : class
    {
        if (!isRoot && !includeInactive && !activeSelf)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.children)
        {
            var found = child.GameObject.FindInSubtree<T>(includeInactive, isRoot: false);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive, true);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive, bool isRoot)
        where T : class
    {
        if (!includeInactive && !(isRoot ? ActiveInHierarchy || isTemplate : activeSelf))
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.children)
        {
            child.GameObject.CollectInChildren(list, includeInactive, false);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponentsInParent<T>()
        where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
        {
            list.AddRange(t.GameObject.GetComponents<T>());
        }

        return list;
    }

    /// <summary>Calls every component method of that name that accepts <paramref name="argument"/> (or takes none).</summary>
    public void SendMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, methodName, argument, options, hasArgument: argument != null);

    /// <summary>Same as <see cref="SendMessage"/> but on this object and every active child.</summary>
    public void BroadcastMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        Messages.Send(this, methodName, argument, options, hasArgument: argument != null);
        foreach (var child in Transform.children.ToArray())
        {
            child.GameObject.BroadcastMessage(methodName, argument, options);
        }
    }

    // --- scene-wide lookups -------------------------------------------------------------------

    /// <summary>An active object by name, or a path "Parent/Child"; null when none.</summary>
    public static GameObject? Find(string nameOrPath) => Engine.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);

    // --- creation and destruction -------------------------------------------------------------

    /// <summary>A deep copy of a template or a live object, active when the original is.</summary>
    public static GameObject Instantiate(GameObject original) =>
        Engine.Current.Instantiate(original, null, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Engine.Current.Instantiate(original, position, rotation, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        Engine.Current.Instantiate(original, position, rotation, parent);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        Engine.Current.Instantiate(original, null, null, parent, worldPositionStays);

    public static T Instantiate<T>(T original)
        where T : Component
    {
        var copy = Instantiate(original.GameObject);
        return (T)copy.components[original.GameObject.components.IndexOf(original)];
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation)
        where T : Component
    {
        var copy = Instantiate(original.GameObject, position, rotation);
        return (T)copy.components[original.GameObject.components.IndexOf(original)];
    }

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj.IsAlive())
        {
            Engine.Current.Destroy(obj, delay);
        }
    }

    /// <summary>Destroys at once; meant for tools and scene teardown, not game logic.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj.IsAlive())
        {
            Engine.Current.DestroyNow(obj);
        }
    }
}

public enum SendMessageOptions
{
    /// <summary>A missing receiver is logged as an error.</summary>
    RequireReceiver = 0,

    /// <summary>A missing receiver is logged as a note.</summary>
    DontRequireReceiver = 1,
}
