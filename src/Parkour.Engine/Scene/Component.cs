using System.Collections;
using System.Runtime.CompilerServices;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Physics;

namespace Parkour.Engine.Scene;

/// <summary>
/// Base of every behaviour attached to a scene object. The runtime calls the lifecycle hooks:
/// Awake when created, OnEnable/OnDisable as it turns on and off, Start before its first step or frame,
/// FixedUpdate each physics step, Update and LateUpdate each frame, OnDestroy when it goes.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ContentTypeRegistry.ContentMembers)]
public abstract class Component
{
    private bool m_Enabled = true;
    private GameObject? m_GameObject;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal long Id;
    internal int Order;

    // Read at every turn of the game's code: kept small enough to inline, the failure out of line.
    public GameObject GameObject
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => m_GameObject ?? NotAttached();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static GameObject NotAttached() => throw new InvalidOperationException("component is not attached");

    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public GameClock Clock => Runtime.Clock;
    public PhysicsWorld Physics => Runtime.Physics;
    public Logger Log => Runtime.Log;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;
    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            Runtime.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => m_Enabled && !IsDestroyed && m_GameObject != null && m_GameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => m_GameObject = go;
    internal void MarkDestroyed() => IsDestroyed = true;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Delayed calls, named by the method they call so they can be cancelled by that name.
    public void Invoke(Action method, float delaySeconds) => Runtime.Scheduler.Invoke(this, method, delaySeconds, -1f);
    public void InvokeRepeating(Action method, float delaySeconds, float repeatSeconds) => Runtime.Scheduler.Invoke(this, method, delaySeconds, repeatSeconds);
    public void CancelInvoke(string methodName) => Runtime.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => Runtime.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsInvoking(this, methodName);

    // Resumable routines: yield null (one frame), WaitForSeconds, WaitForRealSeconds, WaitForFixedStep or another routine.
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Scheduler.Start(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine != null) Runtime.Scheduler.Stop(routine); }
    public void StopAllCoroutines() => Runtime.Scheduler.StopAll(this);

    public override string ToString() => m_GameObject == null ? GetType().Name : $"{m_GameObject.Name} ({GetType().Name})";
}

public static class ComponentExtensions
{
    /// <summary>True for a reference that is set and whose object has not been destroyed.</summary>
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed;
    public static bool IsAlive(this GameObject? go) => go != null && !go.IsDestroyed;
    public static bool IsAlive(this Transform? t) => t != null && !t.GameObject.IsDestroyed;
}
