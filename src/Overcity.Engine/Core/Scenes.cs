using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Core;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded (or loading) scene: its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];
    /// <summary>Objects its build kept across loads: they wake when the scene does.</summary>
    internal readonly List<GameObject> keptWhileBuilding = [];

    internal Scene(string name, int buildIndex, bool loaded)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLoaded = loaded;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>Loaded scenes are live: their objects get hooks and updates.</summary>
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);
    public override string ToString() => Name;
}

/// <summary>
/// How a scene is built. A plain build runs in one go; a stepped build yields its progress (0 to 1)
/// between chunks of work so an asynchronous load spreads it over frames.
/// </summary>
public sealed class SceneDefinition
{
    private SceneDefinition(string name, Func<Scene, IEnumerable<float>> steps)
    {
        Name = name;
        Steps = steps;
    }

    public string Name { get; }
    internal Func<Scene, IEnumerable<float>> Steps { get; }

    public static SceneDefinition FromAction(string name, Action<Scene> build) => new(name, s => Once(s, build));
    public static SceneDefinition FromSteps(string name, Func<Scene, IEnumerable<float>> steps) => new(name, steps);

    private static IEnumerable<float> Once(Scene s, Action<Scene> build)
    {
        build(s);
        yield return 1f;
    }
}

/// <summary>A scene load in progress. Progress stops at 0.9 while activation is held back.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(Scene scene, LoadSceneMode mode, IEnumerator<float> steps)
    {
        Scene = scene;
        Mode = mode;
        this.steps = steps;
    }

    internal readonly IEnumerator<float> steps;
    internal bool built;

    public Scene Scene { get; }
    public LoadSceneMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false, the scene is built but its objects stay dormant (progress 0.9).</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scene registry and loading: by name or build index, single or additive, at once or over frames.</summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World world;
    private readonly List<SceneDefinition> buildOrder = [];
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<SceneLoadOperation> pending = [];
    private Scene? buildingScene;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene(PersistentSceneName, -1, loaded: true);
        ActiveScene = new Scene("Untitled", -1, loaded: true);
        loaded.Add(ActiveScene);
    }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; }
    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public int SceneCountInBuild => buildOrder.Count;

    /// <summary>Raised after a scene becomes live, with the mode it was loaded in.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    internal Scene CreationScene => buildingScene ?? ActiveScene;

    /// <summary>Adds a scene to the build list (its build index is its position) and the name registry.</summary>
    public int Register(SceneDefinition definition)
    {
        byName[definition.Name] = definition;
        int existing = buildOrder.FindIndex(d => d.Name == definition.Name);
        if (existing >= 0) { buildOrder[existing] = definition; return existing; }
        buildOrder.Add(definition);
        return buildOrder.Count - 1;
    }

    public bool Exists(string name) => byName.ContainsKey(name);
    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < buildOrder.Count ? buildOrder[buildIndex].Name : "";

    public Scene? GetSceneByName(string name) => loaded.Find(s => s.Name == name);

    /// <summary>Loads at the end of this frame; live from the next frame on. Unknown names log and do nothing.</summary>
    public SceneLoadOperation? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Begin(name, mode, async: false);
    public SceneLoadOperation? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        KnownIndex(buildIndex) ? LoadScene(NameOf(buildIndex), mode) : null;

    /// <summary>Builds the scene a step per frame; activation waits for <see cref="SceneLoadOperation.AllowSceneActivation"/>.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Begin(name, mode, async: true);
    public SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        KnownIndex(buildIndex) ? LoadSceneAsync(NameOf(buildIndex), mode) : null;

    private bool KnownIndex(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < buildOrder.Count) return true;
        Log.Error($"[Scenes] No scene has build index {buildIndex} (the build has {buildOrder.Count}).");
        return false;
    }

    /// <summary>Unloads a scene loaded additively (at the end of the frame).</summary>
    public void UnloadScene(string name)
    {
        var s = GetSceneByName(name);
        if (s is null) { Log.Warning($"[Scenes] Cannot unload \"{name}\": not loaded."); return; }
        world.AtEndOfFrame(() => Unload(s));
    }

    public void SetActiveScene(Scene scene)
    {
        if (loaded.Contains(scene)) ActiveScene = scene;
    }

    private SceneLoadOperation? Begin(string name, LoadSceneMode mode, bool async)
    {
        if (!byName.TryGetValue(name, out var def))
        {
            Log.Error($"[Scenes] Scene \"{name}\" is not registered.");
            return null;
        }
        int index = buildOrder.IndexOf(def);
        var scene = new Scene(def.Name, index, loaded: false);
        var op = new SceneLoadOperation(scene, mode, def.Steps(scene).GetEnumerator());
        if (!async)
        {
            world.AtEndOfFrame(() => { while (!op.built) Step(op); Activate(op); });
        }
        else
        {
            pending.Add(op);
        }
        return op;
    }

    /// <summary>One build step of each asynchronous load, and activation of those finished and allowed.</summary>
    internal void Pump()
    {
        // Loads asked for during this pass take their first step in the next one.
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            var op = pending[i];
            if (!op.built) Step(op);
            if (op.built && op.AllowSceneActivation)
            {
                pending.RemoveAt(i--);
                count--;
                Activate(op);
            }
        }
    }

    private void Step(SceneLoadOperation op)
    {
        buildingScene = op.Scene;
        try
        {
            if (op.steps.MoveNext()) op.Progress = Math.Clamp(op.steps.Current, 0f, 1f) * 0.9f;
            else op.built = true;
        }
        catch (Exception e) when (!StrictMode.On)
        {
            Log.Exception(e, $"[Scenes] Building \"{op.Scene.Name}\" failed; what was built is kept");
            op.built = true;
        }
        finally { buildingScene = null; }
        if (op.built) op.Progress = 0.9f;
    }

    private void Activate(SceneLoadOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s);
            loaded.Clear();
        }
        loaded.Add(op.Scene);
        if (op.Mode == LoadSceneMode.Single || ActiveScene is null || !ActiveScene.IsLoaded) ActiveScene = op.Scene;
        op.Scene.IsLoaded = true;
        foreach (var root in op.Scene.roots.ToArray()) world.WakeIfLive(root);
        foreach (var kept in op.Scene.keptWhileBuilding.ToArray()) world.WakeIfLive(kept);
        op.Scene.keptWhileBuilding.Clear();
        op.Progress = 1f;
        op.IsDone = true;
        Log.Info($"[Scenes] Loaded \"{op.Scene.Name}\" ({op.Mode}).");
        SceneLoaded?.Invoke(op.Scene, op.Mode);
        op.RaiseCompleted();
    }

    private void Unload(Scene s)
    {
        // Persistent objects stay; a scene already unloaded (asked twice) has nothing left to do.
        if (s == Persistent || !loaded.Contains(s)) return;
        // Last first, and until none is left: a teardown hook may make new objects in this scene.
        while (s.roots.Count > 0)
        {
            var root = s.roots[^1];
            world.DestroyNow(root);
            if (s.roots.Count > 0 && s.roots[^1] == root) s.roots.RemoveAt(s.roots.Count - 1);
        }
        s.IsLoaded = false;
        loaded.Remove(s);
        if (ActiveScene == s) ActiveScene = loaded.Count > 0 ? loaded[^1] : new Scene("Untitled", -1, loaded: true);
        if (!loaded.Contains(ActiveScene)) loaded.Add(ActiveScene);
        ScratchBuffers.ClearAll();
        SceneUnloaded?.Invoke(s);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.scene == Persistent) return;
        if (!root.scene.IsLoaded) root.scene.keptWhileBuilding.Add(root);
        World.RemoveFromEnd(root.scene.roots, root);
        SetSceneRecursive(root, Persistent);
        Persistent.roots.Add(root);
    }

    internal static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.scene = scene;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetSceneRecursive(t.GetChild(i).GameObject, scene);
    }
}
