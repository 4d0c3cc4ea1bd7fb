using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>
/// Counts the city's people once a minute of game time and when the run ends, as one log line: how many
/// are near the camera, fighting, limp, dead, and stuck inside scenery (a body whose middle is inside a
/// solid that is not the ground), and the managed memory in use. Long unattended runs read it.
/// </summary>
public sealed class PeopleCensus : Behaviour
{
    public const string Prefix = "[People] ";
    public float every = 60f;

    public float nearRadius = 80f;

    private float timer;
    private readonly List<CharLife> lives = new(256);
    private static readonly Collider[] Inside = ScratchBuffers.Of(new Collider[16]);

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < every) return;
        timer = 0f;
        Report();
    }

    protected override void OnApplicationQuit() => Report();

    /// <summary>One census.</summary>
    public readonly record struct Tally(int Near, int PassersBy, int Fighting, int Limp, int Dead, int Stuck, int Total);

    public void Report()
    {
        var t = Count();
        long memory = GC.GetTotalMemory(false) / (1024 * 1024);
        var hero = CharParameters.inst.IsAlive() ? CharParameters.inst.Transform.Position : Vector3.Zero;
        Log.Info($"{Prefix}t={Time.GameTime:0} s, hero at ({hero.X:0}, {hero.Z:0}): {t.Near} near the camera ({t.PassersBy} passers-by, {t.Total} in all), "
            + $"{t.Fighting} fighting, {t.Limp} limp, {t.Dead} dead, {t.Stuck} stuck in scenery, {memory} MB in use");
    }

    public Tally Count()
    {
        var camera = Camera.Main;
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        World.FindObjectsOfType(lives);
        int near = 0, passersBy = 0, fighting = 0, limp = 0, dead = 0, stuck = 0, total = 0;
        foreach (var life in lives)
        {
            if (life.isPlayer || !life.GameObject.ActiveInHierarchy) continue;
            total++;
            var at = life.Transform.Position;
            if (camera is not null && Vector3.Distance(at, eye) <= nearRadius) near++;
            if (life.IsDead)
            {
                dead++;
                continue;
            }
            if (life.GetComponent<AICharacter>() is { Enabled: true, fraction: NPCFraction.StandartNPC }) passersBy++;
            if (life.GetComponent<RagdollHelper>() is { ragdolled: true }) limp++;
            else if (StuckInScenery(at)) stuck++;
            if (life.GetComponent<AIChar>() is { Enabled: true, fighting_mode_ai: true }
                || life.GetComponent<AICharacter>() is { Enabled: true, currentState: AICharacterState.Attack }) fighting++;
        }
        return new Tally(near, passersBy, fighting, limp, dead, stuck, total);
    }

    /// <summary>A standing person whose waist is inside a static solid other than the walkable ground.</summary>
    private static bool StuckInScenery(Vector3 feet)
    {
        int n = Physics.Current.OverlapSphereNonAlloc(feet + Vector3.UnitY * 1f, 0.1f, Inside, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = Inside[i];
            if (c.AttachedRigidbody is null && !WayPointSearch.IsTerrain(c.Transform)) return true;
        }
        return false;
    }
}
