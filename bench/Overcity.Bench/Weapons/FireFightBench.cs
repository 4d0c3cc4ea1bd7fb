using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Storage;
using Overcity.Game.City.People;
using Overcity.Game.Hero.Weapons;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Bench.Weapons;

/// <summary>
/// What a fire fight costs: the hero with the automatic, ten dummies in front of him, two fires burning
/// among them and a blast every 2 s, against the same scene standing still (hero armed, nobody
/// fighting). One frame per fixed step; reports ms per step of each and the difference, and bytes
/// allocated per step once the pools are warm. Options: --warmup N, --steps N, --alloc-types (what the bytes are, sampled by the runtime about every 100 KB),
/// --alloc-steps (every step that allocated more than 100 B; the hero's parameters save every 3 s).
/// </summary>
public static class FireFightBench
{
    private const float Step = 0.02f;

    public static void Run(string[] args)
    {
        int warmup = Option(args, "--warmup", 600);
        int steps = Option(args, "--steps", 3000);
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var sampler = args.Contains("--alloc-types") ? new Overcity.Bench.Hero.AllocationSampler() : null;
            bool listSteps = args.Contains("--alloc-steps");
            var still = Measure(fight: false, warmup, steps, null, listSteps);
            var fight = Measure(fight: true, warmup, steps, sampler, listSteps);
            if (sampler is not null)
                foreach (var (type, samples) in sampler.Samples().Take(12)) Console.WriteLine($"  allocated: {type} x{samples}");
            Console.WriteLine($"standing still: {still.Ms:F3} ms/step (p95 {still.P95:F3}), {still.Bytes:F1} B/step");
            Console.WriteLine($"fire fight:     {fight.Ms:F3} ms/step (p95 {fight.P95:F3}), {fight.Bytes:F1} B/step, worst step {fight.WorstBytes} B");
            Console.WriteLine($"  {fight.Shots} shots, {fight.Blasts} blasts, {fight.FireSteps} fire steps, {fight.Hurt:F0} damage dealt");
            Console.WriteLine($"added by the fight: {fight.Ms - still.Ms:F3} ms per fixed step");
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    private readonly record struct Result(double Ms, double P95, double Bytes, long WorstBytes, int Shots, int Blasts, int FireSteps, float Hurt);

    private static Result Measure(bool fight, int warmup, int steps, Overcity.Bench.Hero.AllocationSampler? sampler, bool listSteps)
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-firefight-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(folder);
        try
        {
            using var world = new World(17);
            WeaponTemplates.RegisterAll(WeaponRecord.BuiltIn);
            ThirdPersonCharacter? hero = null;
            var dummies = new List<CharLife>();
            world.Scenes.Register(SceneDefinition.FromAction("FireFight", _ =>
            {
                var ground = new GameObject("Ground") { Layer = Layers.Define(ThirdPersonCharacter.GroundLayerName) };
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
                var backstop = new GameObject("Backstop") { Layer = ground.Layer };
                backstop.Transform.Position = new Vector3(0, 2, 40);
                backstop.AddComponent(new BoxCollider { Size = new Vector3(40, 4, 1) });
                // Every game scene has its people's event hub (without one each hit would search the scene for it).
                new GameObject("NPC Event Master").AddComponent<Overcity.Game.Hero.NPCEventMaster>();
                var w = World.Current;
                var h = w.Instantiate(CharacterTemplates.Hero, Vector3.Zero, Quaternion.Identity);
                hero = h.GetComponent<ThirdPersonCharacter>();
                for (int i = 0; i < 10; i++)
                {
                    var at = new Vector3(-6f + (i % 5) * 3f, 0f, 12f + (i / 5) * 6f);
                    var d = w.Instantiate(CharacterTemplates.Walker((ulong)(30 + i), maxHealth: 1e9f), at, Rotation.Euler(0f, 180f, 0f));
                    dummies.Add(d.GetComponent<CharLife>()!);
                }
            }));
            world.Scenes.LoadScene("FireFight");
            for (int i = 0; i < 3; i++) world.Tick(Step);
            // The bench drives the hero: his player controls go off once he has woken as the hero.
            hero!.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
            hero.GetComponent<HeroWeaponControls>()!.Enabled = false;
            var p = CharParameters.inst!;
            p.inventarAk47 = 1;
            p.inventarPatronsVintovka = 100_000_000;
            world.Tick(Step);
            hero!.SetCurrentWeapon(WeaponAsset.Instance.GetWeapon(Weapon.WeaponID.automatic));
            var gun = (RangedWeapon)hero.currentWeapon!;
            gun.aimPoint = new Vector3(0f, 1.2f, 12f);
            if (fight)
            {
                foreach (var at in new[] { new Vector3(-3f, 0f, 12f), new Vector3(3f, 0f, 18f) })
                {
                    var fire = world.Instantiate(WeaponTemplates.FireTemplate!, at, Quaternion.Identity).GetComponent<Fire>()!;
                    fire.lifeTime = 1e9f;
                }
                hero.Attake();
            }
            var pool = ObjectPool.For(world);
            int blasts = 0;
            var times = new double[steps];
            long bytes = 0, worst = 0;
            var watch = new Stopwatch();
            for (int i = 0; i < warmup + steps; i++)
            {
                bool blast = fight && i % 100 == 50;
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                if (blast)
                {
                    // The blast goes off in turn round the dummies, a fresh spot each time.
                    var d = dummies[blasts % dummies.Count].Transform.Position;
                    pool.Spawn(WeaponTemplates.Explosion!, d + new Vector3(1.5f, 0f, 0f));
                    blasts++;
                }
                world.Tick(Step);
                watch.Stop();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (sampler is not null) sampler.Recording = i >= warmup;
                if (i >= warmup && used > 100 && listSteps) Console.WriteLine($"step {i} (mod 100: {i % 100}) allocated {used} B");
                if (i < warmup) continue;
                times[i - warmup] = watch.Elapsed.TotalMilliseconds;
                bytes += used;
                worst = Math.Max(worst, used);
            }
            Array.Sort(times);
            float hurt = 0f;
            foreach (var d in dummies) hurt += d.maxHealth - d.currentHealth;
            int fireSteps = fight ? steps * 2 : 0;
            return new Result(times.Average(), times[(int)(steps * 0.95)], bytes / (double)steps, worst, gun.ShotCount, blasts, fireSteps, hurt);
        }
        finally
        {
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }
}
