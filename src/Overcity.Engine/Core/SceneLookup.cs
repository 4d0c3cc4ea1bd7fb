namespace Overcity.Engine.Core;

/// <summary>
/// The one component of a kind that a loaded scene may hold, for static accessors that many callers ask
/// every frame or every hit. The found one is kept while it lives in the current world; a search that came
/// back empty is remembered until the active scene or the world changes, so a scene without one costs no
/// search per call. Components register themselves in their Awake, so one made after an empty search is known.
/// </summary>
public sealed class SceneLookup<T> where T : Component
{
    private T? found;
    private World? searchedWorld;
    private Scene? searchedScene;

    public SceneLookup() => RunReset.Register<SceneLookup<T>>(Clear);

    private void Clear()
    {
        found = null;
        searchedWorld = null;
        searchedScene = null;
    }

    /// <summary>The live one of the current world, or null when the loaded scene has none.</summary>
    public T? Get()
    {
        if (!World.HasCurrent) return null;
        var world = World.Current;
        if (found.IsAlive() && ReferenceEquals(found.World, world)) return found;
        var scene = world.Scenes.ActiveScene;
        if (found is null && ReferenceEquals(searchedWorld, world) && ReferenceEquals(searchedScene, scene)) return null;
        found = world.FindObjectOfType<T>();
        searchedWorld = world;
        searchedScene = scene;
        return found;
    }

    /// <summary>The one already known to live in the current world, without a search.</summary>
    public T? Known => found.IsAlive() && World.HasCurrent && ReferenceEquals(found.World, World.Current) ? found : null;

    /// <summary>Takes <paramref name="instance"/> as the one (from its Awake, or a caller that knows better).</summary>
    public void Set(T? instance) => found = instance;

    /// <summary>Lets go of <paramref name="instance"/> if it is the one (from its OnDestroy); the next call searches.</summary>
    public void Forget(T instance)
    {
        if (!ReferenceEquals(found, instance)) return;
        found = null;
        searchedWorld = null;
        searchedScene = null;
    }
}
