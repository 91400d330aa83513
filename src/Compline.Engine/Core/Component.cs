// A piece of behaviour or data on an object. The runtime calls the lifecycle steps in the
// order the frame loop documents (see Runtime.Frame): Awake once when the object is first
// active in the hierarchy, OnEnable each time it becomes enabled and active, Start once
// before its first Update, then Update / FixedUpdate / LateUpdate, OnDisable, OnDestroy.
using System.Collections;

namespace Compline.Engine;

public abstract partial class Component : EngineObject
{
    bool _enabled = true;
    internal bool Awoken, Started, EnabledCalled, DestroyCalled;
    internal LifecycleFlags Flags;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public override string Name { get => gameObject?.Name ?? ""; set { if (gameObject is not null) gameObject.Name = value; } }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Switching a component off stops its per-frame steps; its routines and delayed calls go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject is null || this is Transform) return;
            if (value) { if (gameObject.activeInHierarchy) Lifecycle.Enable(this); }
            else Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject is not null && gameObject.activeInHierarchy && !IsDestroyed;

    internal void SetEnabledRaw(bool value) => _enabled = value;

    // Lifecycle steps. The runtime only calls the per-frame ones on types that override them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called after the component's fields were set from scene data (before Awake).</summary>
    protected internal virtual void OnValidate() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string method, object? arg = null, bool requireReceiver = false) => gameObject.SendMessage(method, arg, requireReceiver);

    public string DebugPath => gameObject is null ? GetType().Name : $"{gameObject.transform.Path} ({GetType().Name})";

    // Routines ----------------------------------------------------------------------------

    /// <summary>Starts a routine; it runs up to its first wait inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine, null);

    /// <summary>Starts a routine by method name, so it can be stopped by name ("FSM").</summary>
    public Routine? StartCoroutine(string methodName, object? arg = null)
    {
        var m = MethodCache.Find(GetType(), methodName, arg is null ? 0 : 1);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"Routine '{methodName}' not found on {DebugPath}");
            return null;
        }
        var it = (IEnumerator)m.Invoke(this, m.GetParameters().Length == 0 ? null : new[] { arg })!;
        return Runtime.Current.Routines.Start(this, it, methodName);
    }

    public void StopCoroutine(string methodName) => Runtime.Current.Routines.StopByName(this, methodName);
    public void StopCoroutine(Routine? routine) { if (routine is not null) Runtime.Current.Routines.Stop(routine); }
    public void StopCoroutine(IEnumerator? routine) { if (routine is not null) Runtime.Current.Routines.StopByEnumerator(this, routine); }
    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    // Delayed calls -----------------------------------------------------------------------

    /// <summary>Calls a method by name after a delay in scaled seconds. Survives deactivation; ends with the component.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Invokes.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.Current.Invokes.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Runtime.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Current.Invokes.IsPending(this, methodName);
    public bool IsInvoking() => Runtime.Current.Invokes.IsPending(this, null);
}

[Flags]
internal enum LifecycleFlags
{
    None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4,
}
