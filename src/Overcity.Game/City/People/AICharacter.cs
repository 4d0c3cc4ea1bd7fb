/*
 * Runs one person on foot as a state machine. Each physics step acts on currentState alone, and
 * the actions share attackTarget, followTarget and followPoint as their goals and steer the
 * controller through MoveTowards. Callers give orders through the commands, which fill in those
 * goals before they switch state, and the damage and car-button handlers react through the same
 * commands. Some actions also switch state themselves, for instance when an attack target is gone
 * or the hero has left his car. Awake finds the person's own components, and Start then subscribes
 * to the hub and the button until OnDestroy.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Weapons;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.City.People;

/// <summary>
/// The behaviour of a person on foot: wandering, following, fighting, fleeing and pulling the hero out
/// of his car. Each physics step runs the action of the current state and hands the controller a
/// movement command (and blows or shots); quests and leaders steer it with the commands, and it reacts
/// to the injuries it hears of through the event hub.
/// </summary>
public sealed class AICharacter : Behaviour, IStateHashed
{
    /// <summary>
    /// Speeds here are lengths of the movement command: MoveTowards scales a unit direction by
    /// them, so this one gives a command 0.2 long.
    /// </summary>
    public const float SlowApproach = 0.2f;
    public const float LowStamina = SpentStamina.Low;
    public const float WayPointReach = 10f;
    public const float ArriveDistance = 1f;
    public const float CarReachDistance = 3f;
    public const float CarTooFastSpeed = 5f;
    public const float FleeChance = 0.1f;

    public AICharacter(NpcKind kind) => Kind = kind;

    /// <summary>The designer's values of this kind of person, read where each is used.</summary>
    public NpcKind Kind { get; set; }

    public AICharacterState currentState;
    /// <summary>
    /// Where AttackStep and EscapeStep return once their target is gone or far enough away.
    /// </summary>
    public AICharacterState previousState;
    public ThirdPersonCharacter? tpc;
    public CharLife? charLife;
    public RagdollHelper? ragdoll;
    /// <summary>
    /// Seconds gathered towards the next blow. It grows only in AttackStep, stops once it reaches
    /// attackDelay and drops to zero with each blow or shot, so time spent running up to the target
    /// counts.
    /// </summary>
    public float attackTimer;
    /// <summary>
    /// The last distance measured, height included. What it refers to changes with the state: the
    /// attack target, the car, the one fled from, or the source of an injury just heard of.
    /// </summary>
    public float distanceToTarget;

    // The kind's values under the names the brain's rules use.
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public AICharacterState startingState => Kind.StartingState;
    public NPCFraction fraction => Kind.Fraction;
    /// <summary>Movement command lengths that run and walk at the kind's paces.</summary>
    public float runSpeed => Kind.Person.RunCommand;
    public float walkSpeed => Kind.Person.WalkCommand;
    /// <summary>
    /// Setting it swaps in a changed copy of Kind, so other people built from the same kind keep
    /// their own radius.
    /// </summary>
    public float visionRadius { get => Kind.VisionRadius; set => Kind = Kind with { VisionRadius = value }; }
    public float attackDelay => Kind.AttackDelay;
    public float meleeAttackDistance => Kind.MeleeAttackDistance;
    public float rangeAttackDistance => Kind.RangeAttackDistance;
    public float escapeDistance => Kind.EscapeDistance;
    #pragma warning restore IDE1006
    public Transform? attackTarget;
    public Transform? followTarget;
    /// <summary>
    /// Vector3.Zero stands for "no point chosen": wandering then draws a new direction, and
    /// commands reset the point this way to drop an old route.
    /// </summary>
    public Vector3 followPoint;
    public Transform? tform;
    public List<Transform> patrolPoints = [];
    /// <summary>
    /// Seconds spent beside the car without a break; straying beyond CarReachDistance starts the
    /// count again.
    /// </summary>
    public float getoutTimer;
    public float getoutDelay = 3f;

    /// <summary>The car the hero sits in, while this person goes to pull him out.</summary>
    private IPeopleCar? followCar;
    private NPCEventMaster? hub;
    private IHeroCarButton? carButton;
    private Rigidbody? ownBody;

    public AICharacterState CurrentState => currentState;
    /// <summary>Whether it is after the hero's car.</summary>
    internal bool ChasesCar => followCar is not null;

    /// <summary>Its part of the state hash: state, side, targets, timers, the kind's paces and reaches, and the patrol.</summary>
    public void HashState(StateHasher hash)
    {
        hash.Add(Enabled).Add((int)currentState).Add((int)previousState).Add((int)startingState).Add((int)fraction)
            .AddTarget(attackTarget).AddTarget(followTarget).Add(followPoint).Add(ChasesCar)
            .Add(attackTimer).Add(attackDelay).Add(getoutTimer).Add(getoutDelay).Add(distanceToTarget)
            .Add(walkSpeed).Add(runSpeed).Add(visionRadius)
            .Add(meleeAttackDistance).Add(rangeAttackDistance).Add(escapeDistance);
        // The count goes in before the entries, so even an empty patrol adds a value to the hash.
        hash.Add(patrolPoints.Count);
        for (int i = 0; i < patrolPoints.Count; i++) hash.AddTarget(patrolPoints[i]);
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>
    /// The same test as in AttackStep: the delay may be just met, but stamina must be strictly
    /// above the limit.
    /// </summary>
    public bool canAttack => attackTimer >= attackDelay && tpc.IsAlive() && tpc.staminaParam > LowStamina;
    #pragma warning restore IDE1006

    public bool HasWeapon => tpc.IsAlive() && tpc.currentWeapon.IsAlive();
    /// <summary>
    /// A destroyed weapon is passed on as null, so it counts the same as carrying none. AttackStep
    /// and OnNPCDamaged choose between shooting and closing in by this.
    /// </summary>
    public bool RangedWeapon => tpc.IsAlive() && NpcWeapons.IsRanged(tpc.currentWeapon.IsAlive() ? tpc.currentWeapon : null);

    // --- life ----------------------------------------------------------------------------------------

    protected override void Awake()
    {
        currentState = startingState;
        tpc = GetComponent<ThirdPersonCharacter>();
        charLife = GetComponent<CharLife>();
        ragdoll = GetComponent<RagdollHelper>();
        ownBody = GetComponent<Rigidbody>();
        tform = Transform;
    }

    protected override void Start()
    {
        // The hub and the button are looked up once and kept, so that OnDestroy unsubscribes from
        // the same objects. The handlers stay attached while the component is disabled, and they
        // can still change its state then.
        hub = NPCEventMaster.Instance;
        if (hub is not null)
        {
            hub.OnNPCDamaged += OnNPCDamaged;
            hub.OnNPCDied += OnNPCDied;
        }
        carButton = PeopleCars.FindButton();
        if (carButton is not null)
        {
            carButton.OnGetInTheCar += OnHeroGotIn;
            carButton.OnGetOutTheCar += OnHeroGotOut;
        }
        // Awake has already set currentState, so this brings previousState level with it and the
        // first fallback has somewhere to go. It also replaces a state ordered between Awake and
        // Start, so commands belong after Start.
        ChangeState(startingState);
    }

    protected override void OnDestroy()
    {
        // A hub or button that died first is left alone; only a living one still needs the
        // handlers taken off.
        if (hub.IsAlive())
        {
            hub.OnNPCDamaged -= OnNPCDamaged;
            hub.OnNPCDied -= OnNPCDied;
        }
        if (carButton is not null && PeopleCars.IsAlive(carButton))
        {
            carButton.OnGetInTheCar -= OnHeroGotIn;
            carButton.OnGetOutTheCar -= OnHeroGotOut;
        }
    }

    // --- commands ------------------------------------------------------------------------------------

    public void Stop() => ChangeState(AICharacterState.None);

    public void Walk()
    {
        // Clearing the point makes the first wandering step draw a random direction instead of
        // finishing an earlier route.
        followPoint = Vector3.Zero;
        ChangeState(AICharacterState.Neutral);
    }

    public void Attack(Transform? target)
    {
        // A null or dead target is accepted: the next AttackStep finds nobody there and falls back
        // to previousState.
        attackTarget = target;
        ChangeState(AICharacterState.Attack);
    }

    public void Follow(Transform? target)
    {
        followPoint = Vector3.Zero;
        followTarget = target;
        ChangeState(AICharacterState.Follow);
    }

    public void Follow(Vector3 point)
    {
        followPoint = point;
        ChangeState(AICharacterState.Follow);
    }

    public void Patrol(IEnumerable<Transform> points)
    {
        followPoint = Vector3.Zero;
        // The points are copied into a new list, so later changes to the caller's collection do
        // not reach this person.
        patrolPoints = [.. points];
        ChangeState(AICharacterState.Patrol);
    }

    public void GetOutFromCar(IPeopleCar? car)
    {
        // The car is kept twice: followTarget gives the position to run to, followCar the speed
        // that decides whether the hero can be pulled out.
        followCar = car;
        followTarget = car?.Transform;
        ChangeState(AICharacterState.GetOutFromCar);
    }

    public void Escape(Transform? target)
    {
        followPoint = Vector3.Zero;
        attackTarget = target;
        ChangeState(AICharacterState.Escape);
    }

    /// <summary>Back to the state it was made in, with nothing to chase or follow (a pooled person reused).</summary>
    public void ResetForReuse()
    {
        // Both states are written directly, because ChangeState would carry the old state over
        // into previousState. startingState is read from Kind, so a reused person needs its new
        // Kind before this call.
        currentState = previousState = startingState;
        attackTarget = followTarget = null;
        followCar = null;
        followPoint = Vector3.Zero;
        attackTimer = getoutTimer = distanceToTarget = 0f;
    }

    /// <summary>The state to go back to follows the last state that differed from the new one.</summary>
    public void ChangeState(AICharacterState next)
    {
        // Whoever starts for the car starts waiting at it afresh.
        if (next == AICharacterState.GetOutFromCar && currentState != AICharacterState.GetOutFromCar) getoutTimer = 0f;
        // The comparison is with previousState, not currentState. Starting with both at Neutral,
        // an order to attack stores Neutral and sets Attack, and when the target dies AttackStep
        // goes back to Neutral. An order that matches the stored state leaves it as it is.
        if (next != previousState) previousState = currentState;
        currentState = next;
    }

    // --- the physics step ----------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        var c = tpc;
        // A dead body's controller is gone: there is nobody left to command.
        if (!c.IsAlive()) return;
        // A step spent resting ends here, so attackTimer and getoutTimer stand still during it and
        // no state action runs.
        if (SpentStamina.RestIfSpent(c)) return;
        float dt = Time.FixedDeltaTime;
        switch (currentState)
        {
            case AICharacterState.Neutral:
                Wander(walkSpeed);
                break;
            case AICharacterState.Follow:
                // The target's position is read afresh each step, so a moving leader is followed;
                // the fixed point serves only without a living target.
                MoveTowards(followTarget.IsAlive() ? followTarget.Position : followPoint, walkSpeed);
                break;
            case AICharacterState.Attack:
                AttackStep(dt);
                break;
            case AICharacterState.GetOutFromCar:
                GetOutFromCarStep(dt);
                break;
            case AICharacterState.Escape:
                EscapeStep();
                break;
        }
    }

    private void Wander(float speed)
    {
        // This comes first because it may fill in, replace or clear followPoint, which the lines
        // below then test.
        ChooseWayPoint();
        if (followPoint == Vector3.Zero)
        {
            // No way point this step: stand, and draw a fresh direction on the next.
            tpc!.Move(Vector3.Zero, false, false);
            return;
        }
        MoveTowards(followPoint, speed);
    }

    private void ChooseWayPoint()
    {
        var feet = Transform.Position;
        if (followPoint == Vector3.Zero)
        {
            // Dropping the height leaves a direction along the ground, which is then brought to
            // unit length for the search.
            var d = PeopleRandom.Of(World).InsideUnitSphere() with { Y = 0f };
            followPoint = WayPointSearch.Find(feet, MathX.SafeNormalize(d), WayPointReach, ownBody);
        }
        else if (Vector3.Distance(feet, followPoint) < ArriveDistance)
        {
            // On arrival the next leg continues the way the person faces. With a reach of 10 and
            // an arrival distance of 1, a new point is sought once less than 1 remains. If the
            // search yields zero, the person stands for this step and the next one draws a random
            // direction.
            var facing = MathX.SafeNormalize(Transform.Forward with { Y = 0f });
            followPoint = WayPointSearch.Find(feet, facing, WayPointReach, ownBody);
        }
    }

    private void AttackStep(float dt)
    {
        var target = attackTarget;
        if (!target.IsAlive())
        {
            // Set directly rather than through ChangeState, so previousState keeps its value and
            // getoutTimer is not restarted.
            currentState = previousState;
            return;
        }
        // The timer fills before the distance is looked at, so a long run-up leaves the first blow
        // ready on arrival. With a delay of 1 second and steps of 0.02, that takes about 50 steps.
        if (attackTimer < attackDelay) attackTimer += dt;
        var at = target.Position;
        distanceToTarget = Vector3.Distance(Transform.Position, at);
        var c = tpc!;
        // With too little stamina the timer stays full, so the blow follows as soon as stamina is
        // back above the limit.
        bool ready = attackTimer >= attackDelay && c.staminaParam > LowStamina;
        if (RangedWeapon)
        {
            if (distanceToTarget <= rangeAttackDistance)
            {
                MoveTowards(at, SlowApproach);
                if (ready)
                {
                    c.Attake();
                    attackTimer = 0f;
                }
            }
            else
            {
                // The attack is called off before running, so the gun is not kept firing while the
                // target is out of range.
                c.StopAttake();
                MoveTowards(at, runSpeed);
            }
            return;
        }
        if (distanceToTarget <= meleeAttackDistance)
        {
            MoveTowards(at, SlowApproach);
            if (ready)
            {
                c.Attake(1);
                attackTimer = 0f;
            }
            else
            {
                // Within reach, Attake(1) goes out for a single step and Attake(0) on the steps
                // after it, until the timer is full again.
                c.Attake(0);
            }
        }
        else
        {
            MoveTowards(at, runSpeed);
        }
    }

    private void GetOutFromCarStep(float dt)
    {
        var car = followTarget;
        if (!car.IsAlive()) return;
        distanceToTarget = Vector3.Distance(Transform.Position, car.Position);
        var button = LiveButton();
        var hero = Hero();
        // The hero has left the car by some other way, so he becomes the target himself. The rest
        // of this step still runs and may send one last move towards the car; AttackStep takes
        // over on the next.
        if (button is not null && !button.inCar)
        {
            attackTarget = hero?.Transform;
            ChangeState(AICharacterState.Attack);
        }
        if (distanceToTarget > CarReachDistance)
        {
            // Only an unbroken wait counts: a car that pulls away after 2 of the 3 seconds costs
            // the person the full 3 again.
            getoutTimer = 0f;
            MoveTowards(car.Position, runSpeed);
            return;
        }
        if (getoutTimer < getoutDelay) getoutTimer += dt;
        // It waits beside the car: still running, it would slide along the car and off out of reach.
        tpc!.Move(Vector3.Zero, false, false);
        // The timer has already advanced above, so time spent knocked down counts towards the
        // wait, but the button cannot be pressed until the person is up.
        if (ragdoll is not null && ragdoll.ragdolled) return;
        // A car that is missing or destroyed counts as standing still.
        float carSpeed = followCar is not null && PeopleCars.IsAlive(followCar) ? followCar.Speed : 0f;
        // The button only ever takes the hero out: pressed while he is outside it would seat him.
        if (carSpeed < CarTooFastSpeed && getoutTimer >= getoutDelay && button is not null && button.inCar)
        {
            button.OnClick();
            if (hero?.tpc is { } heroController && heroController.IsAlive()) heroController.SetIsStandable(false);
            attackTarget = hero?.Transform;
            ChangeState(AICharacterState.Attack);
            getoutTimer = 0f;
        }
    }

    private void EscapeStep()
    {
        var from = attackTarget;
        if (!from.IsAlive()) return;
        distanceToTarget = Vector3.Distance(Transform.Position, from.Position);
        // Distance alone ends the flight. Until then the person runs between way points as in
        // wandering, and the directions are not chosen by where the pursuer is.
        if (distanceToTarget >= escapeDistance)
        {
            currentState = previousState;
            return;
        }
        Wander(runSpeed);
    }

    /// <summary>Heads straight for <paramref name="point"/> (height difference included) at <paramref name="speed"/>.</summary>
    private void MoveTowards(Vector3 point, float speed) =>
        tpc!.Move(MathX.SafeNormalize(point - Transform.Position) * speed, false, false);

    private IHeroCarButton? LiveButton()
    {
        // A dead button is forgotten for good, since the search for one happens only in Start;
        // callers must therefore expect null.
        if (carButton is not null && !PeopleCars.IsAlive(carButton)) carButton = null;
        return carButton;
    }

    private static CharParameters? Hero() => CharParameters.inst.IsAlive() ? CharParameters.inst : null;

    // --- what it hears -------------------------------------------------------------------------------

    private void OnNPCDamaged(CharLife victim, GameObject? source)
    {
        // Nothing is done about an injury without a living source, nor by a person who is dead
        // already.
        if (source is null || !source.IsAlive() || !charLife.IsAlive()) return;
        var sourceLife = source.GetComponent<CharLife>();
        var sourceAi = source.GetComponent<AICharacter>();
        var car = PeopleCars.CarOf(source);
        var weapon = source.GetComponent<Weapon>();
        // A comrade's blow is ignored even when this person is the one hit.
        if (sourceAi is not null && sourceAi.fraction == fraction) return;
        if (sourceLife == charLife && sourceLife is not null) return;

        if (victim == charLife)
        {
            if (sourceLife is not null)
            {
                // The random number is drawn only for StandartNPC, so other fractions always
                // strike back here and do not advance the shared random sequence. A draw of 0.07
                // means flight, 0.4 a fight.
                if (fraction == NPCFraction.StandartNPC && PeopleRandom.Of(World).Value <= FleeChance) Escape(source.Transform);
                else Attack(source.Transform);
            }
            else if (car is not null && !car.IsAiDriven)
            {
                // A gunman shoots at the car from where he can; anyone else runs up to pull the
                // driver out.
                if (RangedWeapon) Attack(car.Transform);
                else GetOutFromCar(car);
            }
        }
        else
        {
            // A witness reacts only within visionRadius of the source, not of the victim; beyond
            // it the weapon check below is skipped too.
            distanceToTarget = Vector3.Distance(Transform.Position, source.Transform.Position);
            if (distanceToTarget > visionRadius) return;
            if (sourceLife is not null) Attack(source.Transform);
            else if (car is not null)
            {
                // A car driven by the AI has no hero to pull out, so an unarmed witness flees from
                // it.
                if (RangedWeapon) Attack(car.Transform);
                else if (car.IsAiDriven) Escape(car.Transform);
                else GetOutFromCar(car);
            }
        }

        // When the source is the weapon itself, its holder is found by searching upwards from the
        // weapon's parent. This runs last, so the holder replaces a target chosen above, and a
        // weapon lying loose without a parent leads to nobody.
        if (weapon is not null && weapon.Transform.Parent?.GetComponentInParent<CharLife>() is { } owner)
        {
            // Neither one's own gun nor a comrade's turns a person against its holder.
            if (owner == charLife) return;
            if (owner.GetComponent<AICharacter>() is { } ownerAi && ownerAi.fraction == fraction) return;
            Attack(owner.Transform);
        }
    }

    private void OnNPCDied(CharLife life)
    {
    }

    private void OnHeroGotIn(CharLife character, DestroyableObject carLife)
    {
        // Only a person already fighting goes after the car; one who is wandering, following or
        // fleeing lets the hero drive off.
        if (currentState != AICharacterState.Attack || !IsHero(character)) return;
        GetOutFromCar(PeopleCars.CarOf(carLife));
        getoutTimer = 0f;
    }

    private void OnHeroGotOut(CharLife character, DestroyableObject carLife)
    {
        // Those waiting at the car are included, so whichever way the hero gets out, they turn on
        // him at once.
        if (currentState is not (AICharacterState.Attack or AICharacterState.GetOutFromCar) || !IsHero(character)) return;
        Attack(character.Transform);
    }

    /// <summary>
    /// Either sign is enough: the player flag on the life itself, or being the life held by the
    /// living hero instance.
    /// </summary>
    private static bool IsHero(CharLife? life) => life is not null && (life.isPlayer || (Hero() is { } p && p.clf == life));
}
