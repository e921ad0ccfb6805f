using System.Collections;
using Mahjong.Engine.Routines;

namespace Mahjong.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the lifecycle operations below; a
/// subclass replaces the ones it needs. Fields of subclasses are copied by <c>Instantiate</c>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal SceneObject? OwnerObject;
    internal ComponentFlags Flags;
    internal long CreationIndex;

    // Copied with the component, so a copy finds its type's steps without a lookup.
    internal readonly ComponentTypeInfo TypeInfo;

    protected Component() => TypeInfo = LifecycleInfo.For(this);

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => OwnerObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag => SceneObject.Tag;

    /// <summary>The engine that runs this component, or none while it is part of a template.</summary>
    public EngineRuntime? Engine => OwnerObject?.Engine;

    /// <summary>A disabled component gets no per-frame calls; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (OwnerObject is { } owner)
            {
                Rendering.DrawState.Changed(owner);
            }
            else
            {
                Rendering.DrawState.Changed();
            }
            OwnerObject?.Engine?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && OwnerObject is { ActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>True once the component or its object has been destroyed (at the end of the frame of the request).</summary>
    public bool IsDestroyed => (Flags & ComponentFlags.Destroyed) != 0 || OwnerObject is null || OwnerObject.IsDestroyed;

    /// <summary>True for a component that is neither null nor destroyed.</summary>
    public static bool IsAlive(Component? component) => component is not null && !component.IsDestroyed;

    // ---- lifecycle -------------------------------------------------------------------------------

    public virtual void OnCreated() { }

    public virtual void OnFirstFrame() { }

    public virtual void OnEveryFrame() { }

    public virtual void OnEveryFrameLate() { }

    public virtual void OnFixedStep() { }

    public virtual void OnActivated() { }

    public virtual void OnDeactivated() { }

    public virtual void OnDestroyed() { }

    public virtual void OnTouchDown() { }

    public virtual void OnTouchDrag() { }

    public virtual void OnTouchUp() { }

    public virtual void OnTouchEnter() { }

    public virtual void OnTouchExit() { }

    public virtual void OnLayoutResized() { }

    public virtual void OnTriggerEntered(Component other) { }

    public virtual void OnAppPaused(bool paused) { }

    public virtual void OnAppFocusChanged(bool focus) { }

    public virtual void OnAppQuitting() { }

    public virtual void OnDrawImmediateGui() { }

    // ---- components ------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    // ---- delayed calls by name -------------------------------------------------------------------

    /// <summary>Calls this component's operation <paramref name="methodName"/> after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        RequireEngine().DelayedCalls.Schedule(this, methodName, delaySeconds, 0f);

    /// <summary>Calls the operation after a delay and then every <paramref name="repeatSeconds"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        RequireEngine().DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds);

    /// <summary>Cancels the pending calls of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => Engine?.DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelInvoke() => Engine?.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine?.DelayedCalls.IsPending(this, methodName) ?? false;

    public bool IsInvoking() => Engine?.DelayedCalls.IsPending(this, null) ?? false;

    // ---- frame-spread routines -------------------------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => RequireEngine().Routines.Start(this, routine, name);

    /// <summary>Starts this component's routine operation by name, replacing a running one of that name.</summary>
    public Routine StartRoutine(string methodName, object? argument = null) =>
        RequireEngine().Routines.StartByName(this, methodName, argument);

    public void StopRoutine(string name) => Engine?.Routines.Stop(this, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine?.Routines.StopAll(this);

    public bool IsRoutineRunning(string name) => Engine?.Routines.IsRunning(this, name) ?? false;

    // ---- messages ----------------------------------------------------------------------------------

    public void SendMessage(string methodName, object? argument = null) => SceneObject.SendMessage(methodName, argument);

    // ---- objects ------------------------------------------------------------------------------------

    public static void Destroy(SceneObject? obj, float delaySeconds = 0f) => SceneObject.Destroy(obj, delaySeconds);

    public static void Destroy(Component? component) => SceneObject.Destroy(component);

    public override string ToString() => $"{GetType().Name} on {OwnerObject?.Name ?? "(detached)"}";

    internal void ResetForClone(SceneObject owner)
    {
        OwnerObject = owner;
        Flags = ComponentFlags.None;
        CreationIndex = 0;
    }

    private EngineRuntime RequireEngine() =>
        Engine ?? throw new InvalidOperationException($"{GetType().Name} is part of a template and does not run.");
}

[Flags]
internal enum ComponentFlags
{
    None = 0,
    Created = 1,
    Activated = 2,
    FirstFrameQueued = 4,
    Started = 8,
    Destroyed = 16,
    DestroyQueued = 32,
}
