using Overcity.Engine.Core;
using Overcity.Game.Features;

namespace Overcity.Game.Boot;

/// <summary>
/// The one object that lives for the whole run and survives scene loads. The first start makes it and
/// lets every feature add its services (the channel receiver, the energy counter, the settings…); a later
/// start in the same run finds it and adds nothing.
/// </summary>
public static class PersistentServices
{
    public const string ObjectName = "Persistent services";

    public static GameObject Install(World world) => Install(world, GameFeatureList.All);

    public static GameObject Install(World world, IReadOnlyList<GameFeature> features)
    {
        foreach (var root in world.Scenes.Persistent.RootObjects)
            if (root.Name == ObjectName && root.IsAlive()) return root;
        var go = new GameObject(world, ObjectName);
        Component.DontDestroyOnLoad(go);
        foreach (var feature in features) feature.InstallServices(go);
        return go;
    }
}
