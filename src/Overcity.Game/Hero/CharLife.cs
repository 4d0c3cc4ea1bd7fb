using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Hero;

/// <summary>
/// A character's life: knock-downs and hit reactions, damage from hard contacts, fire resistance,
/// announcements on the event hub, and death — a dead passer-by goes limp for good and may drop money;
/// the dead hero ends the run and lies until a continue revives him.
/// </summary>
public class CharLife : DestroyableObject, IFire, ICollisionHandler
{
    public const string PlayerTag = "Player";

    /// <summary>Contacts softer than this do not hurt.</summary>
    public const float ContactDamageThreshold = 5f;

    public Template? money;
    [NotHashed("a template value")]
    public float maxFireResistance = 50f;
    public float fireResistance;
    public bool isPlayer;

    /// <summary>Raised when the hero dies, after the fall: the game menu ends the run and may grant a continue.</summary>
    public static event Action<CharLife>? HeroDied;

    static CharLife() => RunReset.Register<CharLife>(static () => HeroDied = null);

    public bool IsPlayer => isPlayer;

    /// <summary>The health pool's state, then what only a character has: fire resistance and whether it is the hero.</summary>
    public override void HashState(StateHasher hash)
    {
        base.HashState(hash);
        hash.Add(fireResistance).Add(isPlayer);
    }

    /// <summary>Where the last blow that said where it came from was struck from: for the hurt marker, never the simulation.</summary>
    [field: NotHashed("where the hurt marker points; never read by the simulation")]
    public Vector3? LastHurtFrom { get; private set; }
    /// <summary>Counts the blows noted in <see cref="LastHurtFrom"/>, so a reader tells a new one from the last.</summary>
    [field: NotHashed("tells the hurt marker a new blow from the last")]
    public int HurtFromCount { get; private set; }

    /// <summary>Remembers where a coming blow is struck from (a shot without a damage source says it here).</summary>
    public void NoteHurtFrom(Vector3 from)
    {
        LastHurtFrom = from;
        HurtFromCount++;
    }
    public float MaxFireResistance => maxFireResistance;
    public float FireResistance { get => fireResistance; set => fireResistance = value; }

    protected override void Start()
    {
        base.Start();
        // A character walks the city on its own: it must not move with whatever it was spawned under.
        if (Transform.Parent is not null) Transform.SetParent(null, worldPositionStays: true);
        isPlayer = GameObject.CompareTag(PlayerTag);
    }

    public override void TakeDamage(float damage, GameObject? damageSource)
    {
        if (IsDead) return;
        if (damageSource is not null) NoteHurtFrom(damageSource.Transform.Position);
        TakeDamage(damage);
        var hub = NPCEventMaster.Instance;
        if (hub is not null && hub.HasDamagedListeners) hub.RaiseDamaged(this, damageSource);
    }

    /// <summary>Damage that may knock the character down (with the given chance) or make it flinch.</summary>
    public virtual void TakeDamage(float damage, GameObject? damageSource, float knockDownProbability)
    {
        if (IsDead) return;
        TakeDamage(damage, damageSource);
        // The blow that kills leaves the fall to the death: no second collapse, no flinch left pending for a revival.
        if (IsDead) return;
        float r = World.Random.Simulation.Value;
        if (knockDownProbability > r) GetComponent<ThirdPersonCharacter>()?.SetIsStandable(false);
        else GetComponent<Animator>()?.SetTrigger(HumanoidParams.ResivePunch);
        GetComponent<IFightsBack>()?.FightBack();
    }

    public void DealFireDamage(float damage)
    {
        if (fireResistance > 0f) fireResistance -= damage;
        else TakeDamage(damage);
    }

    public void RenewFireResistance() => fireResistance = maxFireResistance;

    public void OnCollisionEnter(Collision collision)
    {
        if (IsDead || collision.ContactCount == 0) return;
        var other = collision.GetContact(0).OtherCollider;
        var otherBody = other.Transform.Root.GameObject.GetComponent<Rigidbody>();
        float damage = ContactDamage(collision.RelativeVelocity.Length(), otherBody?.Velocity.Length() ?? 0f, otherBody?.Mass ?? 0f);
        if (damage > ContactDamageThreshold)
        {
            TakeDamage(damage, other.GameObject, 1f);
            // A wall or a car hurts from where it was struck, not from its object's origin.
            NoteHurtFrom(collision.GetContact(0).Point);
        }
    }

    /// <summary>
    /// The damage of a meeting at <paramref name="meetingSpeed"/> (the two bodies' speed relative to each
    /// other) with a body moving at <paramref name="otherSpeed"/> and weighing <paramref name="otherMass"/>
    /// (0 for scenery). Meeting anything hurts at least as much as meeting the street: half the meeting speed,
    /// so a hard landing on a loose box, a parked car or a walker is as bad as one on the pavement. A heavy
    /// body that is itself moving hits with its weight: its mass in tonnes times its speed, counted no further
    /// than the meeting speed (a 1000 kg car at 10 m/s deals 10 to someone standing, less to one running away
    /// from it, and a parked car is as hard as the street).
    /// </summary>
    public static float ContactDamage(float meetingSpeed, float otherSpeed, float otherMass)
    {
        if (!float.IsFinite(meetingSpeed) || meetingSpeed <= 0f) return 0f;
        float hard = meetingSpeed * 0.5f;
        if (!float.IsFinite(otherSpeed) || !float.IsFinite(otherMass) || otherMass <= 0f) return hard;
        return MathF.Max(hard, MathF.Min(meetingSpeed, otherSpeed) * otherMass / 1000f);
    }

    public override void DestroyObject()
    {
        base.DestroyObject();
        var hub = NPCEventMaster.Instance;
        if (hub is not null && hub.HasDiedListeners) hub.RaiseDied(this);
        var controller = GetComponent<ThirdPersonCharacter>();
        // One who dies while getting up falls all the same.
        GetComponent<RagdollHelper>()?.InterruptGetUp();
        controller?.SetIsStandable(false);
        if (!isPlayer) DieAsPasserBy(controller);
        else DieAsHero();
    }

    private void DieAsPasserBy(ThirdPersonCharacter? controller)
    {
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule is not null) capsule.Enabled = false;
        RemoveComponent(GetComponent<IFightsBack>() as Component);
        RemoveComponent(GetComponent<ThirdPersonUserControl>());
        RemoveComponent(controller);
        var animator = GetComponent<Animator>();
        if (animator is not null) animator.Enabled = false;
        RemoveComponent(GetComponent<Rigidbody>());
        GameObject.GetComponentInChildren<RagdollEnabler>()?.ActivateRagdoll();
        controller?.SetIsStandable(false);
        if (money is not null)
            GameObject.Instantiate(money, Transform.Position + Vector3.UnitY, Quaternion.Identity);
    }

    private void DieAsHero()
    {
        Log.Info("[CharLife] The hero is dead.");
        HeroDied?.Invoke(this);
    }

    private static void RemoveComponent(Component? component)
    {
        if (component is not null) Destroy(component);
    }
}
