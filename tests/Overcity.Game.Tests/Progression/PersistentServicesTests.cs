/*
 * Checks that installing the persistent services twice in one world gives one living object, which
 * outlasts a scene load, supplies the Instance of its components and writes its keys to the
 * preference store.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Channel;
using Overcity.Game.Boot;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Progression;

public class PersistentServicesTests
{
    [Fact]
    public void Installed_once_they_survive_scene_loads_and_persist_their_keys()
    {
        using var sandbox = new GameSandbox();
        ClientIdeSystem.Host = new Channel.RecordingHost();
        var first = PersistentServices.Install(sandbox.World);
        sandbox.Frames(1);
        var again = PersistentServices.Install(sandbox.World);
        sandbox.World.Scenes.LoadScene("Empty");
        sandbox.Frames(2);

        Assert.Same(first, again);
        Assert.True(first.IsAlive());
        Assert.Same(first.GetComponent<Energy>(), Energy.Instance);
        Assert.Same(first.GetComponent<ClientIdeMessage>(), ClientIdeMessage.Instance);
        Assert.True(AchievementsManager.Loaded);
        var keys = PrefStore.List().Select(p => p.Key).ToHashSet();
        // The first set is the required part, so other keys in the store do not fail the test.
        Assert.Superset(new HashSet<string> { "energy", "timeStock", "lastTimeLaunch" }, keys);
    }
}
