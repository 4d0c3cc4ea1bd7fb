/*
 * Plays the city for twenty seconds of game time, keeps only weak references to its objects,
 * restarts it through the game menu and checks that garbage collection clears them all. The
 * constructor points shared static state such as the content root, preference store and screen
 * size at this test, and Dispose resets or closes it. Strong references to the old scene are
 * confined to helper methods, since one left in the test's own frame could keep the city alive.
 */
using System.Runtime.CompilerServices;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Assets.City;
using Overcity.Game.City.Layout;
using Overcity.Game.Boot;
using Overcity.Game.Hero;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Robustness;

/// <summary>A level restarted from its pause menu lets the old one go: nothing of it stays in memory.</summary>
[Collection("World")]
public sealed class UnloadedLevelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the watch exists before the rest of the setup;
    /// Dispose ends it last.
    /// </summary>
    private readonly ErrorWatch errors = new();
    private readonly string folder = Directory.CreateTempSubdirectory("overcity-unload-").FullName;
    private readonly string previousContent = Resources.ContentRoot;
    private readonly World world;

    public UnloadedLevelTests()
    {
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        PrefStore.Open(folder);
        XLocalization.Reset();
        AchievementsManager.Reset();
        Screen.SetSize(1280, 720);
        world = new World(CityGenerator.DefaultSeed);
        HeadlessDevices.Install(world, false, folder, null);
        Assert.True(GameBootstrap.Start(world, Level1Scene.Name));
    }

    public void Dispose()
    {
        // The world goes first, while the store and content root it was started with are still in
        // place. The store is closed before its folder is deleted.
        world.Dispose();
        CharParameters.inst = null;
        XLocalization.Reset();
        AchievementsManager.Reset();
        PrefStore.Close();
        Resources.ContentRoot = previousContent;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Directory.Delete(folder, recursive: true);
        errors.Dispose();
    }

    [Fact]
    public void A_restarted_city_leaves_no_object_of_the_old_one_alive()
    {
        PlayNewLevel(null, seconds: 20); // long enough for passers-by to go to the pool and come back
        var old = WeakObjectsOf(world.Scenes.ActiveScene, out int count);
        // Guards against an empty pass: with hardly any objects, finding none alive would prove
        // nothing.
        Assert.True(count > 1000, $"the city had only {count} objects");

        Restart();
        // The second collection takes what only became free once the finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var kept = old.Where(w => w.Reference.TryGetTarget(out _)).ToList();
        if (kept.Count == 0) return;
        kept[0].Reference.TryGetTarget(out var first);
        Assert.Fail($"{kept.Count} of {count} objects of the unloaded city are still in memory (" +
            string.Join(", ", kept.GroupBy(w => w.Name).OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Key} ×{g.Count()}")) +
            $"); \"{kept[0].Name}\" is held by {RetentionPath.To(first!, ("world", world))}");
    }

    /// <summary>
    /// Not inlined, so the strong references used by the query end with this frame. Names are
    /// stored beside the weak references to label survivors in the failure message.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<(WeakReference<GameObject> Reference, string Name)> WeakObjectsOf(Scene scene, out int count)
    {
        var list = world.AllObjects.Where(go => go.Scene == scene).Select(go => (new WeakReference<GameObject>(go), go.Name)).ToList();
        count = list.Count;
        return list;
    }

    /// <summary>
    /// Not inlined, because the local holding the old scene must be off the stack before the test
    /// collects.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Restart()
    {
        var before = world.Scenes.ActiveScene;
        (world.FindObjectOfType<GameMenu>() ?? throw new InvalidOperationException("the city has no game menu")).OnRestart();
        PlayNewLevel(before, seconds: 2);
    }

    private void PlayNewLevel(Scene? previous, int seconds)
    {
        // Old and new city share a scene name, so a restart is recognised by the scene object
        // changing as well. The wait ends after 600 ticks, ten seconds of game time, and the
        // asserts below then report a scene that never came. A null previous waits for the name
        // alone.
        for (int i = 0; i < 600 && (world.Scenes.ActiveScene == previous || world.Scenes.ActiveScene.Name != Level1Scene.Name); i++) world.Tick(1.0 / 60.0);
        Assert.Equal(Level1Scene.Name, world.Scenes.ActiveScene.Name);
        Assert.NotSame(previous, world.Scenes.ActiveScene);
        for (int i = 0; i < seconds * 60; i++) world.Tick(1.0 / 60.0);
    }
}
