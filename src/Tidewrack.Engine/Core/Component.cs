using System.Collections;
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Behaviour attached to a <see cref="GameObject"/>. Override the callbacks you need;
/// an override replaces the base's (call base explicitly to keep it).</summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObject = null!;
    internal bool enabledSelf = true;
    internal bool created;
    internal bool started;
    internal bool enableCalled;
    internal bool startQueued;
    internal long sequence;
    internal List<Routine> routines = new();

    public GameObject GameObject => gameObject;

    public Transform Transform => gameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? GetType().Name;
        set
        {
            if (gameObject != null)
            {
                gameObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => gameObject.Tag;
        set => gameObject.Tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    /// <summary>The component's own switch; callbacks run only while it and its object are active.</summary>
    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value || destroyed)
            {
                return;
            }

            enabledSelf = value;
            if (gameObject != null && !gameObject.isTemplate && created && gameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Engine.Current.Lifecycle.EnableComponent(this);
                }
                else
                {
                    Engine.Current.Lifecycle.DisableComponent(this);
                }
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabledSelf && !destroyed && gameObject != null && gameObject.ActiveInHierarchy;

    internal virtual void OnAttached()
    {
    }

    /// <summary>Clears the engine's bookkeeping on a fresh memberwise copy.</summary>
    internal void ResetForCopy()
    {
        NewIdentity();
        created = false;
        started = false;
        enableCalled = false;
        startQueued = false;
        routines = new List<Routine>();
    }

    // --- callbacks --------------------------------------------------------------------------------

    /// <summary>Once, at the object's first activation (inside Instantiate for an active template).</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, after every creation step of the load and before the component's first frame.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Immediate-mode drawing hook, called by the host once a frame after the scene is drawn.</summary>
    protected internal virtual void OnDrawGui(IGuiPainter painter)
    {
    }

    // --- component shortcuts ------------------------------------------------------------------

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public List<T> GetComponents<T>()
        where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        gameObject.SendMessage(methodName, argument, options);

    // --- routines -----------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component; runs to its first wait at once.
    /// Refused (null, logged) when the object is inactive.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the iterator method of that name (no parameters, or one taking <paramref name="argument"/>).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var enumerator = Messages.InvokeForEnumerator(this, methodName, argument);
        return enumerator == null ? null : Engine.Current.Routines.Start(this, enumerator, methodName);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component started from the iterator method of that name.</summary>
    public void StopRoutine(string methodName)
    {
        foreach (var r in routines.ToArray())
        {
            if (r.Name == methodName)
            {
                r.Stop();
            }
        }
    }

    public void StopAllRoutines()
    {
        foreach (var r in routines.ToArray())
        {
            r.Stop();
        }
    }

    /// <summary>Calls a method of this component by name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Current.Invokes.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float rate) =>
        Engine.Current.Invokes.Add(this, methodName, delay, rate);

    public void CancelInvoke(string? methodName = null) => Engine.Current.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string? methodName = null) => Engine.Current.Invokes.IsPending(this, methodName);

    // --- static shortcuts so components read like the rest of the game --------------------------

    protected static GameObject Instantiate(GameObject original) => GameObject.Instantiate(original);

    protected static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        GameObject.Instantiate(original, position, rotation);

    protected static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        GameObject.Instantiate(original, position, rotation, parent);

    protected static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        GameObject.Instantiate(original, parent, worldPositionStays);

    protected static void Destroy(EngineObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);
}
