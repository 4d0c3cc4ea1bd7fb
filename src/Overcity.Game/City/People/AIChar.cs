using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Weapons;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.City.People;

/// <summary>
/// A street fighter: it strolls about until fighting breaks out nearby (or it is hit), then closes in
/// on the nearest character and strikes in rhythm, or creeps up and fires. Once fighting it never
/// calms down. Its decisions come once per <see cref="interval"/>; it steers every physics step.
/// </summary>
public sealed class AIChar : Behaviour, IHasAttackTarget, IFightsBack, IStateHashed
{
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public const float pauseBetweenAtacke = 3f;
    #pragma warning restore IDE1006

    public const float TargetSearchRadius = 100f;
    public const float ContagionRadius = 50f;
    public const float LowStamina = SpentStamina.Low;

    public AIChar(NpcKind kind) => Kind = kind;

    /// <summary>The designer's values of this kind of person, read where each is used.</summary>
    public NpcKind Kind { get; set; }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>The kind carries a gun: it creeps up and fires instead of closing in to strike.</summary>
    public bool rangedWeapon => Kind.Gun;
    /// <summary>The gun's range: inside it the fighter creeps and fires.</summary>
    public float stopDistance { get => Kind.StopDistance; set => Kind = Kind with { StopDistance = value }; }
    #pragma warning restore IDE1006
    public float interval = 1f;
    public float t1;
    public float speed = 0.3f;
    public Vector3 target_pos;
    [NotHashed("a tuning value")]
    public float new_target_dist = 25f;
    public bool fighting_mode_ai;
    public Transform? target_for_attake;
    /// <summary>
    /// Rhythm of the melee fighter in seconds: above zero it strikes, at zero or below it pauses.
    /// FightingTick moves it by interval.
    /// </summary>
    public float timeBetweenAtacke = 3f;
    public ThirdPersonCharacter? character;

    private Rigidbody? ownBody;

    public bool Fighting_mode_ai => fighting_mode_ai;

    /// <summary>Its part of the state hash: whom it fights and where it heads, its clock, pace and gun.</summary>
    public void HashState(StateHasher hash) =>
        hash.Add(Enabled).Add(fighting_mode_ai).AddTarget(target_for_attake).Add(target_pos)
            .Add(t1).Add(interval).Add(speed).Add(timeBetweenAtacke).Add(rangedWeapon).Add(stopDistance);

    /// <summary>Whom it fights, as the heads-up display's hints ask.</summary>
    GameObject? IHasAttackTarget.target_for_attake => target_for_attake.IsAlive() ? target_for_attake.GameObject : null;

    [NotHashed("the mode it was made in, set once; a pooled fighter returns to it")]
    private bool startsFighting;

    protected override void Awake()
    {
        // A random phase keeps people made together from all deciding on the same physics step.
        t1 = interval * PeopleRandom.Of(World).Value;
        startsFighting = fighting_mode_ai;
    }

    protected override void Start()
    {
        character = GetComponent<ThirdPersonCharacter>();
        ownBody = GetComponent<Rigidbody>();
    }

    public void SetAttakedTarged(Transform? target)
    {
        target_for_attake = target;
        StartFighting();
    }

    public void FigthingOn() => StartFighting();

    /// <summary>
    /// This lasts in peaceful mode, since a fighter's target_pos is overwritten from
    /// target_for_attake on each step. A dead or missing target clears the destination, and the
    /// next peaceful tick looks for a way point.
    /// </summary>
    public void SetTarget(Transform? target) => target_pos = target.IsAlive() ? target.Position : Vector3.Zero;

    public void SetTarget(Vector3 point) => target_pos = point;

    /// <summary>A street fighter that is hit fights back.</summary>
    public void FightBack()
    {
        fighting_mode_ai = true;
        t1 = interval * World.Random.Simulation.Value;
        speed = 1f;
    }

    /// <summary>Peaceful again, as made (a pooled person reused).</summary>
    public void ResetForReuse()
    {
        fighting_mode_ai = startsFighting;
        target_for_attake = null;
        target_pos = Vector3.Zero;
        speed = startsFighting ? 1f : 0.3f;
        timeBetweenAtacke = pauseBetweenAtacke;
        t1 = interval * PeopleRandom.Of(World).Value;
    }

    private void StartFighting()
    {
        fighting_mode_ai = true;
        speed = 1f;
        t1 = interval * PeopleRandom.Of(World).Value;
    }

    protected override void FixedUpdate()
    {
        var c = character;
        if (!c.IsAlive()) return;
        if (SpentStamina.RestIfSpent(c)) return;
        if (fighting_mode_ai)
        {
            // A target whose body is missing or switched off is dropped like a dead one, so the
            // next fighting tick searches again.
            if (target_for_attake is not null && (!target_for_attake.IsAlive() || target_for_attake.GetComponent<Rigidbody>() is not { Enabled: true }))
                target_for_attake = null;
            // Copied on each step, so a moving target is followed between decisions too.
            target_pos = target_for_attake is not null ? target_for_attake.Position : Vector3.Zero;
        }
        Steer(c);
        Aim(c);
        t1 += Time.FixedDeltaTime;
        if (t1 < interval) return;
        t1 = 0f;
        if (fighting_mode_ai) FightingTick(c);
        else PeacefulTick();
    }

    private void Steer(ThirdPersonCharacter c)
    {
        if (target_pos == Vector3.Zero)
        {
            c.Move(Vector3.Zero, false, false);
            return;
        }
        var v = (target_pos - Transform.Position) with { Y = 0f };
        float m = v.Length();
        var dir = MathX.SafeNormalize(v);
        // Melee halves its command inside 1 m. A gunman inside stopDistance uses the undivided
        // offset, so his command shrinks as he nears: at speed 1, 2 m away gives 0.5 and 1 m gives
        // 0.25.
        if (!rangedWeapon) c.Move(m < 1f ? dir * speed / 2f : dir * speed, false, false);
        else c.Move(m < stopDistance ? v * speed * 0.25f : dir * speed, false, false);
    }

    /// <summary>A gun that can be aimed is held on the target's chest, or let go of aiming without a target.</summary>
    private void Aim(ThirdPersonCharacter c)
    {
        if (!rangedWeapon || c.currentWeapon is not RangedWeapon gun) return;
        gun.aimPoint = target_for_attake is not null ? target_for_attake.Position + Vector3.UnitY * ChestHeight : null;
    }

    public const float ChestHeight = 1.2f;

    /// <summary>
    /// Height is left out, as in Steer, so a slope does not put a target out of reach.
    /// </summary>
    private float FlatDistanceTo(Vector3 p) => new Vector2(p.X - Transform.Position.X, p.Z - Transform.Position.Z).Length();

    private void FightingTick(ThirdPersonCharacter c)
    {
        var target = target_for_attake;
        bool targetReady = target is not null;
        // Without a destination the distance is infinite, which fails both reach tests.
        float distance = target_pos == Vector3.Zero ? float.PositiveInfinity : FlatDistanceTo(target_pos);
        if (rangedWeapon)
        {
            if (targetReady && distance < stopDistance)
            {
                // Alternates between ticks: a weapon already shooting is let go, one at rest is
                // fired.
                if (c.currentWeapon is { shooting: true }) c.StopAttake();
                else c.Attake();
            }
        }
        else if (distance >= 1f || !targetReady)
        {
            c.Attake(0);
            // Out of reach the timer grows: two such ticks take 3 to 5 at an interval of 1, and
            // five striking ticks follow on arrival.
            timeBetweenAtacke += interval;
        }
        else if (timeBetweenAtacke > 0f)
        {
            c.Attake(1);
            timeBetweenAtacke -= interval;
            // With an interval of 1, striking ticks take the timer 3, 2, 1 and then to -3. Four
            // resting ticks follow, through -2, -1 and 0, until it passes zero and is set back to
            // 3.
            if (timeBetweenAtacke <= 0f) timeBetweenAtacke = -pauseBetweenAtacke;
        }
        else
        {
            c.Attake(0);
            timeBetweenAtacke += interval;
            if (timeBetweenAtacke > 0f) timeBetweenAtacke = pauseBetweenAtacke;
        }
        // Searched for last, so a target found now is approached from the next step and struck at
        // the next tick at the earliest.
        if (target is null) target_for_attake = NearestCharacter();
    }

    /// <summary>The nearest living character with a body, whoever it is (fractions do not count here).</summary>
    private Transform? NearestCharacter()
    {
        var found = PeopleQueries.Buffer;
        // Just the first n entries belong to this query. FightingNearby reads the same Buffer, so
        // finish with the results before starting another search.
        int n = PeopleQueries.Around(Transform.Position, TargetSearchRadius, found);
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        var self = Transform.Root;
        for (int i = 0; i < n; i++)
        {
            // Compared by root, so a hit on any part of a person counts as that person and its own
            // parts are skipped.
            var root = found[i].Transform.Root;
            if (root == self || !PeopleQueries.IsFightable(root.GameObject, out _)) continue;
            float d = Vector3.Distance(root.Position, Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = root;
            }
        }
        return best;
    }

    private void PeacefulTick()
    {
        // Fighting spreads from person to person: one active fighter within ContagionRadius is
        // enough. The target itself is left to the first fighting tick.
        if (FightingNearby())
        {
            FigthingOn();
            return;
        }
        // Arrival clears the point before the check below, so a new one is looked for in the same
        // tick.
        if (target_pos != Vector3.Zero && Vector3.Distance(Transform.Position, target_pos) < 1f) target_pos = Vector3.Zero;
        if (target_pos == Vector3.Zero)
            target_pos = PeopleQueries.WayPointWithRetries(Transform.Position, Transform.Forward, new_target_dist, ownBody, PeopleRandom.Of(World));
    }

    private bool FightingNearby()
    {
        var found = PeopleQueries.Buffer;
        int n = PeopleQueries.Around(Transform.Position, ContagionRadius, found);
        var self = Transform.Root;
        for (int i = 0; i < n; i++)
        {
            var root = found[i].Transform.Root;
            if (root == self) continue;
            // A brain that is switched off is not fighting (a passer-by's spare one).
            if (root.GameObject.GetComponent<AIChar>() is { Enabled: true, fighting_mode_ai: true }) return true;
        }
        return false;
    }
}
