using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Hero.Weapons;
using Overcity.Game.City.People;
using Overcity.Game.Humanoid;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Hero;

/// <summary>
/// The humanoid controller of the hero and of everyone who walks the city. A driver hands it a movement
/// command (a world vector whose length is the speed factor, a crouch flag and a jump flag); every physics
/// step executes the last command: it turns the character, keeps it on the ground, jumps, adds weight in
/// the air, feeds the animator (which moves the body by root motion), spends and regains stamina, and
/// collapses the character when stamina runs out. A character that can fly takes off instead of jumping.
/// </summary>
public sealed partial class ThirdPersonCharacter : Behaviour, IAnimatorMoveReceiver
{
    public const string GroundLayerName = "Default";
    public const float GroundRayStartHeight = 1f;
    public const float GroundRayLength = 1.1f;
    public const float GroundedDistance = 0.2f;
    private const float AnimatorDampTime = 0.1f;

    // The kind's values under the names the controller's rules use (another kind is another PersonTuning).
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public float m_MovingTurnSpeed => Tuning.MovingTurnSpeed;
    public float m_StationaryTurnSpeed => Tuning.StationaryTurnSpeed;
    public float m_JumpPower => Tuning.JumpPower;
    public float m_GravityMultiplier => Tuning.GravityMultiplier;
    public float m_RunCycleLegOffset => Tuning.RunCycleLegOffset;
    #pragma warning restore IDE1006
    /// <summary>Scales the root motion into the body's velocity; 1 everywhere and not the speed knob (see below).</summary>
    [NotHashed("a template value, 1 everywhere")]
    public float m_MoveSpeedMultiplier = 1f;
    /// <summary>
    /// The speed stat: the animator's speed while moving on the ground, so root motion carries the body
    /// faster by the same factor (the hero's stored speed 1.5 runs 7.5 m/s). His parameters overwrite it.
    /// </summary>
    public float m_AnimSpeedMultiplier = 1f;
    /// <summary>The driver asks for a sprint (the player's run key); see <see cref="Sprinting"/>.</summary>
    public bool sprint;
    /// <summary>Set by the jump and the fall, but the ground ray uses fixed distances: only its starting value is read (into <see cref="m_OrigGroundCheckDistance"/>).</summary>
    [NotHashed("written for callers; the ground ray uses fixed distances")]
    public float m_GroundCheckDistance = 0.1f;
    public Vector3 velocity;
    public Vector3 last_pos;
    public Rigidbody? m_Body;
    public Animator? m_AnimController;
    public bool m_IsGrounded;
    [NotHashed("set once as the body wakes")]
    public float m_OrigGroundCheckDistance;
    public float m_TurnAmount;
    public float m_ForwardAmount;
    public Vector3 m_GroundNormal = Vector3.UnitY;
    /// <summary>The capsule as shortened at creation; written once, read by no code.</summary>
    [NotHashed("set once as the body wakes; the capsule itself is in the physics")]
    public float m_CapsuleHeight;
    [NotHashed("set once as the body wakes; the capsule itself is in the physics")]
    public Vector3 m_CapsuleCenter;
    public CapsuleCollider? m_Capsule;
    /// <summary>Never set: nobody crouches, and no code reads it.</summary>
    [NotHashed("always false")]
    public bool m_Crouching;
    /// <summary>Weapon models in the hand a template may set; only <see cref="knife"/> is read (by the blow).</summary>
    public GameObject? m_gun, rocet_gun, pistol_gun, shot_gun, knife;
    public RagdollHelper? m_ragdolThis;
    public float lastTimeRagdoled;
    public Transform? boneForWeapons;
    public Weapon? currentWeapon;
    public Inventory? m_Inventory;
    public bool reloading;
    public Transform? spine;
    [NotHashed("a template value read once at the start; the weapon in hand is hashed")]
    public Weapon.WeaponID startingWeapon;
    public float strangthParam = 1f;
    public float staminaParam = 1f;
    public float staminaMaxParam = 1f;
    public bool isSuperAttake;
    public bool canFly;
    public Quaternion prevRotationY = Quaternion.Identity;
    /// <summary>Never set or read: the flight turns by <see cref="turnXInFly"/>.</summary>
    [NotHashed("not used")]
    public float angleFly;
    public bool isJumpPressed;
    public float turnXInFly;
    public float velAngle;
    public Transform? hips;
    /// <summary>The hips' rotation as the flight pose found it: written each flying pass, read by no code.</summary>
    [NotHashed("written each flying pass, never read")]
    public Quaternion rotHips = Quaternion.Identity;
    public Quaternion rotHipsNew = Quaternion.Identity;
    public Vector3 mMove;
    public bool mCrouch;
    public bool mJump;
    public float lastFixedTime = -1f;
    public float distToGround;

    private CharLife? life;
    private static readonly int GroundMask = Layers.Mask(GroundLayerName);

    /// <summary>An everyday person.</summary>
    public ThirdPersonCharacter() : this(PersonTuning.Standard) { }

    /// <summary>A person of the kind <paramref name="tuning"/> describes.</summary>
    public ThirdPersonCharacter(PersonTuning tuning) => Tuning = tuning;

    /// <summary>The designer's values for this kind of person: body, gait, jump, stamina and flight, read where used.</summary>
    public PersonTuning Tuning { get; }

    /// <summary>True when the stored command is the hero's (an enabled player control sits on the object).</summary>
    public bool IsHero => GetComponent<ThirdPersonUserControl>() is { Enabled: true };

    // --- creation ----------------------------------------------------------------------------------

    protected override void Awake()
    {
        var go = GameObject;
        float scaleY = Transform.LocalScale.Y is > 0f and var s && float.IsFinite(s) ? s : 1f;
        if (GetComponent<CapsuleCollider>() is null)
        {
            float height = Tuning.Height;
            go.AddComponent(new CapsuleCollider { Center = new Vector3(0f, height * 0.5f / scaleY, 0f), Radius = Tuning.CapsuleRadius / scaleY, Height = height / scaleY, Direction = 1 });
        }
        if (GetComponent<Rigidbody>() is null)
            go.AddComponent(new Rigidbody { Mass = Tuning.Mass, Drag = Tuning.Drag, AngularDrag = Tuning.AngularDrag });
        if (GetComponent<RagdollHelper>() is null) go.AddComponent<RagdollHelper>();
        if (GetComponent<CharLife>() is null) go.AddComponent<CharLife>();
        // The hero-only pieces; the parameters read the stats into this controller as they wake.
        if (IsHero)
        {
            if (GetComponent<Inventory>() is null) go.AddComponent<Inventory>();
            if (GetComponent<CharParameters>() is null) go.AddComponent<CharParameters>();
        }

        prevRotationY = Transform.Rotation;
        last_pos = Transform.Position;
        m_ragdolThis = GetComponent<RagdollHelper>();
        m_AnimController = GetComponent<Animator>();
        m_Body = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        m_Inventory = GetComponent<Inventory>();
        life = GetComponent<CharLife>();

        if (m_AnimController is not null) m_AnimController.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        if (m_Body is not null)
        {
            m_Body.UseGravity = false;
            m_Body.FreezeRotation = true;
        }
        if (m_Capsule is not null)
        {
            // The capsule rides above the feet: the ground ray, not the capsule, carries the body over kerbs and steps.
            m_Capsule.Height *= 0.8f;
            m_Capsule.Center += new Vector3(0f, 0.2f * m_Capsule.Height, 0f);
            m_CapsuleHeight = m_Capsule.Height;
            m_CapsuleCenter = m_Capsule.Center;
        }
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
        spine = m_AnimController?.GetBoneTransform(HumanBone.Spine);
        boneForWeapons ??= m_AnimController?.GetBoneTransform(HumanBone.RightHand);
    }

    protected override void Start()
    {
        if (m_Inventory is not null) SetCurrentWeapon(m_Inventory.GiveWeapon(startingWeapon));
    }

    protected override void OnDestroy()
    {
        if (currentWeapon is not null)
        {
            currentWeapon.OnReloading -= ReloadHandler;
            currentWeapon.OnStaminaConsuming -= ConsumeStamina;
        }
    }

    // --- commands ----------------------------------------------------------------------------------

    /// <summary>Stores the command; every physics step executes it again until another one arrives.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        // A broken driver must not poison the body with NaN.
        mMove = IsFinite(move) ? move : Vector3.Zero;
        mCrouch = crouch;
        mJump = jump;
    }

    /// <summary>A person brought back into play at a new place starts rested, still and without memory of where it was.</summary>
    public void ResetForReuse()
    {
        staminaParam = staminaMaxParam;
        mMove = Vector3.Zero;
        mCrouch = mJump = false;
        velocity = Vector3.Zero;
        last_pos = Transform.Position;
        prevRotationY = Transform.Rotation;
    }

    // --- the physics step --------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        var move = mMove;
        bool crouch = mCrouch, jump = mJump;

        LetGoOfDestroyedWeapon();
        FinishReloadWhenDue();
        m_ragdolThis?.ManualFixedUpdate();
        isJumpPressed = jump;
        // Undo last step's lean (setting an unchanged rotation would still wake a resting limp body).
        if (Transform.Rotation != prevRotationY) Transform.Rotation = prevRotationY;

        var position = Transform.Position;
        velocity = dt > 0f ? (position - last_pos) / dt : Vector3.Zero;
        last_pos = position;

        if (move.Length() > 0f) SetIsStandable(true);
        bool ragdolled = m_ragdolThis is not null && m_ragdolThis.ragdolled;
        if (ragdolled) move = Vector3.Zero;

        // A limp body is not running: an exhausted character holding forward regains enough to get up.
        Sprinting = sprint && !ragdolled && m_IsGrounded && new Vector2(move.X, move.Z).Length() > 0.5f && staminaParam > Tuning.SprintMinStamina;
        UpdateStamina(move, dt);

        var local = Transform.InverseTransformDirection(move);
        CheckGroundStatus(dt, snap: !ragdolled);
        if (canFly) SetFlyMode(jump);
        local = MathX.ProjectOnPlane(local, m_GroundNormal);
        SetTurnAndForward(local);
        ApplyTurnRotation(dt);
        if (canFly) FlightPush(jump, dt);

        if (m_IsGrounded)
        {
            if (!(canFly && staminaParam > Tuning.FlightMinStamina)) HandleGroundedMovement(crouch, jump);
            prevRotationY = Transform.Rotation;
            if (m_ForwardAmount > 0.2f)
            {
                // Lean into the turn; the next step starts from the stored upright rotation again.
                Transform.Rotation = Transform.Rotation * Rotation.AngleAxis(-m_TurnAmount * m_ForwardAmount * 10f, Vector3.UnitZ);
            }
        }
        else
        {
            HandleAirborneMovement();
        }
        UpdateAnimator(local);
    }

    /// <summary>True in a step that sprints: asked for, on the ground, moving at more than a walk, with stamina to spare.</summary>
    public bool Sprinting { get; private set; }

    /// <summary>Regains stamina, pays for the command's length (and a sprint), and collapses the character when it runs out.</summary>
    private void UpdateStamina(Vector3 command, float dt)
    {
        staminaParam += dt * Tuning.StaminaRegenPerSecond * staminaMaxParam;
        // Running costs the same whichever way the character runs: the command's length along the ground.
        float effort = new Vector2(command.X, command.Z).Length();
        staminaParam -= dt * Tuning.StaminaDrainPerSecond * effort;
        if (Sprinting) staminaParam = MathF.Max(MathF.Min(staminaParam, Tuning.SprintMinStamina), staminaParam - dt * Tuning.SprintStaminaPerSecond);
        staminaParam = Math.Clamp(staminaParam, 0f, Math.Max(0f, staminaMaxParam));
        if (staminaParam <= 0f)
        {
            SetIsStandable(false);
            staminaParam = 0f;
        }
    }

    private void SetTurnAndForward(Vector3 local)
    {
        m_TurnAmount = local.X;
        m_ForwardAmount = local.Z;
        // A command behind the character turns it round on the spot at full turn, towards the side the
        // command leans to (the right when straight behind), instead of leaving it facing away for ever.
        if (local.Z < 0f)
        {
            float length = new Vector2(local.X, local.Z).Length();
            m_TurnAmount = (local.X < 0f ? -1f : 1f) * length;
        }
    }

    private void ApplyTurnRotation(float dt)
    {
        float turnSpeed = MathX.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        float degrees = m_TurnAmount * turnSpeed * dt;
        if (canFly && isJumpPressed && velocity.Length() > Tuning.FlightBankSpeed)
        {
            // A flying hero banks round a point ahead of him along his flight.
            var pivot = Transform.Position + MathX.SafeNormalize(velocity) * 1.5f;
            var turn = Rotation.AngleAxis(degrees, Vector3.UnitY);
            var offset = Transform.Position - pivot;
            Transform.SetPositionAndRotation(pivot + Vector3.Transform(offset, turn), Quaternion.Normalize(turn * Transform.Rotation));
        }
        else if (degrees != 0f)
        {
            Transform.Rotation = Quaternion.Normalize(Transform.Rotation * Rotation.AngleAxis(degrees, Vector3.UnitY));
        }
        prevRotationY = Transform.Rotation;
    }

    /// <summary>The ground ray; a limp body is not snapped (the root would drag the limbs into the ground).</summary>
    private void CheckGroundStatus(float dt, bool snap)
    {
        var origin = Transform.Position + Vector3.UnitY * GroundRayStartHeight;
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundRayLength, GroundMask, QueryTriggerInteraction.Ignore))
        {
            distToGround = hit.Distance - GroundRayStartHeight;
            if (distToGround < GroundedDistance)
            {
                m_IsGrounded = true;
                m_GroundNormal = hit.Normal;
                if (m_AnimController is not null) m_AnimController.ApplyRootMotion = true;
            }
            else
            {
                m_IsGrounded = false;
            }
        }
        else
        {
            distToGround = GroundedDistance;
            m_IsGrounded = false;
        }

        if (!m_IsGrounded)
        {
            m_GroundNormal = Vector3.UnitY;
            if (m_AnimController is not null) m_AnimController.ApplyRootMotion = false;
            return;
        }
        if (snap && distToGround != 0f) SnapToGround(dt);
    }

    /// <summary>Feet close to the ground are put on it at once; further off (sunk in, or a step) they travel 3 m/s.</summary>
    private void SnapToGround(float dt)
    {
        float maxStep = 3f * dt;
        float shift = MathF.Abs(distToGround) < maxStep ? distToGround : MathF.Sign(distToGround) * maxStep;
        Transform.Position -= new Vector3(0f, shift, 0f);
    }

    private void HandleGroundedMovement(bool crouch, bool jump)
    {
        if (crouch || !jump || m_AnimController is null) return;
        if (!m_AnimController.GetCurrentStateInfo(HumanoidParams.BaseLayer).IsName(HumanoidParams.GroundedState)) return;
        if (m_Body is not null)
        {
            var v = m_Body.Velocity;
            m_Body.Velocity = new Vector3(v.X, m_JumpPower * strangthParam, v.Z);
        }
        m_IsGrounded = false;
        m_AnimController.ApplyRootMotion = false;
        m_GroundCheckDistance = 0.1f;
    }

    private void HandleAirborneMovement()
    {
        if (m_IsGrounded) return;
        if (canFly && isJumpPressed && staminaParam > 0f) return;
        if (m_Body is null) return;
        // On top of the body's own gravity, so the character falls with gravity × the multiplier.
        var gravity = Physics.Gravity;
        m_Body.AddForce(gravity * m_GravityMultiplier - gravity, ForceMode.Acceleration);
        // Air holds a falling body back: it does not fall faster than a person's terminal speed.
        var v = m_Body.Velocity;
        if (v.Y < -Tuning.TerminalFallSpeed) m_Body.Velocity = v with { Y = -Tuning.TerminalFallSpeed };
        m_GroundCheckDistance = m_Body.Velocity.Y < 0f ? m_OrigGroundCheckDistance : 0.01f;
    }

    private void UpdateAnimator(Vector3 local)
    {
        var a = m_AnimController;
        if (a is null || !a.IsReady) return;
        float dt = Time.FixedDeltaTime;
        if (currentWeapon is not null)
        {
            a.SetFloat(HumanoidParams.WeaponID, (float)currentWeapon.weaponID);
            a.SetBool(HumanoidParams.Reload, currentWeapon.reloading);
        }
        a.SetFloat(HumanoidParams.Forward, m_ForwardAmount, AnimatorDampTime, dt);
        float turn = m_ForwardAmount > -0.1f && m_ForwardAmount < 0.1f ? m_TurnAmount : 0f;
        a.SetFloat(HumanoidParams.Turn, turn, AnimatorDampTime, dt);
        a.SetBool(HumanoidParams.Crouch, false);
        a.SetBool(HumanoidParams.OnGround, m_IsGrounded);
        if (!m_IsGrounded && m_Body is not null) a.SetFloat(HumanoidParams.Jump, m_Body.Velocity.Y);

        float cycle = a.GetCurrentStateInfo(HumanoidParams.BaseLayer).NormalizedTime + m_RunCycleLegOffset;
        cycle -= MathF.Floor(cycle);
        float jumpLeg = (cycle < 0.5f ? 1f : -1f) * m_ForwardAmount;
        if (m_IsGrounded) a.SetFloat(HumanoidParams.JumpLeg, jumpLeg);

        a.Speed = m_IsGrounded && local.Length() > 0f ? m_AnimSpeedMultiplier * (Sprinting ? Tuning.SprintSpeedFactor : 1f) : 1f;
    }

    /// <summary>Root motion moves the body while it stands on the ground.</summary>
    public void OnAnimatorMove(Animator animator)
    {
        float dt = Time.FixedDeltaTime;
        if (!m_IsGrounded || dt <= 0f || m_Body is null) return;
        if (flightTookOverThisStep) return;
        if (m_ragdolThis is not null && m_ragdolThis.ragdolled) return;
        m_Body.Velocity = animator.DeltaPosition * m_MoveSpeedMultiplier / dt;
    }

    // --- after animation ---------------------------------------------------------------------------

    protected override void AfterAnimation()
    {
        float fixedTime = (float)World.Clock.FixedTime;
        if (fixedTime == lastFixedTime) return;
        lastFixedTime = fixedTime;
        if (m_ragdolThis is not null && m_ragdolThis.ragdolled) return;
        LetGoOfDestroyedWeapon();
        float dt = Time.FixedDeltaTime;

        if (currentWeapon is not null && spine is not null)
        {
            var id = currentWeapon.weaponID;
            float twist = currentWeapon.rotateSpine ? 70f
                : id == Weapon.WeaponID.pistol && (m_AnimController?.GetBool(HumanoidParams.Attack) ?? false) ? 35f : 0f;
            if (twist != 0f) spine.Rotation = Quaternion.Normalize(Rotation.AngleAxis(twist, Transform.Up) * spine.Rotation);
        }
        if (canFly) FlightPose(dt);
        currentWeapon?.ManualUpdate(dt);
    }

    // --- collapse and standing up --------------------------------------------------------------------

    /// <summary>False collapses the character into a limp body; true lets it stand up once it may.</summary>
    public void SetIsStandable(bool isSt)
    {
        var ragdoll = m_ragdolThis;
        if (ragdoll is null) return;
        if (!isSt)
        {
            lastTimeRagdoled = Time.GameTime;
            staminaParam -= Tuning.CollapseStaminaCost;
            ragdoll.ragdolled = true;
            return;
        }
        // The dead lie where they fell until a continue revives them.
        if (life is not null && life.IsDead) return;
        if (ragdoll.ragdolled && ragdoll.StillTumbling(Tuning.StillTumblingSpeed)) return;
        if (Time.GameTime - lastTimeRagdoled < Tuning.StandUpDelay) return;
        ragdoll.ragdolled = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
