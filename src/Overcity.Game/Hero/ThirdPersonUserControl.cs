using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Progression;
using Overcity.Game.Controls;

namespace Overcity.Game.Hero;

/// <summary>
/// The player's hands on the hero: the "Horizontal" and "Vertical" axes become a camera-relative
/// movement command, "Jump" is held (holding it keeps the hero flying), "Fire1" attacks while down and
/// "NextWeapon" switches weapons. Its presence, enabled, is what marks a character as the hero.
/// Buttons are read every frame (their edges last only that frame), the jump also in the physics steps
/// so a press is taken in the frame it arrives; the axes are read every physics step, where the command
/// is executed. Full deflection runs; a press of "Walk" switches walking on and off (a walk commands the
/// hero's walking pace; a gamepad stick walks by its own deflection); holding "Run" sprints, faster and at a cost
/// in stamina, whether walking is on or not.
/// </summary>
public sealed class ThirdPersonUserControl : Behaviour
{
    public const int DeveloperGold = 5000;

    public ThirdPersonCharacter? m_Character;
    public Transform? m_Cam;
    public Vector3 m_CamForward;
    public Vector3 m_Move;
    public bool m_Jump;
    public float interval = 1f;
    public float t1;
    /// <summary>The hero's position, sampled once per <see cref="interval"/>; written only, no code reads it.</summary>
    public Vector3 last_pos;

    /// <summary>Scales the command (walking, the kind's walking command); 1 runs.</summary>
    public float moveScale = 1f;
    /// <summary>Walking, switched on and off by the walk key.</summary>
    public bool walking;

    protected override void Start()
    {
        m_Cam = Camera.Main?.Transform;
        if (m_Cam is null)
            Log.Warning("Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.");
        m_Character = GetComponent<ThirdPersonCharacter>();
        last_pos = Vector3.Zero;
    }

    protected override void OnEnable() => last_pos = Vector3.Zero;

    // A hero who leaves the player's hands (into a car) stops sprinting.
    protected override void OnDisable()
    {
        if (m_Character is not null) m_Character.sprint = false;
    }

    protected override void Update()
    {
        t1 += Time.DeltaTime;
        if (t1 > interval)
        {
            t1 = 0f;
            last_pos = Transform.Position;
        }
        // The click that captures the mouse for looking around is not also an attack.
        MouseLook.UpdateCapture();
        var c = m_Character;
        if (c is null || !c.IsAlive()) return;
        if (Input.GetButtonDown(InputNames.Walk)) walking = !walking;
        bool sprint = Input.GetButton(InputNames.Run);
        moveScale = walking && !sprint ? c.Tuning.WalkCommand : 1f;
        c.sprint = sprint;
        SampleJump(c);

        if (Input.GetDevKeyDown(DeveloperKeys.ToggleRagdoll)) ToggleRagdoll(c);
        if (Input.GetButtonDown(InputNames.Fire1)) c.Attake();
        if (Input.GetButtonUp(InputNames.Fire1)) c.StopAttake();
        if (Input.GetButtonDown(InputNames.NextWeapon)) NextWeapon();
        // Developer shortcut: gold through its owner, so everything that shows gold hears of it.
        if (Input.GetDevKeyDown(DeveloperKeys.AddGold)) AchievementsManager.AddGold(DeveloperGold);
    }

    protected override void FixedUpdate()
    {
        var c = m_Character;
        if (c is null || !c.IsAlive()) return;
        // A press is taken in the first physics step of the frame it arrives in, not a frame later.
        SampleJump(c);
        float h = Input.GetAxis(InputNames.Horizontal);
        float v = Input.GetAxis(InputNames.Vertical);
        if (m_Cam is null || !m_Cam.IsAlive()) m_Cam = Camera.Main?.Transform;
        var (forward, right) = CameraRelative.GroundAxes(m_Cam);
        m_CamForward = m_Cam is null ? Vector3.Zero : forward;
        // Diagonal keys never run faster than straight ones.
        m_Move = CameraRelative.Command(h, v, forward, right);
        // A tap shorter than a physics step still reaches the controller for one step (a hop).
        c.Move(m_Move * moveScale, false, m_Jump || jumpTapped);
        jumpTapped = false;
    }

    /// <summary>A jump press taken since the last physics step, so a tap shorter than a step still hops.</summary>
    private bool jumpTapped;

    /// <summary>Developer shortcut: limp at once, or up at once; the dead lie where they fell until revived.</summary>
    private void ToggleRagdoll(ThirdPersonCharacter c)
    {
        if (c.m_ragdolThis is not { } ragdoll) return;
        if (ragdoll.ragdolled && GetComponent<CharLife>() is { IsDead: true }) return;
        ragdoll.ragdolled = !ragdoll.ragdolled;
    }

    /// <summary>
    /// The held jump flag: set on a press when the hero stands and has more than a twentieth of his
    /// stamina, cleared on release or when stamina falls below that. Safe to repeat within a frame.
    /// </summary>
    private void SampleJump(ThirdPersonCharacter c)
    {
        bool ragdolled = c.m_ragdolThis is not null && c.m_ragdolThis.ragdolled;
        if (Input.GetButtonDown(InputNames.Jump) && !ragdolled && c.staminaParam > c.Tuning.JumpMinStamina) m_Jump = jumpTapped = true;
        if (Input.GetButtonUp(InputNames.Jump)) m_Jump = false;
        if (c.staminaParam < c.Tuning.JumpMinStamina) m_Jump = jumpTapped = false;
    }

    /// <summary>Bound to the on-screen weapon button.</summary>
    public void NextWeapon() => m_Character?.NextWeapon();
}
