using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Assets.PhysicsLab;

/// <summary>The moves a showcase character repeats on the spot.</summary>
internal enum ShowcaseAct { Punch, Kicks, Knife, StrongBlow, Pistol, Rifle, Reload, Throw, HitReaction, Jump, Fly, Sit, DeathAndGetUp }

/// <summary>
/// Repeats one move on the spot, driving the animator the way the character controller will (and
/// twisting the spine for guns after animation, as the controller does), so every clip can be judged.
/// </summary>
internal sealed class ActionShowcase : Behaviour, IAnimatorMoveReceiver
{
    public ShowcaseAct Act;
    public float Period = 2.4f;

    private Animator animator = null!;
    private float clock;
    private int round;
    private long twistedAtStep = -1;

    protected override void Start()
    {
        animator = GetComponent<Animator>()!;
        clock = Period * 0.5f;
        if (Act is ShowcaseAct.Pistol) animator.SetFloat(HumanoidParams.WeaponID, 2f);
        if (Act is ShowcaseAct.Rifle or ShowcaseAct.Reload) animator.SetFloat(HumanoidParams.WeaponID, 3f);
        if (Act is ShowcaseAct.Knife) animator.SetFloat(HumanoidParams.WeaponID, 1f);
        if (Act is ShowcaseAct.Throw) animator.SetFloat(HumanoidParams.WeaponID, 6f);
        if (Act is ShowcaseAct.Sit) animator.SetBool(HumanoidParams.Sit, true);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        clock += dt;
        float t = clock % Period;
        bool cycleStart = clock >= Period;
        if (cycleStart) { clock -= Period; round++; }
        var a = animator;
        switch (Act)
        {
            case ShowcaseAct.Punch or ShowcaseAct.Knife:
                a.SetBool(HumanoidParams.Attack, t < 0.25f);
                break;
            case ShowcaseAct.StrongBlow:
                a.SetBool(HumanoidParams.SuperAttack, t < 0.25f);
                a.SetBool(HumanoidParams.Attack, t < 0.25f);
                break;
            case ShowcaseAct.Kicks:
                if (cycleStart) a.SetTrigger((round & 1) == 0 ? HumanoidParams.KikFootType1 : HumanoidParams.KikFootType2);
                break;
            case ShowcaseAct.Pistol or ShowcaseAct.Rifle:
                a.SetBool(HumanoidParams.Attack, t > Period * 0.4f);
                break;
            case ShowcaseAct.Throw:
                // A thrower starts the throw itself (nothing in the animator replays it), once a cycle.
                if (cycleStart) a.CrossFade(HumanoidParams.ThrowState, 0.1f, HumanoidParams.UpperBodyLayer);
                break;
            case ShowcaseAct.Reload:
                a.SetBool(HumanoidParams.Reload, t < 1.4f);
                break;
            case ShowcaseAct.HitReaction:
                if (cycleStart) a.SetTrigger(HumanoidParams.ResivePunch);
                break;
            case ShowcaseAct.Jump:
                bool air = t > 0.3f && t < 1.3f;
                a.SetBool(HumanoidParams.OnGround, !air);
                a.SetFloat(HumanoidParams.Jump, air ? 9f - (t - 0.3f) * 18f : 0f);
                a.SetFloat(HumanoidParams.JumpLeg, (round & 1) == 0 ? 1f : -1f);
                break;
            case ShowcaseAct.Fly:
                a.SetBool(HumanoidParams.FlyMode, true);
                a.SetFloat(HumanoidParams.Forward, t < Period * 0.5f ? 0f : 1f, 0.3f, dt);
                break;
            case ShowcaseAct.DeathAndGetUp:
                if (cycleStart) a.SetTrigger((round & 1) == 0 ? HumanoidParams.Die : HumanoidParams.GetUpFromBack);
                break;
        }
    }

    protected override void AfterAnimation()
    {
        // The pose is written once per physics step; frames without a step keep the twisted pose.
        long step = World.Clock.FixedStepCount;
        if (step == twistedAtStep) return;
        twistedAtStep = step;
        // The controller turns the upper body towards the aim after animation: long guns always, the pistol while firing.
        float twist = Act switch
        {
            ShowcaseAct.Rifle or ShowcaseAct.Reload => 70f,
            ShowcaseAct.Pistol when animator.GetBool(HumanoidParams.Attack) => 35f,
            _ => 0f,
        };
        if (twist == 0f) return;
        var spine = animator.Skeleton?.GetBone(HumanBone.Spine);
        spine?.Rotate(new Vector3(0f, twist, 0f), inWorldSpace: true);
    }

    public void OnAnimatorMove(Animator a) { } // stays on its mark

    /// <summary>The throw clip's release frame: the showcase throws an imaginary bottle.</summary>
    public void ThrowRelease() { }

    /// <summary>The impact frame of a blow: shows the reach of the blow's ray for a moment.</summary>
    private void MakeUdar()
    {
        var origin = Transform.Position + Vector3.UnitY;
        RenderSystem.Of(World).DebugLines.Ray(origin, Transform.Forward, new Color(1f, 0.3f, 0.2f), 0.3f);
    }
}
