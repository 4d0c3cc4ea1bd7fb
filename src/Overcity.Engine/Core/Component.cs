namespace Overcity.Engine.Core;

/// <summary>A part attached to a game object. Plain data components derive from this directly.</summary>
public abstract class Component : SceneEntity
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal bool awoken;

    internal void Attach(GameObject owner) => gameObject = owner;
    internal bool IsAttached => gameObject is not null;

    /// <summary>Runs once when the object first becomes active in a loaded scene.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once when the component is torn down (end of the frame it was destroyed in).</summary>
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component!);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public static void DontDestroyOnLoad(SceneEntity entity) => (entity switch
    {
        GameObject go => go,
        Component c => c.GameObject,
        _ => throw new ArgumentException("Only objects and components can be kept across loads.", nameof(entity)),
    }).KeepAcrossLoads();

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "(detached)"}";
}
