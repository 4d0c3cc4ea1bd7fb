/*
 * Drives the character's animator with fixed steps and checks what comes out: root motion, layer
 * states, bone heights and impact events. Each test builds a character in an empty scene, sets
 * animator parameters as a controller would, and advances time with Run or Step. World.Tick is
 * called just once, in the constructor, so from then on the animator moves only when a test steps
 * it. ImpactCounter is added to the animator's own GameObject where a test has to count the blows
 * that land.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Humanoid;
using Overcity.Game.Hero;
using Overcity.Game.City.People;

namespace Overcity.Game.Tests.Humanoid;

/// <summary>Stands in for the character controller: counts the impact frames that reach it.</summary>
internal sealed class ImpactCounter : Behaviour
{
    public int Impacts;
    /// <summary>
    /// No code here calls this directly. The impact event in a blow's clip has to reach it by name,
    /// so renaming it would leave the counter at zero.
    /// </summary>
    private void MakeUdar() => Impacts++;
}

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with each other.
/// </summary>
[Collection("World")]
public sealed class HumanoidTests : IDisposable
{
    private readonly World world;

    /// <summary>
    /// xUnit constructs the class again for each test case, so no character or parameter carries
    /// over from one case to the next.
    /// </summary>
    public HumanoidTests()
    {
        world = new World(3);
        world.Scenes.Register(SceneDefinition.FromAction("Empty", _ => { }));
        world.Scenes.LoadScene("Empty");
        world.Tick(1.0 / 60);
    }

    public void Dispose() => world.Dispose();

    private static HumanoidParts Character(Outfit? outfit = null)
    {
        var root = new GameObject("Character");
        // Stepped by hand in these tests: frame mode with explicit steps.
        return HumanoidCharacter.Build(root, outfit ?? Outfits.Hero, AnimatorUpdateMode.Normal);
    }

    /// <summary>
    /// The small margin absorbs rounding in the summed time, which could otherwise add a step. For
    /// 0.1 s at 0.02 it takes 5 steps, since t is about 0.1 by then and no longer below 0.0999.
    /// </summary>
    private static void Run(Animator a, float seconds, float dt = 0.02f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt) a.Step(dt);
    }

    /// <summary>
    /// Pairs of a Forward value and the speed it must give. The last row asks for 9 m/s and expects
    /// RunClipSpeed, so a pace beyond the run clip is capped.
    /// </summary>
    public static TheoryData<float, float> Gaits => new()
    {
        { 0.5f, PersonTuning.Standard.WalkMetresPerSecond },
        { 1f, PersonTuning.Standard.RunMetresPerSecond },
        { 0f, 0f },
        // A kind's own pace, between standing and the walk or between the walk and the run, is the pace it names.
        { HumanoidClips.ForwardFor(0.8f), 0.8f },
        { HumanoidClips.ForwardFor(1.2f), 1.2f },
        { HumanoidClips.ForwardFor(2f), 2f },
        { HumanoidClips.ForwardFor(3.5f), 3.5f },
        { HumanoidClips.ForwardFor(9f), HumanoidClips.RunClipSpeed },
    };

    [Theory]
    [MemberData(nameof(Gaits))]
    public void Locomotion_covers_the_ground_at_city_speeds(float forward, float metresPerSecond)
    {
        var c = Character();
        c.Animator.SetFloat(HumanoidParams.Forward, forward);
        // The first second lets the blend from standing settle. Only the following 2 s are
        // measured, so the tolerance of 0.02 m/s allows 4 cm of error. The distance is a straight
        // line, so a character that veered off would also read as too slow.
        Run(c.Animator, 1f);
        var start = c.Animator.Transform.Position;
        Run(c.Animator, 2f);
        float speed = Vector3.Distance(start, c.Animator.Transform.Position) / 2f;
        Assert.Equal(metresPerSecond, speed, 0.02f);
        Assert.True(c.Animator.GetCurrentStateInfo(HumanoidParams.BaseLayer).IsName(HumanoidParams.GroundedState));
    }

    [Fact]
    public void Turning_on_the_spot_turns_the_root_without_moving_it()
    {
        var c = Character();
        c.Animator.SetFloat(HumanoidParams.Turn, 1f);
        Run(c.Animator, 0.5f);
        var yaw = Engine.Mathematics.Rotation.ToEuler(c.Animator.Transform.Rotation).Y;
        // Full turn input for half a second must give about 90 degrees, while the root stays
        // within 1 mm of where it began.
        Assert.InRange(yaw, 80f, 100f);
        Assert.True(c.Animator.Transform.Position.Length() < 1e-3f);
    }

    [Theory]
    [InlineData("Punch")]
    [InlineData("FrontKick")]
    [InlineData("SideKick")]
    [InlineData("KnifeStab")]
    [InlineData("StrongBlow")]
    public void Every_blow_has_one_impact_frame_calling_the_controller(string clip)
    {
        var clips = HumanoidAnimation.Clips;
        var blow = clips.All.Single(x => x.Name == clip);
        // Assert.Single fails on no event as well as on two, and returns the one it found.
        var impact = Assert.Single(blow.Events);
        Assert.Equal(HumanoidClips.ImpactEvent, impact.Function);
        Assert.InRange(impact.NormalizedTime, 0.3f, 0.7f);
    }

    /// <summary>
    /// Parameter to set, WeaponID, expected state on the attack layer, and expected impacts. An
    /// empty state name means the layer must stay idle.
    /// </summary>
    public static TheoryData<string, float, string, int> Blows => new()
    {
        { HumanoidParams.KikFootType1, 0f, "FrontKick", 1 },
        { HumanoidParams.KikFootType2, 0f, "SideKick", 1 },
        { HumanoidParams.Attack, 0f, "Punch", 1 },
        { HumanoidParams.Attack, 1f, "KnifeStab", 1 },
        { HumanoidParams.Attack, 3f, "", 0 },  // with a rifle the attack button fires, it does not punch
    };

    [Theory]
    [MemberData(nameof(Blows))]
    public void A_blow_plays_on_the_top_layer_and_lands_once(string parameter, float weapon, string state, int impacts)
    {
        var c = Character();
        var counter = c.Animator.GameObject.AddComponent<ImpactCounter>();
        var a = c.Animator;
        a.SetFloat(HumanoidParams.WeaponID, weapon);
        // Attack is a bool that stays set until it is cleared, while the kicks are triggers, so
        // the two need different calls.
        if (parameter == HumanoidParams.Attack) a.SetBool(parameter, true); else a.SetTrigger(parameter);
        a.Step(0.02f);
        if (state.Length > 0)
        {
            Assert.True(a.IsPlayingAnyClip(HumanoidParams.AttackLayer));
            // One step after the input the layer may still be blending in. The blow is then the
            // next state and not yet the current one.
            var info = a.IsInTransition(HumanoidParams.AttackLayer) ? a.GetNextStateInfo(HumanoidParams.AttackLayer) : a.GetCurrentStateInfo(HumanoidParams.AttackLayer);
            Assert.True(info.IsName(state), $"playing {info.Name}");
        }
        else Assert.False(a.IsPlayingAnyClip(HumanoidParams.AttackLayer));
        // The button has to be let go early, because holding it starts further punches and the
        // count would pass 1. The 1.5 s that follow let the blow finish and the layer empty.
        if (parameter == HumanoidParams.Attack) { Run(a, 0.1f); a.SetBool(parameter, false); }
        Run(a, 1.5f);
        Assert.Equal(impacts, counter.Impacts);
        Assert.False(a.IsPlayingAnyClip(HumanoidParams.AttackLayer));
    }

    [Fact]
    public void A_held_attack_button_keeps_punching()
    {
        var c = Character();
        var counter = c.Animator.GameObject.AddComponent<ImpactCounter>();
        c.Animator.SetBool(HumanoidParams.Attack, true);
        Run(c.Animator, 2f);
        // Two seconds of holding must land 3 or 4 punches. The range leaves room for a last punch
        // that has started but not yet reached its impact frame.
        Assert.InRange(counter.Impacts, 3, 4);
    }

    [Fact]
    public void Leaving_the_ground_goes_airborne_and_landing_returns_to_grounded()
    {
        var c = Character();
        var a = c.Animator;
        a.SetBool(HumanoidParams.OnGround, false);
        a.SetFloat(HumanoidParams.Jump, 8f);
        Run(a, 0.3f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Airborne"));
        // Jump goes from positive to negative while OnGround is still false, as a vertical speed
        // does between rising and falling. Only then is the landing signalled.
        a.SetFloat(HumanoidParams.Jump, -6f);
        Run(a, 0.3f);
        a.SetBool(HumanoidParams.OnGround, true);
        Run(a, 1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(HumanoidParams.GroundedState));
    }

    [Theory]
    [InlineData(HumanoidParams.GetUpFromBack, "GetUpFromBack")]
    [InlineData(HumanoidParams.GetUpFromBelly, "GetUpFromBelly")]
    public void Getting_up_starts_lying_and_ends_standing_in_grounded(string trigger, string state)
    {
        var c = Character();
        var a = c.Animator;
        var hips = c.Skeleton.GetBone(HumanBone.Hips)!;
        a.SetTrigger(trigger);
        // Long enough to be in the get-up state, early enough for the body to be lying still: hips
        // below 0.35 m. After 2.7 s in total the blend back must be over, with the hips above 0.85
        // m.
        Run(a, 0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(state));
        Assert.True(hips.Position.Y < 0.35f, $"hips at {hips.Position.Y}");
        Run(a, 2.6f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(HumanoidParams.GroundedState));
        Assert.True(hips.Position.Y > 0.85f, $"hips at {hips.Position.Y}");
    }

    [Fact]
    public void The_firing_states_drive_the_kick_hand_bool()
    {
        // The test never writes KickHand. It only selects weapon 2 and presses or releases Attack,
        // so each change of the bool has to come from the animator's own states.
        var c = Character();
        var a = c.Animator;
        a.SetFloat(HumanoidParams.WeaponID, 2f);
        Run(a, 0.5f);
        Assert.True(a.GetCurrentStateInfo(HumanoidParams.UpperBodyLayer).IsName("PistolAim"));
        Assert.False(a.GetBool(HumanoidParams.KickHand));
        a.SetBool(HumanoidParams.Attack, true);
        Run(a, 0.2f);
        Assert.True(a.GetBool(HumanoidParams.KickHand));
        a.SetBool(HumanoidParams.Attack, false);
        Run(a, 0.5f);
        Assert.False(a.GetBool(HumanoidParams.KickHand));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Feet_stay_near_the_ground_through_the_locomotion_cycle(float forward)
    {
        var c = Character();
        var a = c.Animator;
        a.SetFloat(HumanoidParams.Forward, forward);
        var left = c.Skeleton.GetBone(HumanBone.LeftFoot)!;
        var right = c.Skeleton.GetBone(HumanBone.RightFoot)!;
        float lowestEver = float.MaxValue, highestLowest = float.MinValue;
        // 150 steps make 3 s. The first 50 are skipped while the blend settles, which leaves 100
        // samples over 2 s.
        for (int i = 0; i < 150; i++)
        {
            a.Step(0.02f);
            if (i < 50) continue;
            // Takes the lower ankle and subtracts the ankle's height above the sole, so 0 means
            // the foot rests on the ground.
            float lowest = MathF.Min(left.Position.Y, right.Position.Y) - HumanoidRig.AnkleHeight;
            lowestEver = MathF.Min(lowestEver, lowest);
            // Keeps the worst moment of the lower foot. A value of 0.10 would mean that at some
            // step both feet were at least 10 cm up.
            highestLowest = MathF.Max(highestLowest, lowest);
        }
        // One foot is always on (or very near) the ground: it neither sinks in nor floats.
        float lift = forward >= 1f ? 0.16f : 0.05f;   // a run has flight phases
        Assert.True(lowestEver > -0.06f, $"a foot sinks {lowestEver:0.000} m into the ground");
        Assert.True(highestLowest < lift, $"both feet lift {highestLowest:0.000} m off the ground");
    }

    [Fact]
    public void The_controller_builds_with_every_clip_and_its_clips_name_no_missing_receiver()
    {
        var c = Character();
        c.Animator.GameObject.AddComponent<ImpactCounter>();
        // Capture starts once the character is built, so only messages from stepping the animator
        // count. The kick's impact event needs ImpactCounter on the same object to receive it.
        using var log = Log.Capture();
        var a = c.Animator;
        foreach (var trigger in new[] { HumanoidParams.KikFootType1, HumanoidParams.ResivePunch, HumanoidParams.Die })
        {
            a.SetTrigger(trigger);
            Run(a, 1.5f);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        // This exact count has to change together with the clip set.
        Assert.Equal(31, HumanoidAnimation.Clips.All.Count());
    }
}
