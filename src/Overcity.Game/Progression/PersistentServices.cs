using Overcity.Engine.Core;
using Overcity.Game.Channel;

namespace Overcity.Game.Progression;

/// <summary>
/// The objects that live for the whole run: the channel receiver and the energy counter. The first
/// scene installs them once; the achievement data is read at the same time so experience earned before
/// any menu opens counts against the real level table.
/// </summary>
public static class PersistentServices
{
    public const string ObjectName = "Persistent services";

    public static GameObject Install(World world)
    {
        foreach (var root in world.Scenes.Persistent.RootObjects)
            if (root.Name == ObjectName && root.IsAlive()) return root;
        var go = new GameObject(world, ObjectName);
        Component.DontDestroyOnLoad(go);
        go.AddComponent<ClientIdeMessage>();
        go.AddComponent<Energy>();
        if (!AchievementsManager.Loaded) AchievementsManager.LoadAchievements();
        return go;
    }
}
