using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;
using Overcity.Game.Ui.Hud;

namespace Overcity.Game.Ui.Menus;

/// <summary>
/// The figures of one run, for the result panel: how long it lasted, how many people the hero knocked
/// down (each fall of someone he hit counts) and how far he went, on foot, in the air or at the wheel.
/// Watches only; changes nothing in the game.
/// </summary>
public sealed class RunFigures : Behaviour
{
    /// <summary>A jump farther than this in one frame is a teleport (a respawn, a scene change), not travel.</summary>
    public const float MaxStepPerFrame = 60f;

    private readonly HashSet<CharLife> hitByHero = [];
    private readonly List<CharLife> down = [];
    private NPCEventMaster? hub;
    private double startedAt;
    private Vector3? last;
    private bool stopped;
    private double endedAt;

    public float Seconds => (float)((stopped ? endedAt : World.Clock.Time) - startedAt);
    public int KnockedDown { get; private set; }
    public float Metres { get; private set; }

    protected override void Start() => startedAt = World.Clock.Time;

    /// <summary>Holds the figures where they stand (the run ended).</summary>
    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        endedAt = World.Clock.Time;
    }

    protected override void OnDisable()
    {
        if (hub is not null) hub.OnNPCDamaged -= Damaged;
        hub = null;
    }

    private void Damaged(CharLife life, GameObject? source)
    {
        if (source is null || stopped) return;
        var hero = HeroLookup.Control(World);
        if (hero is null) return;
        var root = source.Transform.Root;
        bool byHero = root == hero.Transform.Root;
        // The hero's car is his too.
        if (!byHero && CarEnterBtn.inst is { inCar: true, target: { } car } && root == car.Root) byHero = true;
        if (byHero && life != hero.GetComponent<CharLife>()) hitByHero.Add(life);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(hub, NPCEventMaster.Instance))
        {
            if (hub is not null) hub.OnNPCDamaged -= Damaged;
            hub = NPCEventMaster.Instance;
            if (hub is not null) hub.OnNPCDamaged += Damaged;
        }
        if (stopped) return;
        CountFalls();
        Travel();
    }

    private void CountFalls()
    {
        if (hitByHero.Count == 0) return;
        down.Clear();
        foreach (var life in hitByHero)
            if (!life.IsAlive() || life.IsDead || life.GetComponent<RagdollHelper>() is { ragdolled: true }) down.Add(life);
        foreach (var life in down)
        {
            hitByHero.Remove(life);
            KnockedDown++;
        }
    }

    private void Travel()
    {
        // On foot the hero; at the wheel his car (his body is put away meanwhile).
        Vector3? at = CarEnterBtn.inst is { inCar: true, target: { } car } && car.IsAlive() ? car.Position
            : HeroLookup.Control(World)?.Transform.Position;
        if (at is not { } p) return;
        if (last is { } q)
        {
            float step = Vector3.Distance(p, q);
            if (step < MaxStepPerFrame) Metres += step;
        }
        last = p;
    }

    public static string Clock(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    public static string Distance(float metres) => metres >= 1000f
        ? string.Create(CultureInfo.InvariantCulture, $"{metres / 1000f:0.0} km")
        : string.Create(CultureInfo.InvariantCulture, $"{(int)metres} m");
}
