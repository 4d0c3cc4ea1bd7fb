using Overcity.Engine.Animation;

namespace Overcity.Game.Humanoid;

/// <summary>Names of the humanoid controller's parameters, states and layers, as drivers use them.</summary>
public static class HumanoidParams
{
    public const string Forward = "Forward";
    public const string Turn = "Turn";
    public const string Crouch = "Crouch";
    public const string OnGround = "OnGround";
    public const string Jump = "Jump";
    public const string JumpLeg = "JumpLeg";
    public const string WeaponID = "WeaponID";
    public const string Reload = "Reload";
    public const string Attack = "Attack";
    /// <summary>Set with "Attack" for the strong blow, so it plays its own overhead swing.</summary>
    public const string SuperAttack = "SuperAttack";
    public const string KikFootType1 = "KikFootType1";
    public const string KikFootType2 = "KikFootType2";
    public const string FlyMode = "FlyMode";
    public const string ResivePunch = "ResivePunch";
    public const string GetUpFromBack = "GetUpFromBack";
    public const string GetUpFromBelly = "GetUpFromBelly";
    /// <summary>Plays the death fall (a dead body usually goes limp as a ragdoll instead).</summary>
    public const string Die = "Die";
    /// <summary>Seated behind a wheel while true.</summary>
    public const string Sit = "Sit";
    /// <summary>Held true by the firing states (a gun fires while its holder's hand kicks).</summary>
    public const string KickHand = "KickHand";
    /// <summary>Held true while the automatic rifle is shouldered.</summary>
    public const string MachineGunMode = "MachineGunMode";

    public const string GroundedState = "Grounded";
    /// <summary>The throw on the upper body; a thrower starts it when a throw is due, not on a parameter.</summary>
    public const string ThrowState = "Throw";
    public const int BaseLayer = 0;
    public const int UpperBodyLayer = 1;
    /// <summary>The top layer: bare-handed blows, the knife and hit reactions.</summary>
    public const int AttackLayer = 2;
}

/// <summary>
/// The animation controller every humanoid plays: locomotion, jumps, flight, getting up, death and
/// sitting on the base layer; held guns, reloading and throwing on an upper-body layer; blows and hit
/// reactions on the top layer. One shared instance; each character's animator keeps its own values.
/// </summary>
public static class HumanoidAnimation
{
    private static readonly Lazy<(AnimatorController controller, HumanoidClips clips)> Built = new(Build);

    public static AnimatorController Controller => Built.Value.controller;
    public static HumanoidClips Clips => Built.Value.clips;

    private static (AnimatorController, HumanoidClips) Build()
    {
        var clips = new HumanoidClips();
        var c = new AnimatorController("Humanoid")
            .AddFloat(HumanoidParams.Forward).AddFloat(HumanoidParams.Turn).AddBool(HumanoidParams.Crouch)
            .AddBool(HumanoidParams.OnGround, true).AddFloat(HumanoidParams.Jump).AddFloat(HumanoidParams.JumpLeg)
            .AddFloat(HumanoidParams.WeaponID).AddBool(HumanoidParams.Reload).AddBool(HumanoidParams.Attack)
            .AddBool(HumanoidParams.SuperAttack).AddTrigger(HumanoidParams.KikFootType1).AddTrigger(HumanoidParams.KikFootType2)
            .AddBool(HumanoidParams.FlyMode).AddTrigger(HumanoidParams.ResivePunch).AddTrigger(HumanoidParams.GetUpFromBack)
            .AddTrigger(HumanoidParams.GetUpFromBelly).AddTrigger(HumanoidParams.Die).AddBool(HumanoidParams.Sit)
            .AddBool(HumanoidParams.KickHand).AddBool(HumanoidParams.MachineGunMode);
        BuildBase(c, clips);
        BuildUpperBody(c, clips);
        BuildAttacks(c, clips);
        return (c, clips);
    }

    private static void BuildBase(AnimatorController c, HumanoidClips clips)
    {
        var layer = c.AddLayer("Base Layer");
        var grounded = layer.AddState(HumanoidParams.GroundedState, new BlendTree("Locomotion", HumanoidParams.Turn, HumanoidParams.Forward)
            .Add(clips.Idle, 0f, 0f).Add(clips.TurnLeft, -1f, 0f).Add(clips.TurnRight, 1f, 0f)
            .Add(clips.Walk, 0f, HumanoidClips.WalkForward).Add(clips.Run, 0f, HumanoidClips.RunForward));
        var airborne = layer.AddState("Airborne", new BlendTree("Air", HumanoidParams.JumpLeg, HumanoidParams.Jump)
            .Add(clips.JumpTakeOffLeft, 1f, 8f).Add(clips.JumpTakeOffRight, -1f, 8f)
            .Add(clips.AirApexLeft, 1f, 0f).Add(clips.AirApexRight, -1f, 0f)
            .Add(clips.FallLeft, 1f, -8f).Add(clips.FallRight, -1f, -8f)
            // A long drop flails: from about 12 m/s down the arms and legs take over.
            .Add(clips.FallFlail, 0f, HumanoidClips.FlailFallSpeed));
        var landing = layer.AddState("Landing", clips.Landing);
        var fly = layer.AddState("Fly", new BlendTree("Flight", HumanoidParams.Forward).Add(clips.FlyHover, 0f).Add(clips.FlyForward, 1f));
        var upBack = layer.AddState("GetUpFromBack", clips.GetUpFromBack);
        var upBelly = layer.AddState("GetUpFromBelly", clips.GetUpFromBelly);
        var death = layer.AddState("Death", clips.Death);
        var sit = layer.AddState("SitInCar", clips.SitInCar);

        grounded.AddTransition(airborne).WhenNot(HumanoidParams.OnGround).Fade(0.15f);
        airborne.AddTransition(landing).When(HumanoidParams.OnGround).When(HumanoidParams.Forward, ConditionMode.Less, 0.6f).Fade(0.05f);
        airborne.AddTransition(grounded).When(HumanoidParams.OnGround).Fade(0.12f);
        landing.AddTransition(airborne).WhenNot(HumanoidParams.OnGround).Fade(0.1f);
        landing.AddTransition(grounded).AfterExitTime(0.7f).Fade(0.2f);
        fly.AddTransition(grounded).WhenNot(HumanoidParams.FlyMode).When(HumanoidParams.OnGround).Fade(0.25f);
        fly.AddTransition(airborne).WhenNot(HumanoidParams.FlyMode).Fade(0.3f);
        upBack.AddTransition(grounded).AfterExitTime(0.92f).Fade(0.25f);
        upBelly.AddTransition(grounded).AfterExitTime(0.92f).Fade(0.25f);
        sit.AddTransition(grounded).WhenNot(HumanoidParams.Sit).Fade(0.3f);

        // From wherever the body is: dying, getting up after a fall, sitting down and taking off.
        layer.AddAnyStateTransition(death).When(HumanoidParams.Die).Fade(0.1f);
        layer.AddAnyStateTransition(upBack).When(HumanoidParams.GetUpFromBack).Fade(0.05f);
        layer.AddAnyStateTransition(upBelly).When(HumanoidParams.GetUpFromBelly).Fade(0.05f);
        layer.AddAnyStateTransition(sit).When(HumanoidParams.Sit).Fade(0.3f);
        layer.AddAnyStateTransition(fly).When(HumanoidParams.FlyMode).Fade(0.3f);
    }

    private static void BuildUpperBody(AnimatorController c, HumanoidClips clips)
    {
        const string W = HumanoidParams.WeaponID;
        var layer = c.AddLayer("Upper Body", 1f, BoneMask.UpperBody());
        var empty = layer.AddState("Empty");
        var pistol = layer.AddState("PistolAim", clips.PistolAim);
        var pistolShot = layer.AddState("PistolShot", clips.PistolShot).Drives(HumanoidParams.KickHand);
        var rifle = layer.AddState("RifleAim", clips.RifleAim);
        var rifleShot = layer.AddState("RifleShot", clips.RifleShot).Drives(HumanoidParams.KickHand);
        var reload = layer.AddState("Reload", clips.Reload);
        var throwing = layer.AddState(HumanoidParams.ThrowState, clips.Throw);

        // Which weapon is in hand: ids 2 (pistol), 3 to 5 (long guns), 6 (fire bottle).
        empty.AddTransition(pistol).When(W, ConditionMode.Greater, 1.5f).When(W, ConditionMode.Less, 2.5f).Fade(0.2f);
        empty.AddTransition(rifle).When(W, ConditionMode.Greater, 2.5f).When(W, ConditionMode.Less, 5.5f).Fade(0.25f);
        // The throw itself is started by the thrower when one is due (its release frame lets the bottle go),
        // so a held button does not replay it between throws.
        throwing.AddTransition(empty).AfterExitTime(0.95f).Fade(0.2f);

        foreach (var held in new[] { pistol, pistolShot })
        {
            held.AddTransition(empty).When(W, ConditionMode.Less, 1.5f).Fade(0.2f);
            held.AddTransition(empty).When(W, ConditionMode.Greater, 2.5f).Fade(0.2f);
        }
        foreach (var held in new[] { rifle, rifleShot })
        {
            held.AddTransition(empty).When(W, ConditionMode.Less, 2.5f).Fade(0.25f);
            held.AddTransition(empty).When(W, ConditionMode.Greater, 5.5f).Fade(0.25f);
        }
        foreach (var held in new[] { pistol, pistolShot, rifle, rifleShot })
            held.AddTransition(reload).When(HumanoidParams.Reload).Fade(0.15f);
        reload.AddTransition(empty).WhenNot(HumanoidParams.Reload).Fade(0.2f);

        pistol.AddTransition(pistolShot).When(HumanoidParams.Attack).Fade(0.08f);
        pistolShot.AddTransition(pistol).WhenNot(HumanoidParams.Attack).Fade(0.15f);
        rifle.AddTransition(rifleShot).When(HumanoidParams.Attack).Fade(0.06f);
        rifleShot.AddTransition(rifle).WhenNot(HumanoidParams.Attack).Fade(0.12f);
        rifle.Drives(HumanoidParams.MachineGunMode);
        rifleShot.Drives(HumanoidParams.MachineGunMode);
    }

    private static void BuildAttacks(AnimatorController c, HumanoidClips clips)
    {
        const string W = HumanoidParams.WeaponID;
        var layer = c.AddLayer("Attacks");
        var empty = layer.AddState("Empty");
        var strong = layer.AddState("StrongBlow", clips.StrongBlow);
        var stab = layer.AddState("KnifeStab", clips.KnifeStab);
        var punch = layer.AddState("Punch", clips.Punch);
        var kick1 = layer.AddState("FrontKick", clips.FrontKick);
        var kick2 = layer.AddState("SideKick", clips.SideKick);
        var hit = layer.AddState("HitReaction", clips.HitReaction);

        empty.AddTransition(strong).When(HumanoidParams.Attack).When(HumanoidParams.SuperAttack).When(W, ConditionMode.Less, 1.5f).Fade(0.1f);
        empty.AddTransition(stab).When(HumanoidParams.Attack).When(W, ConditionMode.Greater, 0.5f).When(W, ConditionMode.Less, 1.5f).Fade(0.06f);
        empty.AddTransition(punch).When(HumanoidParams.Attack).When(W, ConditionMode.Less, 0.5f).Fade(0.06f);
        empty.AddTransition(kick1).When(HumanoidParams.KikFootType1).Fade(0.08f);
        empty.AddTransition(kick2).When(HumanoidParams.KikFootType2).Fade(0.08f);
        foreach (var blow in new[] { strong, stab, punch, kick1, kick2, hit })
            blow.AddTransition(empty).AfterExitTime(0.9f).Fade(0.15f);
        layer.AddAnyStateTransition(hit).When(HumanoidParams.ResivePunch).Fade(0.05f);
    }
}
