using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;

namespace Overcity.Game.Hero.Feedback;

/// <summary>
/// What the hero's body sounds and looks like as it moves: a step each time a foot comes down on the
/// ground, a thud (and dust when it is hard) on landing, rushing wind that follows the flight speed,
/// and a thump with a puff of dust when he drops limp. Reads the controller and the foot bones; never
/// touches the simulation (its variety comes from the cosmetic random stream).
/// </summary>
public sealed class HeroFeedback : Behaviour
{
    /// <summary>A foot lower than this above the ground has come down.</summary>
    public const float PlantHeight = 0.09f;
    /// <summary>A foot must lift above this before it can come down again (walking feet wobble in between).</summary>
    public const float LiftHeight = 0.15f;
    /// <summary>Slower than this on the ground counts as standing: shuffling feet make no steps.</summary>
    public const float MinStepSpeed = 0.5f;
    /// <summary>Falling slower than this on touching down is a hop, not a landing.</summary>
    public const float MinLandingSpeed = 3f;
    /// <summary>Landings from this fall speed raise dust (a running hop lands at about 10 m/s).</summary>
    public const float HardLandingSpeed = 11f;
    /// <summary>Landing speed that plays the thud at full level.</summary>
    public const float FullLandingSpeed = 25f;
    public const float MinLimpImpactSpeed = 1.5f;
    /// <summary>Below this speed through the air there is no wind; at the top flight speed it is loudest.</summary>
    public const float WindStartSpeed = 2f;
    public const float WindMaxVolume = 0.55f;
    private const float WindFadeInPerSecond = 2.5f;
    private const float WindFadeOutPerSecond = 4f;
    private const float LimpThumpInterval = 0.3f;
    /// <summary>A burst of hits (a shotgun's pellets, a fire) is one sound.</summary>
    public const float HurtSoundInterval = 0.25f;

    private static readonly int GroundMask = Layers.Mask(ThirdPersonCharacter.GroundLayerName);

    private ThirdPersonCharacter? character;
    private RagdollHelper? ragdoll;
    private Transform? leftFoot, rightFoot;
    private AudioSource? steps, body, wind;
    private DustPuffs? dust;
    private bool leftLifted, rightLifted;
    private bool wasGrounded = true;
    private float fallSpeed;
    private bool wasLimp;
    private bool wasLimpBefore;
    private float limpFallSpeed;
    private float lastLimpThump = float.NegativeInfinity;
    private float windLevel;
    private CharLife? life;
    private float lastHealth = float.NaN;
    private float lastHurtSound = float.NegativeInfinity;

    /// <summary>Footsteps played since the hero appeared.</summary>
    public int StepCount { get; private set; }
    /// <summary>Landings (thuds) played since the hero appeared.</summary>
    public int LandingCount { get; private set; }
    /// <summary>Thumps of the limp body hitting the ground.</summary>
    public int LimpThumpCount { get; private set; }
    /// <summary>Hurt sounds played: one for each time his health went down.</summary>
    public int HurtCount { get; private set; }
    /// <summary>How loud the last landing was asked to be, 0..1.</summary>
    public float LastLandingVolume { get; private set; }
    /// <summary>How far the wind has faded in, 0..1 of its level at this speed.</summary>
    public float WindLevel => windLevel;
    public AudioSource? WindSource => wind;
    public DustPuffs? Dust => dust;

    protected override void Awake()
    {
        character = GetComponent<ThirdPersonCharacter>();
        ragdoll = GetComponent<RagdollHelper>();
        life = GetComponent<CharLife>();
        var animator = GetComponent<Animator>();
        leftFoot = animator?.GetBoneTransform(HumanBone.LeftFoot);
        rightFoot = animator?.GetBoneTransform(HumanBone.RightFoot);

        steps = AddSource(priority: 150, minDistance: 2f);
        body = AddSource(priority: 110, minDistance: 3f);
        wind = AddSource(priority: 90, minDistance: 5f);
        wind.Clip = HeroSounds.Wind;
        wind.Loop = true;
        wind.Volume = 0f;

        dust = MakeDust();
    }

    /// <summary>The dust lives apart from the hero, so it stays where it was kicked up while he moves on.</summary>
    private DustPuffs MakeDust() => new GameObject(World, "Hero Dust").AddComponent<DustPuffs>();

    private void PuffDust(Vector3 at, float strength)
    {
        // Should the dust have gone without the hero (a scene unloaded under him), a new pool takes over.
        if (!dust.IsAlive()) dust = MakeDust();
        dust.Puff(at, strength);
    }

    protected override void Start()
    {
        // The body's sounds belong with the rest of the game's effects, under the player's sound volume.
        var group = World.GetSystem<AudioSystem>()?.Mixer.FindGroup("Sound");
        if (group is null) return;
        steps!.OutputGroup = body!.OutputGroup = wind!.OutputGroup = group;
    }

    private AudioSource AddSource(int priority, float minDistance) => GameObject.AddComponent(new AudioSource
    {
        PlayOnAwake = false,
        SpatialBlend = 1f,
        MinDistance = minDistance,
        MaxDistance = 60f,
        Priority = priority,
    });

    protected override void OnDestroy()
    {
        if (dust is not null && !dust.GameObject.IsDestroyed) Destroy(dust.GameObject);
    }

    protected override void LateUpdate() => Sense(Time.DeltaTime);

    /// <summary>One frame of listening to the body, after the animation has posed it.</summary>
    internal void Sense(float dt)
    {
        if (character is null) return;
        bool limp = ragdoll is not null && ragdoll.ragdolled;
        bool grounded = character.m_IsGrounded && !limp;

        UpdateLanding(grounded, limp);
        if (grounded) UpdateFootsteps();
        else leftLifted = rightLifted = false;
        UpdateLimpBody(limp);
        UpdateWind(grounded, limp, dt);
        UpdateHurt();
    }

    // --- hurt ----------------------------------------------------------------------------------

    /// <summary>Any loss of health plays the hit: a blow, a shot, a fall or the flames.</summary>
    private void UpdateHurt()
    {
        if (life is null) return;
        float health = life.currentHealth;
        bool hurt = health < lastHealth - 0.5f;
        // Small steady losses (a fire's) do not chatter: they count once they add up.
        if (hurt || !(health <= lastHealth)) lastHealth = health;
        if (!hurt || Time.GameTime - lastHurtSound < HurtSoundInterval) return;
        lastHurtSound = Time.GameTime;
        var random = World.Random.Cosmetic;
        body!.Pitch = random.Range(0.92f, 1.08f);
        body.PlayOneShot(HeroSounds.Hurt, 0.85f);
        HurtCount++;
    }

    // --- steps ---------------------------------------------------------------------------------

    private void UpdateFootsteps()
    {
        var v = character!.velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        float ground = Transform.Position.Y;
        CheckFoot(leftFoot, ref leftLifted, ground, speed);
        CheckFoot(rightFoot, ref rightLifted, ground, speed);
    }

    private void CheckFoot(Transform? foot, ref bool lifted, float ground, float speed)
    {
        if (foot is null) return;
        float height = foot.Position.Y - ground;
        if (height > LiftHeight) lifted = true;
        else if (height < PlantHeight && lifted)
        {
            lifted = false;
            if (speed >= MinStepSpeed) PlayStep(speed);
        }
    }

    private void PlayStep(float speed)
    {
        var random = World.Random.Cosmetic;
        // Walking is soft; a run lands each foot harder (steps grow from soft to firm between the two gaits).
        var tuning = character!.Tuning;
        float run = MathX.InverseLerp(tuning.WalkMetresPerSecond, tuning.RunMetresPerSecond, speed);
        float volume = MathX.Lerp(0.3f, 0.75f, run) * random.Range(0.85f, 1.1f);
        steps!.Pitch = random.Range(0.9f, 1.1f);
        steps.PlayOneShot(HeroSounds.Footstep(random.Range(0, HeroSounds.FootstepTakes)), volume);
        StepCount++;
    }

    // --- landing -------------------------------------------------------------------------------

    private void UpdateLanding(bool grounded, bool limp)
    {
        // A fall hard enough knocks him down on impact: the landing happens all the same, limp or not.
        bool knockedDown = limp && !wasLimpBefore && !wasGrounded && fallSpeed >= MinLandingSpeed && NearGround();
        wasLimpBefore = limp;
        if (knockedDown)
        {
            Land(fallSpeed);
            // The hips hitting the ground a moment later are part of this landing, not a second thump.
            lastLimpThump = Time.GameTime;
        }
        if (!grounded)
        {
            // The last falling speed before touching down is the speed of the impact; lying limp, there is none.
            fallSpeed = limp ? 0f : MathF.Max(0f, -character!.velocity.Y);
            wasGrounded = false;
            return;
        }
        if (wasGrounded) return;
        wasGrounded = true;
        float impact = fallSpeed;
        fallSpeed = 0f;
        if (impact >= MinLandingSpeed) Land(impact);
    }

    private void Land(float impact)
    {
        float hardness = MathX.InverseLerp(MinLandingSpeed, FullLandingSpeed, impact);
        LastLandingVolume = MathX.Lerp(0.35f, 1f, hardness);
        var random = World.Random.Cosmetic;
        body!.Pitch = MathX.Lerp(1.1f, 0.85f, hardness) * random.Range(0.95f, 1.05f);
        body.PlayOneShot(HeroSounds.Landing, LastLandingVolume);
        LandingCount++;
        // Both feet land together: the step detector starts afresh so it does not add a step on top.
        leftLifted = rightLifted = false;
        if (impact >= HardLandingSpeed)
            PuffDust(GroundBelow(Transform.Position), MathX.InverseLerp(HardLandingSpeed, FullLandingSpeed, impact));
    }

    private bool NearGround() =>
        Physics.Raycast(Transform.Position + Vector3.UnitY * 0.5f, -Vector3.UnitY, out _, 1.5f, GroundMask, QueryTriggerInteraction.Ignore);

    /// <summary>The ground under a point (within two metres), or the point itself.</summary>
    private static Vector3 GroundBelow(Vector3 at) =>
        Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 2.5f, GroundMask, QueryTriggerInteraction.Ignore) ? hit.Point : at;

    // --- a limp body ---------------------------------------------------------------------------

    private void UpdateLimpBody(bool limp)
    {
        var bodies = ragdoll?.Bodies;
        if (!limp || bodies is null || bodies.Count < 2 || !bodies[1].IsAlive())
        {
            wasLimp = false;
            limpFallSpeed = 0f;
            return;
        }
        var hips = bodies[1];
        float down = -hips.Velocity.Y;
        if (!wasLimp) limpFallSpeed = 0f;
        wasLimp = true;
        if (down > limpFallSpeed) limpFallSpeed = down;
        // The hips were dropping and have just been stopped: they hit something.
        if (limpFallSpeed < MinLimpImpactSpeed || down > limpFallSpeed * 0.35f) return;
        float impact = limpFallSpeed;
        limpFallSpeed = 0f;
        if (Time.GameTime - lastLimpThump < LimpThumpInterval) return;
        lastLimpThump = Time.GameTime;

        float hardness = MathX.InverseLerp(MinLimpImpactSpeed, 10f, impact);
        var random = World.Random.Cosmetic;
        body!.Pitch = random.Range(0.9f, 1.05f);
        body.PlayOneShot(HeroSounds.BodyFall, MathX.Lerp(0.4f, 0.9f, hardness));
        LimpThumpCount++;
        PuffDust(GroundBelow(hips.Position), 0.4f * hardness);
    }

    // --- wind ----------------------------------------------------------------------------------

    private void UpdateWind(bool grounded, bool limp, float dt)
    {
        float speed = character!.velocity.Length();
        float target = grounded || limp ? 0f : MathX.InverseLerp(WindStartSpeed, character.Tuning.MaxFlightSpeed, speed);
        // The level eases towards the target at a bounded rate, so the loop never starts or stops with a click.
        float rate = target > windLevel ? WindFadeInPerSecond : WindFadeOutPerSecond;
        windLevel = windLevel < target ? MathF.Min(target, windLevel + rate * dt) : MathF.Max(target, windLevel - rate * dt);

        var source = wind!;
        source.Volume = WindMaxVolume * windLevel * windLevel;
        source.Pitch = MathX.Lerp(0.75f, 1.35f, windLevel);
        if (windLevel > 0f && !source.IsPlaying) source.Play();
        else if (windLevel <= 0f && source.IsPlaying) source.Stop();
    }
}
