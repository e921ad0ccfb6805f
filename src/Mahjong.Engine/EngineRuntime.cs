using System.Runtime.CompilerServices;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Messaging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;

namespace Mahjong.Engine;

/// <summary>
/// One running engine: its objects and components, clocks, scenes, delayed calls, routines, services and
/// systems. A host advances it with <see cref="Tick"/>; code reaches the engine of the current flow of
/// execution through <see cref="Current"/>.
/// </summary>
/// <remarks>
/// <para>One frame, in this order (components in creation order within each step; systems in the order
/// <see cref="EngineSystems"/> declares, all installed when the engine is made):</para>
/// <list type="number">
/// <item>actions posted from other threads;</item>
/// <item>OnFirstFrame of the components that became active since the last frame;</item>
/// <item>each fixed step due: physics, then OnFixedStep;</item>
/// <item>before every frame: ads and consent callbacks, touch calls on colliders, interface input events;</item>
/// <item>OnEveryFrame;</item>
/// <item>routines, then delayed calls and timed destructions;</item>
/// <item>after every frame: tweens, animators, particles, then the canvas layout and OnLayoutResized;</item>
/// <item>OnEveryFrameLate, then OnDrawImmediateGui;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>destructions (OnDeactivated, OnDestroyed), then a requested scene switch;</item>
/// <item>frame ended: the frame builder draws the final state.</item>
/// </list>
/// </remarks>
public sealed class EngineRuntime : IDisposable
{
    private static readonly AsyncLocal<EngineRuntime?> CurrentEngine = new();

    private readonly List<Component> _all = [];
    private readonly ComponentsByType _byType;
    private readonly List<Component> _everyFrame = [];
    private readonly List<Component> _late = [];
    private readonly List<Component> _fixed = [];
    private readonly List<Component> _gui = [];
    private readonly List<Component> _firstFrameQueue = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(SceneObject Obj, float DueAt)> _delayedDestroys = [];
    private readonly List<IEngineSystem> _systems = [];
    private readonly List<IEngineSystem> _fixedSystems = [];
    private readonly List<IEngineSystem> _beforeFrameSystems = [];
    private readonly List<IEngineSystem> _afterFrameSystems = [];
    private readonly List<IEngineSystem> _frameEndedSystems = [];
    private readonly List<Component> _awaitingUnit = [];
    private readonly Queue<Action> _mainThreadQueue = new();
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _spares = new(ReferenceEqualityComparer.Instance);
    private readonly Lock _mainThreadLock = new();
    private long _creationCounter;
    private int _unitDepth;
    private bool _needsCompaction;
    private bool _keepingSpares;
    private readonly List<object> _hostedStates = [];

    public EngineRuntime(EngineSettings? settings = null)
    {
        Settings = settings ?? new EngineSettings();
        _byType = new ComponentsByType(_all);
        if (Settings.PersistentDataPath.Length == 0)
        {
            throw new ArgumentException("The host chooses the engine's data folder (EngineSettings.PersistentDataPath).", nameof(settings));
        }
        Time = new TimeState(Settings.Clock)
        {
            TargetFrameRate = Settings.TargetFrameRate,
            FixedDeltaTime = Settings.FixedDeltaTime,
        };
        Logger = new Logger(() => Time.FrameCount);
        Scenes = new SceneDirector(this);
        DelayedCalls = new DelayedCallScheduler(Time);
        Routines = new RoutineRunner(Time);
        Preferences = new PreferenceStore(Settings.PersistentDataPath);
        Random = new RandomSource(Settings.RandomSeed);
        Systems = new EngineSystems(this);
    }

    /// <summary>The engine of the current flow of execution.</summary>
    public static EngineRuntime Current =>
        CurrentEngine.Value ?? throw new InvalidOperationException("No engine is current: create a host (or call MakeCurrent) first.");

    public static EngineRuntime? CurrentOrNull => CurrentEngine.Value;

    public EngineSettings Settings { get; }

    public TimeState Time { get; }

    public Logger Logger { get; }

    public SceneDirector Scenes { get; }

    public DelayedCallScheduler DelayedCalls { get; }

    public RoutineRunner Routines { get; }

    public PreferenceStore Preferences { get; }

    public RandomSource Random { get; }

    public ScreenState Screen { get; } = new();

    internal EngineSystems Systems { get; }

    public InputState Input { get; } = new();

    /// <summary>Requests to move the app to the background or to end it, for the host to carry out.</summary>
    public Platform.ActivityHost Activity { get; } = new();

    /// <summary>True while <see cref="Tick"/> runs a frame.</summary>
    public bool IsInFrame { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Live components in creation order.</summary>
    public IReadOnlyList<Component> AllComponents => _all;

    /// <summary>
    /// The state of type <typeparamref name="T"/> that a layer above keeps for this engine: made on first use
    /// and living as long as the engine, so two engines in one process never share it.
    /// </summary>
    public T HostedState<T>() where T : class, new()
    {
        // A layer keeps one or two of these: a scan beats a dictionary.
        foreach (var state in _hostedStates)
        {
            if (state is T found)
            {
                return found;
            }
        }
        var made = new T();
        _hostedStates.Add(made);
        return made;
    }

    /// <summary>Makes this engine current for the calling flow; disposing the scope restores the previous one.</summary>
    public IDisposable MakeCurrent()
    {
        var previous = CurrentEngine.Value;
        CurrentEngine.Value = this;
        return new Scope(previous);
    }

    /// <summary>Makes this engine current without a scope (a host that owns the thread).</summary>
    public void SetCurrent() => CurrentEngine.Value = this;

    // ---- systems -------------------------------------------------------------------------------------

    /// <summary>Adds a system that runs after the engine's own in each phase.</summary>
    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        // A frame calls each per-frame phase of every system, and a frame of game time runs a fixed step per
        // 1/50 s: a system that keeps the interface's empty call for a phase is left out of that phase.
        var map = system.GetType().GetInterfaceMap(typeof(IEngineSystem));
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.TargetMethods[i].DeclaringType == typeof(IEngineSystem))
            {
                continue;
            }
            var phase = map.InterfaceMethods[i].Name switch
            {
                nameof(IEngineSystem.FixedStep) => _fixedSystems,
                nameof(IEngineSystem.BeforeEveryFrame) => _beforeFrameSystems,
                nameof(IEngineSystem.AfterEveryFrame) => _afterFrameSystems,
                nameof(IEngineSystem.FrameEnded) => _frameEndedSystems,
                _ => null,
            };
            phase?.Add(system);
        }
        return system;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        // Called on hot paths (services looked up per call): a plain loop, no allocation.
        for (var i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T found)
            {
                return found;
            }
        }
        return null;
    }

    // ---- main-thread queue ---------------------------------------------------------------------------

    /// <summary>Queues an action from any thread; it runs on the engine's thread at the start of the next frame.</summary>
    public void Post(Action action)
    {
        lock (_mainThreadLock)
        {
            _mainThreadQueue.Enqueue(action);
        }
    }

    // ---- the frame -------------------------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        using var scope = CurrentEngine.Value == this ? null : MakeCurrent();
        IsInFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Input.BeginFrame(Time.RealtimeSinceStartup);
            Compact();
            RunPosted();
            RunFirstFrames();
            RunFixedSteps();
            RunSystems(_beforeFrameSystems, static (s, e) => s.BeforeEveryFrame(e));
            RunPerFrame(_everyFrame, static c => c.OnEveryFrame());
            Routines.Step();
            DelayedCalls.RunDue();
            QueueDueDestroys();
            RunSystems(_afterFrameSystems, static (s, e) => s.AfterEveryFrame(e));
            RunPerFrame(_late, static c => c.OnEveryFrameLate());
            RunPerFrame(_gui, static c => c.OnDrawImmediateGui());
            Routines.StepEndOfFrame();
            FlushDestroyed();
            Scenes.EndOfFrame();
            FlushDestroyed();
            Compact();
        }
        finally
        {
            IsInFrame = false;
        }
        RunSystems(_frameEndedSystems, static (s, e) => s.FrameEnded(e));
    }

    private void RunPosted()
    {
        while (true)
        {
            Action? action;
            lock (_mainThreadLock)
            {
                if (!_mainThreadQueue.TryDequeue(out action))
                {
                    return;
                }
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void RunFirstFrames()
    {
        // OnFirstFrame may create objects whose OnFirstFrame then runs in this same phase.
        while (_firstFrameQueue.Count > 0)
        {
            var batch = _firstFrameQueue.ToArray();
            _firstFrameQueue.Clear();
            foreach (var c in batch)
            {
                c.Flags &= ~ComponentFlags.FirstFrameQueued;
                if ((c.Flags & ComponentFlags.Started) != 0 || !c.IsActiveAndEnabled)
                {
                    continue;
                }
                c.Flags |= ComponentFlags.Started;
                if ((c.TypeInfo.Lifecycle & LifecycleCalls.FirstFrame) != 0)
                {
                    SafeCall(c, static x => x.OnFirstFrame());
                }
            }
        }
    }

    private void RunFixedSteps()
    {
        var steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0f)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            if (++steps > Settings.MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0f;
                break;
            }
            RunSystems(_fixedSystems, static (s, e) => s.FixedStep(e));
            RunPerFrame(_fixed, static c => c.OnFixedStep());
        }
    }

    private static void RunPerFrame(List<Component> list, Action<Component> call)
    {
        // Components added during the phase wait for their first frame; removals wait for the frame's end.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if ((c.Flags & (ComponentFlags.Started | ComponentFlags.Destroyed)) == ComponentFlags.Started && c.IsActiveAndEnabled)
            {
                SafeCall(c, call);
            }
        }
    }

    /// <summary>Runs a phase of every system; one added during the phase (by a callback) joins it at the end.</summary>
    private void RunSystems(List<IEngineSystem> systems, Action<IEngineSystem, EngineRuntime> call)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], call);
        }
    }

    private void RunSystem(IEngineSystem system, Action<IEngineSystem, EngineRuntime> call)
    {
        try
        {
            call(system, this);
        }
        catch (Exception e)
        {
            Log.Exception(e, system);
        }
    }

    /// <summary>Calls into a component, logging instead of throwing; one failing component never stops the rest.</summary>
    public static void SafeCall(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            Log.Exception(e, component);
        }
    }

    // ---- lifecycle bookkeeping -------------------------------------------------------------------------

    internal void OnComponentAttached(Component c)
    {
        Register(c);
        if (c.SceneObject.ActiveInHierarchy)
        {
            Awaken(c);
        }
    }

    internal void Register(Component c)
    {
        c.CreationIndex = ++_creationCounter;
        _all.Add(c);
        _byType.Add(c);
        var calls = c.TypeInfo.Calls;
        if ((calls & PerFrameCalls.EveryFrame) != 0)
        {
            _everyFrame.Add(c);
        }
        if ((calls & PerFrameCalls.EveryFrameLate) != 0)
        {
            _late.Add(c);
        }
        if ((calls & PerFrameCalls.FixedStep) != 0)
        {
            _fixed.Add(c);
        }
        if ((calls & PerFrameCalls.ImmediateGui) != 0)
        {
            _gui.Add(c);
        }
    }

    private void Awaken(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (_unitDepth > 0)
        {
            _awaitingUnit.Add(c);
            return;
        }
        if ((c.Flags & ComponentFlags.Created) == 0)
        {
            c.Flags |= ComponentFlags.Created;
            if ((c.TypeInfo.Lifecycle & LifecycleCalls.Created) != 0)
            {
                SafeCall(c, static x => x.OnCreated());
            }
        }
        Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.IsActiveAndEnabled || (c.Flags & (ComponentFlags.Activated | ComponentFlags.Created)) != ComponentFlags.Created)
        {
            return;
        }
        c.Flags |= ComponentFlags.Activated;
        var info = c.TypeInfo;
        if ((info.Lifecycle & LifecycleCalls.Activated) != 0)
        {
            SafeCall(c, static x => x.OnActivated());
        }
        // The first frame only starts the per-frame calls and calls OnFirstFrame: a type with neither (a tile's
        // renderers) has nothing to wait for, and skipping the queue keeps it out of every frame's batch.
        if ((c.Flags & (ComponentFlags.Started | ComponentFlags.FirstFrameQueued)) == 0
            && ((info.Lifecycle & LifecycleCalls.FirstFrame) != 0 || info.Calls != PerFrameCalls.None))
        {
            c.Flags |= ComponentFlags.FirstFrameQueued;
            _firstFrameQueue.Add(c);
        }
    }

    private static void Deactivate(Component c)
    {
        if ((c.Flags & ComponentFlags.Activated) == 0)
        {
            return;
        }
        c.Flags &= ~ComponentFlags.Activated;
        SafeCall(c, static x => x.OnDeactivated());
    }

    internal void OnActiveInHierarchyChanged(SceneObject obj, bool becameActive)
    {
        // A single object with one component needs no snapshot: the component is read before any callback runs.
        if (obj.ChildList.Count == 0 && obj.ComponentList.Length == 1)
        {
            var only = obj.ComponentList[0];
            if (!becameActive)
            {
                Deactivate(only);
            }
            else if (obj.ActiveInHierarchy)
            {
                Awaken(only);
            }
            return;
        }
        // A snapshot of the tree in a lent list, as callbacks may change it and tiles are shown and hidden often;
        // an object's component array is its own snapshot (a change replaces it).
        var objects = ListPool<SceneObject>.Rent();
        obj.CollectSelfAndDescendants(objects);
        foreach (var o in objects)
        {
            foreach (var c in o.ComponentList)
            {
                if (becameActive)
                {
                    if (o.ActiveInHierarchy)
                    {
                        Awaken(c);
                    }
                }
                else
                {
                    Deactivate(c);
                }
            }
        }
        ListPool<SceneObject>.Return(objects);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || (c.Flags & ComponentFlags.Created) == 0)
        {
            return;
        }
        if (c.Enabled)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    // ---- destruction --------------------------------------------------------------------------------------

    internal void RequestDestroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((obj, Time.GameTime + delaySeconds));
            return;
        }
        if (!obj.DestroyQueued)
        {
            obj.DestroyQueued = true;
            _destroyQueue.Add(obj);
        }
        if (!IsInFrame)
        {
            // Outside a frame there is no end of frame to wait for.
            FlushDestroyed();
        }
    }

    internal void RequestDestroy(Component c)
    {
        if ((c.Flags & ComponentFlags.DestroyQueued) == 0)
        {
            c.Flags |= ComponentFlags.DestroyQueued;
            _componentDestroyQueue.Add(c);
        }
        if (!IsInFrame)
        {
            FlushDestroyed();
        }
    }

    private void QueueDueDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroys[i];
            if (due <= Time.GameTime || obj.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
                if (!obj.IsDestroyed && !obj.DestroyQueued)
                {
                    obj.DestroyQueued = true;
                    _destroyQueue.Add(obj);
                }
            }
        }
    }

    internal void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var objects = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objects)
            {
                DestroyNow(o);
            }
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components)
            {
                DestroyComponentNow(c);
            }
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        // A snapshot of the tree in a lent list, as callbacks may change it: a scene unload destroys every object.
        // An object's component array is its own snapshot (a change replaces it).
        var subtree = ListPool<SceneObject>.Rent();
        obj.CollectSelfAndDescendants(subtree);
        foreach (var o in subtree)
        {
            foreach (var c in o.ComponentList)
            {
                Deactivate(c);
            }
        }
        obj.DetachFromParentForDestroy();
        foreach (var o in subtree)
        {
            foreach (var c in o.ComponentList)
            {
                if ((c.Flags & (ComponentFlags.Created | ComponentFlags.Destroyed)) == ComponentFlags.Created)
                {
                    SafeCall(c, static x => x.OnDestroyed());
                }
                c.Flags |= ComponentFlags.Destroyed;
            }
            o.MarkDestroyed();
            if (_keepingSpares && o.ReusableTemplate is { IsDestroyed: false } template)
            {
                KeepSpare(template, o);
            }
        }
        ListPool<SceneObject>.Return(subtree);
        _needsCompaction = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        Deactivate(c);
        if ((c.Flags & ComponentFlags.Created) != 0)
        {
            SafeCall(c, static x => x.OnDestroyed());
        }
        c.Flags |= ComponentFlags.Destroyed;
        c.OwnerObject?.RemoveComponentFromList(c);
        _needsCompaction = true;
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }
        _needsCompaction = false;
        static bool Dead(Component c) => c.IsDestroyed;
        _all.RemoveAll(Dead);
        _byType.RemoveDestroyed();
        _everyFrame.RemoveAll(Dead);
        _late.RemoveAll(Dead);
        _fixed.RemoveAll(Dead);
        _gui.RemoveAll(Dead);
        _firstFrameQueue.RemoveAll(Dead);
    }

    // ---- instantiation -----------------------------------------------------------------------------------

    internal SceneObject Instantiate(SceneObject original, SceneObject? parent, bool worldPositionStays, bool activate = true)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot instantiate the destroyed object {original.Name}.");
        }
        var world = original.Transform.LocalToWorldMatrix;
        // A parent inside the copied tree is attached to afterwards, so that the copy does not copy itself.
        var underParent = parent is not null && !parent.Transform.IsChildOf(original.Transform);
        var copy = TakeSpare(original, underParent ? parent : null)
            ?? ObjectCloner.Clone(original, this, underParent ? parent : null, register: true);
        if (original.ReuseCopies && original.IsTemplate)
        {
            copy.ReusableTemplate = original;
        }
        copy.Name = CloneName(original.Name);
        if (parent is not null)
        {
            if (!underParent)
            {
                copy.SetParentSilently(parent);
            }
            if (worldPositionStays)
            {
                copy.Transform.SetWorldMatrix(world);
            }
        }
        else if (original.Parent is not null)
        {
            copy.Transform.SetWorldMatrix(world);
        }
        if (activate)
        {
            FinishInstantiate(copy);
        }
        return copy;
    }

    // ---- copies kept for reuse -------------------------------------------------------------------------

    /// <summary>
    /// Destroys the objects of a scene being unloaded, keeping the copies of templates that reuse theirs. Spares
    /// of the scene before that are let go, so that at most one scene's copies are kept.
    /// </summary>
    internal void DestroyUnloadedScene(IReadOnlyList<SceneObject> roots)
    {
        _spares.Clear();
        _keepingSpares = true;
        try
        {
            foreach (var root in roots)
            {
                DestroyNow(root);
            }
            FlushDestroyed();
        }
        finally
        {
            _keepingSpares = false;
        }
        if (_spares.Count > 0)
        {
            // A kept copy comes back as a live object: nothing may still point at it from its former life.
            _delayedDestroys.RemoveAll(static d => d.Obj.IsDestroyed);
            Routines.ForgetDestroyedOwners();
            DelayedCalls.ForgetDestroyedOwners();
            RunSystems(_systems, static (s, e) => s.ForgetDestroyed(e));
            Compact();
        }
    }

    private void KeepSpare(SceneObject template, SceneObject copy)
    {
        if (!_spares.TryGetValue(template, out var spares))
        {
            spares = new Stack<SceneObject>();
            _spares.Add(template, spares);
        }
        spares.Push(copy);
    }

    /// <summary>A kept copy of <paramref name="original"/> restored as a new copy would be made; none when there is none fit.</summary>
    private SceneObject? TakeSpare(SceneObject original, SceneObject? parent)
    {
        if (_spares.Count == 0 || !original.ReuseCopies || !_spares.TryGetValue(original, out var spares))
        {
            return null;
        }
        while (spares.TryPop(out var spare))
        {
            if (ObjectCloner.Restore(original, spare, this, parent))
            {
                return spare;
            }
        }
        _spares.Remove(original);
        return null;
    }

    // Boards copy one template many times in a row: its copies share one name string.
    [ThreadStatic]
    private static (string Original, string Copy)? _lastCloneName;

    private static string CloneName(string name)
    {
        var last = _lastCloneName;
        if (last is not null && ReferenceEquals(last.Value.Original, name))
        {
            return last.Value.Copy;
        }
        var copy = name + "(Clone)";
        _lastCloneName = (name, copy);
        return copy;
    }

    internal void FinishInstantiate(SceneObject copy)
    {
        if (copy.ActiveInHierarchy)
        {
            OnActiveInHierarchyChanged(copy, becameActive: true);
        }
    }

    /// <summary>
    /// Runs <paramref name="build"/> with no component created or activated until it returns (or throws);
    /// then the built trees are raised in tree order, root by root, as an instantiated copy is, so that
    /// OnCreated finds the whole tree whatever order it was built in.
    /// </summary>
    internal void BuildAsUnit(Action build)
    {
        _unitDepth++;
        try
        {
            build();
        }
        finally
        {
            if (--_unitDepth == 0)
            {
                RaiseBuiltUnit();
            }
        }
    }

    private void RaiseBuiltUnit()
    {
        var waiting = _awaitingUnit.ToArray();
        _awaitingUnit.Clear();
        var roots = new List<SceneObject>();
        foreach (var c in waiting)
        {
            var root = c.OwnerObject;
            while (root?.Parent is { } parent)
            {
                root = parent;
            }
            if (root is { IsDestroyed: false } && !roots.Contains(root))
            {
                roots.Add(root);
            }
        }
        foreach (var root in roots)
        {
            if (root.ActiveInHierarchy && !root.IsDestroyed)
            {
                OnActiveInHierarchyChanged(root, becameActive: true);
            }
        }
    }

    // ---- finding -------------------------------------------------------------------------------------------

    /// <summary>Root objects of the active scene, then those kept across loads.</summary>
    public IEnumerable<SceneObject> RootObjects => Scenes.ActiveScene.RootObjects.Concat(Scenes.KeptScene.RootObjects);

    /// <summary>Every live object, depth-first from the roots.</summary>
    public IEnumerable<SceneObject> AllObjects => RootObjects.ToArray().SelectMany(r => r.SelfAndDescendants());

    internal SceneObject? Find(string nameOrPath)
    {
        // Walked by loops, not through AllObjects: the first scene's lookups would each pay LINQ's first calls.
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            return FindIn(Scenes.ActiveScene.RootObjects, descend: true, nameOrPath, "") ?? FindIn(Scenes.KeptScene.RootObjects, descend: true, nameOrPath, "");
        }
        var rootOnly = slash == 0;
        var path = nameOrPath.TrimStart('/');
        slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        return FindIn(Scenes.ActiveScene.RootObjects, !rootOnly, first, rest) ?? FindIn(Scenes.KeptScene.RootObjects, !rootOnly, first, rest);
    }

    // The first object named first (active, with the active descendant at rest when rest is a path) among the
    // roots, or among the roots and their descendants depth-first when descend: the order of AllObjects.
    private static SceneObject? FindIn(IReadOnlyList<SceneObject> roots, bool descend, string first, string rest)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindFrom(roots[i], descend, first, rest) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindFrom(SceneObject start, bool descend, string first, string rest)
    {
        if (start.Name == first && start.ActiveInHierarchy)
        {
            var found = rest.Length == 0 ? start : start.FindChild(rest);
            if (found is { ActiveInHierarchy: true })
            {
                return found;
            }
        }
        if (descend)
        {
            var children = start.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                if (FindFrom(children[i], descend: true, first, rest) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    internal IEnumerable<SceneObject> FindAllWithTag(string tag) =>
        AllObjects.Where(o => o.Tag == tag && o.ActiveInHierarchy);

    /// <summary>Components of type T in creation order, on active objects unless asked.</summary>
    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _all.ToArray())
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                yield return t;
            }
        }
    }

    /// <summary>The first of <see cref="FindComponents{T}"/>, found without a snapshot: nothing runs while it looks.</summary>
    internal T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        // Each exact type's list is in creation order: the first is the earliest of each list's first.
        Component? first = null;
        foreach (var list in _byType.ListsFor(typeof(T)))
        {
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (Matches(c, includeInactive))
                {
                    if (first is null || c.CreationIndex < first.CreationIndex)
                    {
                        first = c;
                    }
                    break;
                }
            }
        }
        return Unsafe.As<T>(first);
    }

    /// <summary>Every one of <see cref="FindComponents{T}"/>, gathered without a snapshot of all components.</summary>
    internal T[] FindAllComponents<T>(bool includeInactive) where T : class
    {
        var lists = _byType.ListsFor(typeof(T));
        if (lists.Length == 1)
        {
            return Matching<T>(lists[0], includeInactive);
        }
        // Several exact types: merged back into creation order, then filtered as one list.
        var found = ListPool<Component>.Rent();
        foreach (var list in lists)
        {
            found.AddRange(list);
        }
        found.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
        var result = Matching<T>(found, includeInactive);
        ListPool<Component>.Return(found);
        return result;
    }

    private static T[] Matching<T>(List<Component> list, bool includeInactive) where T : class
    {
        // Counted, then filled: no list or pool of T for the runtime to make at the first search for each T.
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (Matches(list[i], includeInactive))
            {
                count++;
            }
        }
        var result = new T[count];
        var next = 0;
        for (var i = 0; i < list.Count && next < count; i++)
        {
            if (Matches(list[i], includeInactive))
            {
                result[next++] = Unsafe.As<T>(list[i]);
            }
        }
        return result;
    }

    private static bool Matches(Component c, bool includeInactive) => !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy);

    // ---- messages and app events -----------------------------------------------------------------------------

    /// <summary>Sends a named message to every component of every active object, in creation order.</summary>
    public void BroadcastToAll(string methodName, object? argument = null)
    {
        foreach (var c in _all.ToArray())
        {
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                MessageDispatcher.Deliver(c, methodName, argument);
            }
        }
    }

    public void RaiseAppPaused(bool paused)
    {
        using var scope = MakeCurrent();
        RaiseToAll(c => c.OnAppPaused(paused));
        if (paused)
        {
            Preferences.Flush();
        }
    }

    public void RaiseAppFocusChanged(bool focus)
    {
        using var scope = MakeCurrent();
        RaiseToAll(c => c.OnAppFocusChanged(focus));
    }

    public void RaiseAppQuitting()
    {
        using var scope = MakeCurrent();
        RaiseToAll(static c => c.OnAppQuitting());
        Preferences.Flush();
    }

    private void RaiseToAll(Action<Component> call)
    {
        foreach (var c in _all.ToArray())
        {
            if ((c.Flags & ComponentFlags.Created) != 0 && c.IsActiveAndEnabled)
            {
                SafeCall(c, call);
            }
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        RunSystems(_systems, static (s, e) => s.Shutdown(e));
        IsDisposed = true;
        foreach (var root in RootObjects.ToArray())
        {
            root.MarkDestroyedQuietly();
        }
        DelayedCalls.Clear();
        Routines.Clear();
        _all.Clear();
        _byType.Clear();
        _everyFrame.Clear();
        _late.Clear();
        _fixed.Clear();
        _gui.Clear();
        _firstFrameQueue.Clear();
        if (ReferenceEquals(CurrentEngine.Value, this))
        {
            CurrentEngine.Value = null;
        }
    }

    private sealed class Scope(EngineRuntime? previous) : IDisposable
    {
        public void Dispose() => CurrentEngine.Value = previous;
    }
}
