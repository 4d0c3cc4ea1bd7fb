using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.City.People;

/// <summary>
/// A protected person: arrives with bodyguards around him, and whenever the hero comes too near he
/// sends them all at the hero and hurries off, straight away from him where the ground allows.
/// </summary>
public sealed class AIPresidentController : Behaviour, IStateHashed
{
    public const int GuardSpread = 5;

    public AIPresidentController(NpcKind kind) => Kind = kind;

    /// <summary>The designer's values of this kind of person: his guards' kind and number, how near the hero may come.</summary>
    public NpcKind Kind { get; set; }

    public Transform? mainHero;
    public readonly List<AICharacter> defenders = [];
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public Template? defenderTemplate => Kind.Guard is null ? null : NpcTemplates.Find(Kind.Guard);
    public int numberOfDefenders => Kind.Guards;
    public float scareDistance => Kind.ScareDistance;
    #pragma warning restore IDE1006
    public float interval = 1f;
    public float t1;
    public float speed = 0.3f;
    public Vector3 target_pos;
    [NotHashed("a tuning value")]
    public float new_target_dist = 25f;
    public ThirdPersonCharacter? character;

    private Rigidbody? ownBody;

    /// <summary>Its part of the state hash: whom he flees, where he heads, his clock and pace, how many guard him.</summary>
    public void HashState(StateHasher hash) =>
        hash.Add(Enabled).AddTarget(mainHero).Add(target_pos).Add(t1).Add(interval)
            .Add(speed).Add(scareDistance).Add(defenders.Count);

    protected override void Start()
    {
        character = GetComponent<ThirdPersonCharacter>();
        ownBody = GetComponent<Rigidbody>();
        var random = PeopleRandom.Of(World);
        speed = 0.3f;
        target_pos = Vector3.Zero;
        t1 = interval * random.Value;
        mainHero = HeroTransform();
        if (defenderTemplate is not { } guards) return;
        for (int i = 0; i < numberOfDefenders; i++)
        {
            int a, b;
            // Never on the boss's own spot: the two bodies would start inside each other.
            do
            {
                a = random.Range(-GuardSpread, GuardSpread);
                b = random.Range(-GuardSpread, GuardSpread);
            } while (a == 0 && b == 0);
            var at = StandingSpot.Near(PhysicsSystem.Of(World), Transform.Position + new Vector3(a, 0f, b));
            var guard = World.Instantiate(guards, at, Quaternion.Identity);
            if (guard.GetComponent<AICharacter>() is { } ai) defenders.Add(ai);
        }
    }

    /// <summary>
    /// A missing or dead target becomes Vector3.Zero, which cancels the walk.
    /// </summary>
    public void SetTarget(Transform? target) => target_pos = target.IsAlive() ? target.Position : Vector3.Zero;

    public void SetTarget(Vector3 point) => target_pos = point;

    protected override void FixedUpdate()
    {
        var c = character;
        if (!c.IsAlive()) return;
        if (target_pos != Vector3.Zero)
        {
            var v = (target_pos - Transform.Position) with { Y = 0f };
            var dir = MathX.SafeNormalize(v);
            // With speed 0.3 the input is 0.9 long, dropping to 0.45 within 1.5 m of the point,
            // measured flat.
            c.Move(v.Length() < 1.5f ? dir * speed * 1.5f : dir * speed * 3f, false, false);
        }
        else
        {
            c.Move(Vector3.Zero, false, false);
        }
        t1 += Time.FixedDeltaTime;
        if (t1 < interval) return;
        t1 = 0f;
        // Arrival is handled before the scare check, so a hero still near starts the next flight
        // in this same pass.
        if (target_pos != Vector3.Zero && Vector3.Distance(Transform.Position, target_pos) < 1f) target_pos = Vector3.Zero;
        if (!mainHero.IsAlive()) mainHero = HeroTransform();
        // While a destination is set the hero is ignored, and the guards get no new order until it
        // is cleared.
        if (target_pos != Vector3.Zero || !mainHero.IsAlive()) return;
        if (Vector3.Distance(mainHero.Position, Transform.Position) >= scareDistance) return;
        foreach (var guard in defenders)
        {
            // Dead guards stay in the list and are passed over here.
            if (!guard.IsAlive()) continue;
            guard.attackTarget = mainHero;
            guard.ChangeState(AICharacterState.Attack);
        }
        var away = (Transform.Position - mainHero.Position) with { Y = 0f };
        target_pos = PeopleQueries.WayPointWithRetries(Transform.Position, away, new_target_dist, ownBody, PeopleRandom.Of(World));
    }

    private static Transform? HeroTransform() => CharParameters.inst.IsAlive() ? CharParameters.inst.Transform : null;
}
