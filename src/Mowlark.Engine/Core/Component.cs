using System.Collections;

namespace Mowlark.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
/// <para>Lifecycle, written down once:</para>
/// <list type="number">
/// <item><c>Awake</c> runs when the component is added to an active object, or when its object first
/// becomes active; then <c>OnEnable</c>.</item>
/// <item><c>Start</c> runs once, at the start of the first frame in which the component is active and
/// enabled, before any <c>Update</c> of that frame. Components added during a frame start next frame.</item>
/// <item>Each frame: <c>Update</c> (ascending <see cref="UpdateOrder"/>, then creation order), routines,
/// tweens, animation, then <c>LateUpdate</c> in the same order.</item>
/// <item><c>OnDisable</c> when the object goes inactive or the component is disabled.</item>
/// <item><c>OnDestroy</c> when the object or component is destroyed: destroys requested during a frame
/// are committed at its end; scene unloads destroy at once.</item>
/// <item><c>OnApplicationPause(bool)</c> and <c>OnApplicationQuit()</c> are broadcast to every live,
/// awake component.</item>
/// </list>
/// Routines started by a component stop when it is destroyed or its object goes inactive.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => SceneObject.Transform;
    public GameRuntime Runtime => SceneObject.Runtime;
    public string Name => SceneObject.Name;

    /// <summary>Lower runs earlier. Controllers that must observe everyone else's update use a high value.</summary>
    public virtual int UpdateOrder => 0;

    internal long Sequence { get; set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner == null || !SceneObject.ActiveInHierarchy || !Awoken) return;
            if (value) { OnEnable(); Runtime.Lifecycle.MarkDirty(); }
            else InvokeDisable();
        }
    }

    /// <summary>Active object and enabled component: the state in which updates run.</summary>
    public bool IsActiveAndEnabled => owner != null && !IsDestroyed && enabled && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject o) => owner = o;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>A collider entered one of this object's trigger volumes (or this trigger entered it).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    internal void InvokeDisable()
    {
        Runtime.Routines.StopAll(this);
        OnDisable();
    }

    /// <summary>Starts a frame-stepped routine owned by this component.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.Routines.Stop(routine); }

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Removes the component at the end of the frame.</summary>
    public void Destroy() => Runtime.Lifecycle.QueueDestroy(this);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Runtime.Routines.StopAll(this);
        if (Awoken)
        {
            try
            {
                if (enabled && SceneObject.ActiveInHierarchy) OnDisable();
                OnDestroy();
            }
            catch (Exception e)
            {
                Runtime.Log.Exception(e, $"{GetType().Name}.OnDestroy on '{SceneObject.Path}'");
            }
        }
        IsDestroyed = true;
        SceneObject.RemoveComponent(this);
        Runtime.Lifecycle.MarkDirty();
    }
}
