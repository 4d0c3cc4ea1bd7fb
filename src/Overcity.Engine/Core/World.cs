using System.Numerics;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Core;

/// <summary>
/// Everything that lives in one run of the game: objects, scenes, clock, random streams, routines and
/// the engine systems; <see cref="Tick"/> runs one frame. One world is current at a time.
/// </summary>
public sealed class World : IDisposable
{
    private static World? current;

    /// <summary>The world the static shortcuts (<see cref="Time"/>, <see cref="GameObject.Find"/>) talk to.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world has been created.");
    public static bool HasCurrent => current is not null;

    private readonly List<GameObject> objects = new(1024);
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<Behaviour> startBatch = new(64);
    private readonly List<SceneEntity> destroyQueue = new(64);
    private readonly List<Action> endOfFrameActions = [];
    private readonly List<EngineSystem> systems = [];
    private readonly BehaviourList updateList = new(0);
    private readonly BehaviourList fixedList = new(1);
    private readonly BehaviourList lateList = new(2);
    private readonly BehaviourList afterAnimationList = new(3);
    private int constructionDepth;
    private readonly List<GameObject> constructed = [];

    private static readonly Action<Behaviour> CallUpdate = b => Guard(b, static x => x.Update(), "Update");
    private static readonly Action<Behaviour> CallFixedUpdate = b => Guard(b, static x => x.FixedUpdate(), "FixedUpdate");
    private static readonly Action<Behaviour> CallLateUpdate = b => Guard(b, static x => x.LateUpdate(), "LateUpdate");
    private static readonly Action<Behaviour> CallAfterAnimation = b => Guard(b, static x => x.AfterAnimation(), "AfterAnimation");

    public World(ulong seed = 0)
    {
        Clock = new GameClock();
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCallScheduler(this);
        Scenes = new SceneManager(this);
        current = this;
    }

    public GameClock Clock { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCallScheduler Delayed { get; }

    /// <summary>Most fixed steps run in one frame; beyond it the game slows instead of spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;
    public int ObjectCount => objects.Count;
    public int RoutineCount => Routines.Count;
    public int DelayedCallCount => Delayed.Count;

    /// <summary>Raised once per fixed step after the physics, so tests and tools can observe steps.</summary>
    public event Action? AfterFixedStep;

    // --- systems ---------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.World = this;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    /// <summary>The systems in the order they run.</summary>
    public IReadOnlyList<EngineSystem> Systems => systems;

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // --- the frame -------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(double realDeltaSeconds)
    {
        current = this;
        Clock.BeginFrame(realDeltaSeconds);
        RunSystems(Phase.BeginFrame, 0f);
        RunStarts();

        int steps = 0;
        while (Clock.TryTakeFixedStep(steps, MaxFixedStepsPerFrame))
        {
            steps++;
            Clock.InFixedStep = true;
            fixedList.Run(CallFixedUpdate);
            float dt = Clock.FixedDeltaTime;
            RunSystems(Phase.FixedStep, dt);
            Routines.RunFixedStep();
            Clock.InFixedStep = false;
            AfterFixedStep?.Invoke();
        }

        RunStarts();
        updateList.Run(CallUpdate);
        Routines.RunFrame();
        Delayed.Run();
        float frameDt = Clock.FrameDeltaTime;
        RunSystems(Phase.Animate, frameDt);
        lateList.Run(CallLateUpdate);
        afterAnimationList.Run(CallAfterAnimation);
        RunSystems(Phase.LateFrame, 0f);
        Routines.RunEndOfFrame();
        ProcessDestroyQueue();
        RunEndOfFrameActions();
        Scenes.Pump();
        ProcessDestroyQueue();
        RunSystems(Phase.EndFrame, 0f);
    }

    private enum Phase { BeginFrame, FixedStep, Animate, LateFrame, EndFrame }

    private void RunSystems(Phase phase, float dt)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case Phase.BeginFrame: s.BeginFrame(); break;
                    case Phase.FixedStep: s.FixedStep(dt); break;
                    case Phase.Animate: s.Animate(dt); break;
                    case Phase.LateFrame: s.LateFrame(); break;
                    default: s.EndFrame(); break;
                }
            }
            catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[World] System {s.GetType().Name} failed in {phase}"); }
        }
    }

    /// <summary>Runs an action at the end of this frame, after destruction (scene loads use it).</summary>
    public void AtEndOfFrame(Action action) => endOfFrameActions.Add(action);

    private void RunEndOfFrameActions()
    {
        // Actions asked for while these run (a scene whose build loads another) wait for the next
        // frame, so two scenes that load each other cannot hang a frame.
        int count = endOfFrameActions.Count;
        for (int i = 0; i < count; i++)
        {
            try { endOfFrameActions[i](); }
            catch (Exception e) when (!StrictMode.On) { Log.Exception(e, "[World] End-of-frame action failed"); }
        }
        endOfFrameActions.RemoveRange(0, count);
    }

    private void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var b in startBatch)
            {
                b.startQueued = false;
                if (b.started || !b.enableHooked || b.destroyRequested) continue;
                b.started = true;
                Guard(b, static x => x.Start(), "Start");
                if (b.enableHooked && !b.destroyRequested) Register(b);
            }
            startBatch.Clear();
        }
    }

    // --- objects and their hooks -------------------------------------------------------

    internal void Register(GameObject go)
    {
        objects.Add(go);
        if (constructionDepth > 0) { constructed.Add(go); go.underConstruction = true; }
        else if (go.Transform.Parent is null) go.scene.roots.Add(go);
    }

    /// <summary>A live object is active in the hierarchy, in a loaded scene and not under construction.</summary>
    private bool IsLive(GameObject go) => constructionDepth == 0 && go.activeInHierarchy && go.scene.IsLoaded && !go.destroyRequested;

    internal void OnComponentAdded(Component c)
    {
        if (IsLive(c.GameObject)) Wake(c);
    }

    /// <summary>Runs create and enable hooks for everything live in the subtree that has not had them.</summary>
    internal void WakeIfLive(GameObject go)
    {
        if (!IsLive(go)) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count && IsLive(go); i++) Wake(comps[i]);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) WakeIfLive(t.GetChild(i).GameObject);
    }

    private void Wake(Component c)
    {
        if (c.destroyRequested) return;
        if (!c.awoken)
        {
            c.awoken = true;
            if (c is Behaviour bh) bh.hooks = LifecycleHookCache.For(bh.GetType());
            Guard(c, static x => x.Awake(), "Awake");
        }
        if (c is Behaviour b && b.Enabled && !b.enableHooked && IsLive(b.GameObject)) HookEnable(b);
    }

    private void HookEnable(Behaviour b)
    {
        b.enableHooked = true;
        Guard(b, static x => x.OnEnable(), "OnEnable");
        if (!b.enableHooked) return; // disabled itself
        if (!b.started)
        {
            if (!b.startQueued) { b.startQueued = true; startQueue.Add(b); }
        }
        else Register(b);
    }

    private void HookDisable(Behaviour b)
    {
        if (!b.enableHooked) return;
        b.enableHooked = false;
        Unregister(b);
        Guard(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void TryEnable(Behaviour b)
    {
        if (b.awoken && IsLive(b.GameObject)) HookEnable(b);
    }

    internal void TryDisable(Behaviour b) => HookDisable(b);

    private void Register(Behaviour b)
    {
        var h = b.hooks;
        if ((h & LifecycleHooks.Update) != 0) updateList.Add(b);
        if ((h & LifecycleHooks.FixedUpdate) != 0) fixedList.Add(b);
        if ((h & LifecycleHooks.LateUpdate) != 0) lateList.Add(b);
        if ((h & LifecycleHooks.AfterAnimation) != 0) afterAnimationList.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        updateList.Remove(b);
        fixedList.Remove(b);
        lateList.Remove(b);
        afterAnimationList.Remove(b);
    }

    internal void RefreshActive(GameObject go)
    {
        bool parentActive = go.Transform.Parent?.GameObject.activeInHierarchy ?? true;
        ApplyActive(go, parentActive && go.ActiveSelf);
    }

    private void ApplyActive(GameObject go, bool active)
    {
        bool was = go.activeInHierarchy;
        if (was == active) return;
        go.activeInHierarchy = active;
        var t = go.Transform;
        // A hook below may switch this object back; from then on the newer switch is in charge.
        if (active)
        {
            WakeOwn(go);
            for (int i = 0; i < t.ChildCount && go.activeInHierarchy; i++)
            {
                var child = t.GetChild(i).GameObject;
                ApplyActive(child, child.ActiveSelf);
            }
        }
        else
        {
            // Children first, as they are torn down before their parent.
            for (int i = 0; i < t.ChildCount && !go.activeInHierarchy; i++) ApplyActive(t.GetChild(i).GameObject, false);
            if (!go.activeInHierarchy) DisableOwn(go);
        }
    }

    private void WakeOwn(GameObject go)
    {
        if (!IsLive(go)) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count && IsLive(go); i++) Wake(comps[i]);
    }

    private void DisableOwn(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count && !go.activeInHierarchy; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            HookDisable(b);
            b.StopAllRoutines();
        }
    }

    internal void OnParentChanged(GameObject go, Transform? oldParent)
    {
        if (constructionDepth == 0)
        {
            if (oldParent is null) RemoveFromEnd(go.scene.roots, go);
            if (go.Transform.Parent is null) go.scene.roots.Add(go);
        }
        var newParent = go.Transform.Parent;
        if (newParent is not null && newParent.GameObject.scene != go.scene)
            SceneManager.SetSceneRecursive(go, newParent.GameObject.scene);
        RefreshActive(go);
    }

    // --- templates ------------------------------------------------------------------

    public GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>Builds the template's tree; its create and enable hooks have run when this returns.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        current = this;
        constructionDepth++;
        GameObject root;
        try
        {
            root = new GameObject(this, template.Name);
            try { template.Build(root); }
            catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[Templates] Building \"{template.Name}\" failed"); }
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.LocalPosition = parent is null ? position : parent.InverseTransformPoint(position);
            root.Transform.LocalRotation = parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation;
        }
        finally
        {
            constructionDepth--;
        }
        if (constructionDepth == 0) FinishConstruction();
        return root;
    }

    private void FinishConstruction()
    {
        var built = constructed.ToArray();
        constructed.Clear();
        // The tops of what was built: their parent (if any) was there before. Waking them wakes the rest.
        var tops = new List<GameObject>();
        foreach (var go in built)
        {
            var parent = go.Transform.Parent;
            if (parent is null && !go.scene.roots.Contains(go)) go.scene.roots.Add(go);
            if (parent is null || !parent.GameObject.underConstruction) tops.Add(go);
        }
        foreach (var go in built) go.underConstruction = false;
        foreach (var go in tops) WakeIfLive(go);
    }

    // --- destruction ---------------------------------------------------------------------

    internal void RequestDestroy(SceneEntity entity, float delay)
    {
        if (delay > 0f)
        {
            Delayed.Schedule(null, () => RequestDestroy(entity, 0f), delay, -1f, realTime: false);
            return;
        }
        if (entity is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (entity.destroyRequested) return;
        MarkDestroyRequested(entity);
    }

    /// <summary>
    /// Marks the entity and everything below it as gone and queues each object, so one that is moved out
    /// from under its parent before the end of the frame is still torn down.
    /// </summary>
    private void MarkDestroyRequested(SceneEntity entity)
    {
        bool queued = entity.destroyRequested;
        entity.destroyRequested = true;
        if (!queued && !entity.destroyed) destroyQueue.Add(entity);
        if (entity is not GameObject go) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].destroyRequested = true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyRequested(t.GetChild(i).GameObject);
    }

    private void ProcessDestroyQueue()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var e = destroyQueue[i];
            if (e.destroyed) continue;
            if (e is GameObject go) DestroyNow(go);
            else if (e is Component c) DestroyComponentNow(c);
        }
        destroyQueue.Clear();
        ForgetDestroyedObjects();
    }

    /// <summary>Tears an object and its children down now: disable hooks, destroy hooks, removal.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        MarkDestroyRequested(go);
        var t = go.Transform;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(t.ChildCount - 1).GameObject;
            DestroyNow(child);
        }
        foreach (var c in go.Components.ToArray()) TearDown(c);
        go.destroyed = true;
        if (t.Parent is null) RemoveFromEnd(go.scene.roots, go);
        else t.SetParentRawForDestroy();
        destroyedSinceCompaction++;
    }

    /// <summary>Drops torn-down objects from the object list in one pass (one by one would be quadratic).</summary>
    private void ForgetDestroyedObjects()
    {
        if (destroyedSinceCompaction == 0) return;
        destroyedSinceCompaction = 0;
        objects.RemoveAll(IsTornDown);
    }

    private static readonly Predicate<GameObject> IsTornDown = static go => go.destroyed;
    private int destroyedSinceCompaction;

    /// <summary>Removes an item searching from the end, where new and last-visited items are.</summary>
    internal static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        TearDown(c);
        c.GameObject.RemoveComponentEntry(c);
    }

    private void TearDown(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            HookDisable(b);
            b.StopAllRoutines();
            b.CancelInvoke();
        }
        c.destroyed = true;
        if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
    }

    // --- lookups over live objects ----------------------------------------------------------

    private bool Visible(GameObject go, bool includeInactive) =>
        !go.IsDestroyed && go.scene.IsLoaded && (includeInactive || go.activeInHierarchy);

    public GameObject? FindByName(string name)
    {
        foreach (var go in objects) if (Visible(go, false) && go.Name == name) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects) if (Visible(go, false) && go.CompareTag(tag)) return go;
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag) => objects.FindAll(go => Visible(go, false) && go.CompareTag(tag));

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (!Visible(go, includeInactive)) continue;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].IsDestroyed && (includeInactive || comps[i] is not Behaviour { Enabled: false })) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Adds every live component of the type to <paramref name="into"/> (cleared first), allocating nothing once it is big enough.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var go in objects)
        {
            if (!Visible(go, includeInactive)) continue;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].IsDestroyed && (includeInactive || comps[i] is not Behaviour { Enabled: false })) into.Add(t);
        }
    }

    /// <summary>Every object of the loaded scenes (renderers walk this).</summary>
    public IReadOnlyList<GameObject> AllObjects => objects;

    // --- safety ------------------------------------------------------------------------
    // A failing hook is logged and the frame goes on; in strict mode (developer runs, tests) it is thrown.

    private static void Guard<T>(T target, Action<T> call, string hook) where T : Component
    {
        try { call(target); }
        catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[World] {target.GetType().Name}.{hook} on \"{target.GameObject.Name}\" failed"); }
    }

    private static void SafeSystem(EngineSystem s, Action<EngineSystem> call)
    {
        try { call(s); }
        catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[World] System {s.GetType().Name} failed"); }
    }

    public void Dispose()
    {
        // Objects get their last word (saving what changed since the last save) while every system still works.
        var live = new List<Behaviour>();
        foreach (var go in objects.ToArray())
        {
            if (!go.IsAlive()) continue;
            live.Clear();
            go.GetComponents(live);
            foreach (var b in live) if (b.IsAlive()) Guard(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        }
        foreach (var s in systems) SafeSystem(s, static x => x.Shutdown());
        if (current != this) return;
        current = null;
        // Last: what the run kept in statics goes with it, so nothing of this world outlives it. A world
        // that was not the current one (a second world a test made) leaves the current run's statics be.
        RunReset.ResetAll();
    }
}
