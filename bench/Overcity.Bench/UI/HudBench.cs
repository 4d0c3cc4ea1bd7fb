using System.Diagnostics;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.City.People;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Bench.UI;

/// <summary>
/// What the HUD costs a frame: the same small level (a hero on a ground slab, twelve bodies with pooled
/// health bars, the game menu) once with the HUD and once without, at 1280×720, 60 frames a second.
/// The hero loses a little health every half second and the people take hits in turn, so bars, bar
/// pulses and texts really change. Reports µs per frame of each and their difference, and bytes
/// allocated per frame in the HUD world after warm-up.
/// </summary>
public static class HudBench
{
    public static void Run(int warmup = 600, int frames = 6000)
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-hudbench-" + Guid.NewGuid().ToString("N"));
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        PrefStore.Open(folder);
        Screen.SetSize(1280, 720);
        try
        {
            // Alternate and keep the best of three, so a stall of the machine does not count against either.
            (double Us, double Bytes) without = (double.MaxValue, 0), with = (double.MaxValue, 0);
            for (int round = 0; round < 3; round++)
            {
                var a = Measure(withHud: false, warmup, frames);
                var b = Measure(withHud: true, warmup, frames);
                if (a.Us < without.Us) without = a;
                if (b.Us < with.Us) with = b;
            }
            Console.WriteLine($"hud: level without HUD {without.Us:0.0} µs/frame, with HUD {with.Us:0.0} µs/frame");
            Console.WriteLine($"hud: the HUD adds {with.Us - without.Us:0.0} µs/frame (goal ≤ 300); {with.Bytes:0.0} bytes allocated/frame with it ({without.Bytes:0.0} without)");
        }
        finally
        {
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static (double Us, double Bytes) Measure(bool withHud, int warmup, int frames)
    {
        using var world = new World(5);
        world.Scenes.Register(SceneDefinition.FromAction("Bench", _ =>
        {
            UiSystem.For(world).UseRenderer = false;
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(200, 1, 200) });
            new GameObject("NPC Event Master").AddComponent<NPCEventMaster>();
            var ui = new GameObject("Interface");
            UiBuilder.Canvas(ui, -100);
            ui.AddComponent<UIManager>();
            GameMenuScreens.Create(world, withHud ? null : _ => { });
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent(new Camera());
            cam.Transform.Position = new Vector3(0, 3, -8);
            world.Instantiate(CharacterTemplates.Hero, Vector3.Zero, Quaternion.Identity);
            // Bare bodies with a life: the bars' cost without twelve walking controllers around it.
            for (int i = 0; i < 12; i++)
            {
                var person = new GameObject("Person " + i);
                person.Transform.Position = new Vector3(-12 + 2 * i, 0, 6);
                person.AddComponent(new CharLife { maxHealth = 100f, currentHealth = 100f });
            }
        }));
        world.Scenes.LoadScene("Bench");
        world.Tick(1.0 / 60);
        var people = world.FindObjectsOfType<CharLife>().Where(l => !l.isPlayer).ToArray();
        var hub = NPCEventMaster.Instance!;
        foreach (var p in people) hub.RaiseSpawned(p);
        var hero = world.FindObjectsOfType<ThirdPersonUserControl>().Single().GetComponent<CharLife>()!;

        void Frame(int i)
        {
            if (i % 30 == 0)
            {
                // Down to a quarter (the bar pulses), then back up.
                if (hero.currentHealth < hero.maxHealth * 0.25f) hero.RestoreHealth();
                else hero.TakeDamage(hero.maxHealth * 0.05f);
                var p = people[(i / 30) % people.Length];
                if (p.currentHealth < 30f) p.RestoreHealth();
                p.TakeDamage(5f);
            }
            world.Tick(1.0 / 60);
        }

        for (int i = 0; i < warmup; i++) Frame(i);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(warmup + i);
        double us = watch.Elapsed.TotalMicroseconds / frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return (us, bytes);
    }
}
