using Overcity.Engine.Core;

namespace Overcity.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal as "name:Hook".</summary>
internal class Recorder : Behaviour
{
    public List<string> Journal = [];
    public string Label = "r";

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void AfterAnimation() => Note("AfterAnimation");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
}

/// <summary>Runs the given actions from its hooks, so a test can change the world from inside one.</summary>
internal sealed class HookProbe : Behaviour
{
    public Action? OnAwake, OnEnabled, OnDisabled, OnDestroyed;

    protected internal override void Awake() => OnAwake?.Invoke();
    protected internal override void OnEnable() => OnEnabled?.Invoke();
    protected internal override void OnDisable() => OnDisabled?.Invoke();
    protected internal override void OnDestroy() => OnDestroyed?.Invoke();
}

internal static class TestWorld
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>A world with one empty loaded scene that new objects go into.</summary>
    public static World Create(ulong seed = 1)
    {
        var w = new World(seed);
        w.Scenes.Register(SceneDefinition.FromAction("Empty", _ => { }));
        w.Scenes.LoadScene("Empty");
        w.Tick(Frame);
        return w;
    }

    public static void Frames(this World w, int n, double dt = Frame)
    {
        for (int i = 0; i < n; i++) w.Tick(dt);
    }

    /// <summary>
    /// The hierarchy agrees with itself: an object is active in the hierarchy exactly when it and every
    /// parent are active, and a behaviour is hooked up exactly when it is enabled on such an object.
    /// </summary>
    public static void AssertConsistent(this World w)
    {
        foreach (var go in w.AllObjects)
        {
            if (go.IsDestroyed || !go.Scene.IsLoaded) continue;
            bool expected = go.ActiveSelf && (go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
            Assert.True(expected == go.ActiveInHierarchy, $"\"{go.Name}\" active in hierarchy: {go.ActiveInHierarchy}, should be {expected}");
            foreach (var c in go.Components)
                if (c is Behaviour b)
                    Assert.True(b.IsActiveAndEnabled == (b.Enabled && go.ActiveInHierarchy),
                        $"{b} hooked: {b.IsActiveAndEnabled}, enabled {b.Enabled}, object active {go.ActiveInHierarchy}");
        }
    }
}
