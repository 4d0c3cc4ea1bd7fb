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
}
