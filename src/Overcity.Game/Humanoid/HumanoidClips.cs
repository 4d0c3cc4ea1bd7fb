/*
 * Authors the animation clips of a humanoid in code, as key poses, and hands them out as read-only
 * properties filled when an instance is constructed. A Build method creates an AnimationClip, adds
 * root motion if the move travels or turns, and writes bone angles, hip offsets and events into it
 * through a ClipBuilder. Left and right variants share one Build method and differ by a mirror
 * flag, while WalkLeg, RunLeg, AirArms and Guard hold the poses that several limbs or clips have
 * in common. ShiftCycle lets one authored leg cycle serve both legs, half a cycle apart.
 * ForwardFor stands apart from the building: it turns a ground speed into a blend command using
 * the same speed and length constants that BuildWalk and BuildRun put into their clips, so the two
 * stay in step.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using H = Overcity.Engine.Animation.HumanBone;

namespace Overcity.Game.Humanoid;

/// <summary>
/// Every clip a humanoid plays, authored as key poses. Angles in degrees on the rig of
/// <see cref="HumanoidRig"/>; times are fractions of the clip. Impact frames of blows call
/// <see cref="ImpactEvent"/>. Walk and run carry the root motion of the standard person's gait
/// (<see cref="WalkClipSpeed"/> and <see cref="RunClipSpeed"/>): every humanoid shares these clips, and a
/// faster kind moves by its animator's speed.
/// </summary>
public sealed class HumanoidClips
{
    /// <summary>The handler the impact frame of every blow calls on the character.</summary>
    public const string ImpactEvent = "MakeUdar";
    /// <summary>The handler the release frame of the throw calls on the thrower: the missile leaves the hand.</summary>
    public const string ThrowReleaseEvent = "ThrowRelease";
    /// <summary>Where in the throw the hand lets go, as a fraction of the clip (mid-way through the forward swing).</summary>
    public const float ThrowReleaseTime = 0.5f;
    /// <summary>
    /// BuildTurn multiplies this by the clip length to get the root yaw of one loop, so the turning
    /// rate stays 180 degrees a second even if that length is changed.
    /// </summary>
    public const float TurnDegreesPerSecond = 180f;
    /// <summary>Ground speeds (m/s) the walk and run clips carry at the animator's normal speed.</summary>
    public const float WalkClipSpeed = 1.5f;
    /// <summary>
    /// This is also the ceiling of ForwardFor: from 5 m/s up the command stays at RunForward, and a
    /// higher ground speed has to come from the animator's speed.
    /// </summary>
    public const float RunClipSpeed = 5f;
    /// <summary>Seconds of one play-through of the idle, walk and run clips (the locomotion blend mixes them too).</summary>
    public const float IdleClipLength = 3.2f, WalkClipLength = 1f, RunClipLength = 0.7f;
    /// <summary>Where the walk and run clips sit on the locomotion blend's "Forward" axis (0 stands).</summary>
    public const float WalkForward = 0.5f, RunForward = 1f;

    /// <summary>
    /// The "Forward" command that carries a humanoid over the ground at <paramref name="metresPerSecond"/> at the
    /// animator's normal speed: 0 stands, <see cref="WalkForward"/> walks at the walk clip's pace and
    /// <see cref="RunForward"/> runs at the run clip's (faster is as fast as the run). The blend mixes the
    /// clips' lengths with their root motion, so pace is not linear in the command; this solves the mix for it.
    /// </summary>
    public static float ForwardFor(float metresPerSecond)
    {
        // The short name only keeps the two formulas below readable.
        float v = metresPerSecond;
        // Written as a negated comparison so that NaN also ends here and stands still; `v <= 0f`
        // would let NaN through into the formulas. Negative speeds stand too, as there is no
        // backward command.
        if (!(v > 0f)) return 0f;
        // Past the run's pace there is nothing further to mix, so the command is clamped. This
        // also keeps u below 1 in the walk-run branch.
        if (v >= RunClipSpeed) return RunForward;
        // Both formulas meet here (u is 0, w is 1), so the shortcut changes no result beyond
        // rounding: it gives exactly 0.5 at walking pace.
        if (v == WalkClipSpeed) return WalkForward;
        // Metres covered by one play-through: 1.5 * 1 = 1.5 for the walk and 5 * 0.7 = 3.5 for the
        // run. The mixes below are solved in strides and lengths, because the blend averages those
        // two and not the speeds.
        const float walkStride = WalkClipSpeed * WalkClipLength, runStride = RunClipSpeed * RunClipLength;
        // The divisor in this branch is 2 + 0.3 v and the one below is 1.5 + 2.2 v, so with a
        // positive v neither can reach zero. Changed clip constants need that checked again.
        if (v > WalkClipSpeed)
        {
            // Walk and run mixed by u: v = ((1 - u) walkStride + u runStride) / ((1 - u) WalkLength + u RunLength).
            float u = (v * WalkClipLength - walkStride) / (runStride - walkStride - v * (RunClipLength - WalkClipLength));
            // Maps u from 0..1 onto the axis between walk and run. For 3 m/s, u = 1.5 / 2.9 =
            // 0.517 and the command is 0.759; the mixed stride of 2.534 m over 0.845 s gives 3 m/s
            // back. A linear guess would have given about 0.714.
            return WalkForward + (RunForward - WalkForward) * u;
        }
        // Idle and walk mixed by w: v = w walkStride / ((1 - w) IdleLength + w WalkLength).
        float w = v * IdleClipLength / (walkStride + v * (IdleClipLength - WalkClipLength));
        // Idle adds length but no stride, so slow speeds need more walk than their share. For 0.75
        // m/s, w = 2.4 / 3.15 = 0.762 and the command is 0.381, not 0.25: 1.143 m over 1.524 s is
        // 0.75 m/s.
        return WalkForward * w;
    }

    /// <summary>
    /// These initialisers run once per HumanoidClips instance, so two instances hold separate clip
    /// objects. Share one instance where clips are compared by reference.
    /// </summary>
    public AnimationClip Idle { get; } = BuildIdle();
    public AnimationClip Walk { get; } = BuildWalk();
    public AnimationClip Run { get; } = BuildRun();
    /// <summary>
    /// The turn is authored to the right, so the left one is the mirrored build. The jump and fall
    /// clips below are the other way round: they are authored with the left leg leading, and their
    /// right variants are mirrored.
    /// </summary>
    public AnimationClip TurnLeft { get; } = BuildTurn(mirrored: true);
    public AnimationClip TurnRight { get; } = BuildTurn(mirrored: false);
    public AnimationClip JumpTakeOffLeft { get; } = BuildTakeOff(false);
    public AnimationClip JumpTakeOffRight { get; } = BuildTakeOff(true);
    public AnimationClip AirApexLeft { get; } = BuildApex(false);
    public AnimationClip AirApexRight { get; } = BuildApex(true);
    public AnimationClip FallLeft { get; } = BuildFall(false);
    public AnimationClip FallRight { get; } = BuildFall(true);
    /// <summary>
    /// There is no left and right pair here, because the flailing limbs swap sides within the loop.
    /// </summary>
    public AnimationClip FallFlail { get; } = BuildFallFlail();
    /// <summary>The vertical speed (m/s, negative: down) where the airborne blend is all flailing.</summary>
    public const float FlailFallSpeed = -20f;
    public AnimationClip Landing { get; } = BuildLanding();
    public AnimationClip FlyHover { get; } = BuildFlyHover();
    public AnimationClip FlyForward { get; } = BuildFlyForward();
    public AnimationClip Punch { get; } = BuildPunch();
    public AnimationClip FrontKick { get; } = BuildFrontKick();
    public AnimationClip SideKick { get; } = BuildSideKick();
    public AnimationClip KnifeStab { get; } = BuildStab();
    public AnimationClip StrongBlow { get; } = BuildStrongBlow();
    /// <summary>
    /// Only the shot clip of the pistol carries the counter-turn for the controller's spine twist;
    /// this aiming pose has no yaw in the spine. Both rifle clips below carry it.
    /// </summary>
    public AnimationClip PistolAim { get; } = BuildPistolAim();
    public AnimationClip PistolShot { get; } = BuildPistolShot();
    public AnimationClip RifleAim { get; } = BuildRifle(shot: false);
    public AnimationClip RifleShot { get; } = BuildRifle(shot: true);
    public AnimationClip Reload { get; } = BuildReload();
    public AnimationClip Throw { get; } = BuildThrow();
    public AnimationClip HitReaction { get; } = BuildHitReaction();
    public AnimationClip GetUpFromBack { get; } = BuildGetUpFromBack();
    public AnimationClip GetUpFromBelly { get; } = BuildGetUpFromBelly();
    public AnimationClip Death { get; } = BuildDeath();
    public AnimationClip SitInCar { get; } = BuildSit();

    /// <summary>
    /// The list is kept by hand: a clip added as a property but not here is missed by code that
    /// walks over All. Reading it makes a new sequence over the same clip objects.
    /// </summary>
    public IEnumerable<AnimationClip> All =>
    [
        Idle, Walk, Run, TurnLeft, TurnRight, JumpTakeOffLeft, JumpTakeOffRight, AirApexLeft, AirApexRight, FallLeft, FallRight,
        FallFlail, Landing, FlyHover, FlyForward, Punch, FrontKick, SideKick, KnifeStab, StrongBlow, PistolAim, PistolShot, RifleAim,
        RifleShot, Reload, Throw, HitReaction, GetUpFromBack, GetUpFromBelly, Death, SitInCar,
    ];

    // --- on foot -----------------------------------------------------------------------------

    private static AnimationClip BuildIdle()
    {
        // The builder writes into the clip passed to it, which is why some methods return b.Clip
        // and others their own clip variable. The second argument asks for the mirrored pose.
        var b = new ClipBuilder(new AnimationClip("Idle", IdleClipLength, loop: true), false);
        // Keys read (time, X, Y, Z). Negative X swings an upper arm or leg forward and bends an
        // elbow; positive X bends a knee or leans the spine forward. Positive Y turns right.
        // Negative Z spreads a left limb, positive Z a right one. The first and last keys of a
        // looping bone are equal, or the loop would jump at the seam.
        b.Bone(H.Spine, (0f, 2, 0, 0), (0.5f, 3.5f, 0, 0), (1f, 2, 0, 0))
         .Bone(H.Chest, (0f, 0, 0, 0), (0.5f, -2f, 0, 0), (1f, 0, 0, 0))
         .Bone(H.Head, (0f, 2, 0, 0), (0.3f, 3, 6, 0), (0.6f, 1, -4, 0), (1f, 2, 0, 0))
         .Bone(H.LeftUpperArm, (0f, 3, 0, -5), (0.5f, 2, 0, -7), (1f, 3, 0, -5))
         .Bone(H.RightUpperArm, (0f, 3, 0, 5), (0.5f, 2, 0, 7), (1f, 3, 0, 5))
         .Hold(H.LeftLowerArm, -12, 0, 0).Hold(H.RightLowerArm, -12, 0, 0)
         .Hold(H.LeftHand, -5, 0, 0).Hold(H.RightHand, -5, 0, 0)
         .Hold(H.LeftUpperLeg, -2, -4, -3).Hold(H.RightUpperLeg, 1, 4, 3)
         .Hold(H.LeftLowerLeg, 4, 0, 0).Hold(H.RightLowerLeg, 2, 0, 0)
         .Hold(H.LeftFoot, -2, 0, 3).Hold(H.RightFoot, -3, 0, -3)
         .Hips((0f, 0, -0.01f, 0), (0.5f, 0.005f, -0.015f, 0), (1f, 0, -0.01f, 0));
        // The feet stay flat because the leg angles cancel down the chain: left -2 + 4 - 2 = 0 and
        // right 1 + 2 - 3 = 0 in X, with the foot's Z undoing the thigh's. Change one of the three
        // and the sole tilts.
        return b.Clip;
    }

    /// <summary>One leg of a walk: the left leg plants at 0 and pushes off at 0.5; the right runs half a cycle later.</summary>
    private static void WalkLeg(ClipBuilder b, H upper, H lower, H foot, H toes, float shift)
    {
        (float, float, float, float)[] Shift(params (float t, float x, float y, float z)[] keys) => ShiftCycle(keys, shift);
        // The thigh is furthest forward (-28) at the plant and furthest back (24) at 0.5. The knee
        // bends twice: slightly at 0.12 as the weight comes on, then to 64 at 0.72 so that the
        // swinging foot clears the ground. The toes bend only around push-off, at 0.55.
        b.Bone(upper, Shift((0f, -28, 0, 0), (0.25f, -4, 0, 0), (0.5f, 24, 0, 0), (0.75f, -8, 0, 0), (1f, -28, 0, 0)))
         .Bone(lower, Shift((0f, 4, 0, 0), (0.12f, 14, 0, 0), (0.35f, 6, 0, 0), (0.55f, 28, 0, 0), (0.72f, 64, 0, 0), (0.88f, 36, 0, 0), (1f, 4, 0, 0)))
         .Bone(foot, Shift((0f, -14, 0, 0), (0.12f, 0, 0, 0), (0.4f, 8, 0, 0), (0.55f, 28, 0, 0), (0.75f, 4, 0, 0), (1f, -14, 0, 0)))
         .Bone(toes, Shift((0f, 0, 0, 0), (0.45f, 0, 0, 0), (0.55f, -25, 0, 0), (0.7f, 0, 0, 0), (1f, 0, 0, 0)));
    }

    /// <summary>
    /// One loop is two steps, left then right.
    /// </summary>
    private static AnimationClip BuildWalk()
    {
        const float length = WalkClipLength;
        // Root travel is speed times length, so a new WalkClipLength changes the stride and leaves
        // the pace at WalkClipSpeed. ForwardFor relies on that relation.
        var clip = new AnimationClip("Walk", length, loop: true).RootMotion(new Vector3(0, 0, WalkClipSpeed * length));
        var b = new ClipBuilder(clip, false);
        // Only the shift differs between the two calls: 0 plays the keys as authored and 0.5 puts
        // the right leg opposite the left.
        WalkLeg(b, H.LeftUpperLeg, H.LeftLowerLeg, H.LeftFoot, H.LeftToes, 0f);
        WalkLeg(b, H.RightUpperLeg, H.RightLowerLeg, H.RightFoot, H.RightToes, 0.5f);
        // The arms swing against the legs: at 0 the left arm is back (20) while the left thigh is
        // forward (-28). The hips yaw one way and the spine, chest and head work against it. The
        // hip height dips to -0.055 at both plants and rises to -0.012 at 0.25 and 0.75, when the
        // body passes over the standing leg, so it runs at twice the stride's rhythm.
        b.Bone(H.LeftUpperArm, (0f, 20, 0, -4), (0.5f, -20, 0, -4), (1f, 20, 0, -4))
         .Bone(H.RightUpperArm, (0f, -20, 0, 4), (0.5f, 20, 0, 4), (1f, -20, 0, 4))
         .Bone(H.LeftLowerArm, (0f, -10, 0, 0), (0.5f, -30, 0, 0), (1f, -10, 0, 0))
         .Bone(H.RightLowerArm, (0f, -30, 0, 0), (0.5f, -10, 0, 0), (1f, -30, 0, 0))
         .Bone(H.Spine, (0f, 4, -4, 0), (0.5f, 4, 4, 0), (1f, 4, -4, 0))
         .Bone(H.Chest, (0f, 0, -4, 0), (0.5f, 0, 4, 0), (1f, 0, -4, 0))
         .Bone(H.Head, (0f, -3, 6, 0), (0.5f, -3, -6, 0), (1f, -3, 6, 0))
         .Bone(H.Hips, (0f, 0, 6, 1), (0.25f, 0, 0, -2), (0.5f, 0, -6, -1), (0.75f, 0, 0, 2), (1f, 0, 6, 1))
         .Hips((0f, 0.01f, -0.055f, 0), (0.25f, 0.015f, -0.012f, 0), (0.5f, -0.01f, -0.055f, 0), (0.75f, -0.015f, -0.012f, 0), (1f, 0.01f, -0.055f, 0));
        return clip;
    }

    /// <summary>
    /// The running counterpart of WalkLeg, with the same phase rule: the foot lands at 0 before the
    /// shift is added. It takes no toe bone.
    /// </summary>
    private static void RunLeg(ClipBuilder b, H upper, H lower, H foot, float shift)
    {
        (float, float, float, float)[] Shift(params (float t, float x, float y, float z)[] keys) => ShiftCycle(keys, shift);
        // The knee folds to 115 at 0.62, much deeper than in the walk, and the thigh reaches its
        // furthest forward, -48, at 0.85. It is already coming back to -30 when the foot lands at
        // 1.
        b.Bone(upper, Shift((0f, -30, 0, 0), (0.1f, -8, 0, 0), (0.3f, 28, 0, 0), (0.45f, 25, 0, 0), (0.65f, -20, 0, 0), (0.85f, -48, 0, 0), (1f, -30, 0, 0)))
         .Bone(lower, Shift((0f, 15, 0, 0), (0.1f, 25, 0, 0), (0.3f, 12, 0, 0), (0.45f, 70, 0, 0), (0.62f, 115, 0, 0), (0.85f, 65, 0, 0), (1f, 15, 0, 0)))
         .Bone(foot, Shift((0f, -5, 0, 0), (0.1f, 5, 0, 0), (0.3f, 35, 0, 0), (0.45f, 30, 0, 0), (0.85f, -10, 0, 0), (1f, -5, 0, 0)));
    }

    private static AnimationClip BuildRun()
    {
        const float length = RunClipLength;
        // 5 m/s over 0.7 s makes 3.5 m of root travel per loop, the runStride that ForwardFor
        // works with.
        var clip = new AnimationClip("Run", length, loop: true).RootMotion(new Vector3(0, 0, RunClipSpeed * length));
        var b = new ClipBuilder(clip, false);
        RunLeg(b, H.LeftUpperLeg, H.LeftLowerLeg, H.LeftFoot, 0f);
        RunLeg(b, H.RightUpperLeg, H.RightLowerLeg, H.RightFoot, 0.5f);
        // The hip height repeats its pattern every half cycle, once per step: -0.07, -0.04, -0.05,
        // -0.02 at 0, 0.1, 0.3 and 0.4, then the same from 0.5. A change to one half belongs in
        // the other too, or the runner limps.
        b.Bone(H.LeftUpperArm, (0f, 45, 0, -8), (0.5f, -50, 0, -12), (1f, 45, 0, -8))
         .Bone(H.RightUpperArm, (0f, -50, 0, 12), (0.5f, 45, 0, 8), (1f, -50, 0, 12))
         .Bone(H.LeftLowerArm, (0f, -70, 0, 0), (0.5f, -100, 0, 0), (1f, -70, 0, 0))
         .Bone(H.RightLowerArm, (0f, -100, 0, 0), (0.5f, -70, 0, 0), (1f, -100, 0, 0))
         .Hold(H.LeftHand, -10, 0, 0).Hold(H.RightHand, -10, 0, 0)
         .Bone(H.Spine, (0f, 12, -6, 0), (0.5f, 12, 6, 0), (1f, 12, -6, 0))
         .Bone(H.Chest, (0f, 2, -9, 0), (0.5f, 2, 9, 0), (1f, 2, -9, 0))
         .Bone(H.Head, (0f, -10, 12, 0), (0.5f, -10, -12, 0), (1f, -10, 12, 0))
         .Bone(H.Hips, (0f, 0, 8, 0), (0.5f, 0, -8, 0), (1f, 0, 8, 0))
         .Hips((0f, 0, -0.07f, 0.02f), (0.1f, 0, -0.04f, 0.02f), (0.3f, 0, -0.05f, 0.02f), (0.4f, 0, -0.02f, 0.02f), (0.5f, 0, -0.07f, 0.02f),
               (0.6f, 0, -0.04f, 0.02f), (0.8f, 0, -0.05f, 0.02f), (0.9f, 0, -0.02f, 0.02f), (1f, 0, -0.07f, 0.02f));
        return clip;
    }

    /// <summary>Turning on the spot with small steps; the right turn, or the left one mirrored.</summary>
    private static AnimationClip BuildTurn(bool mirrored)
    {
        const float length = 1.0f;
        // The root yaw is set on the clip and not through the builder, so its sign is chosen here
        // by hand: 180 degrees per loop for the right turn and -180 for the left. It has to agree
        // with the mirror flag given to the builder, or the feet step against the turn.
        float yaw = mirrored ? -TurnDegreesPerSecond * length : TurnDegreesPerSecond * length;
        var clip = new AnimationClip(mirrored ? "TurnLeft" : "TurnRight", length, loop: true).RootMotion(Vector3.Zero, yaw);
        var b = new ClipBuilder(clip, mirrored);
        // The legs step one after the other: the right lifts around 0.25 while the left stands,
        // the left around 0.75 while the right stands. The head's 12 and the spine's 6 degrees of
        // yaw make the body look into the turn.
        b.Bone(H.RightUpperLeg, (0f, 0, 0, 2), (0.25f, -22, 14, 6), (0.5f, 0, 0, 2), (1f, 0, 0, 2))
         .Bone(H.RightLowerLeg, (0f, 4, 0, 0), (0.25f, 40, 0, 0), (0.5f, 4, 0, 0), (1f, 4, 0, 0))
         .Bone(H.LeftUpperLeg, (0f, 0, 0, -2), (0.5f, 0, 0, -2), (0.75f, -20, 10, -4), (1f, 0, 0, -2))
         .Bone(H.LeftLowerLeg, (0f, 4, 0, 0), (0.5f, 4, 0, 0), (0.75f, 38, 0, 0), (1f, 4, 0, 0))
         .Hold(H.Spine, 3, 6, 0).Hold(H.Head, 0, 12, 0)
         .Bone(H.LeftUpperArm, (0f, 5, 0, -6), (0.5f, -5, 0, -6), (1f, 5, 0, -6))
         .Bone(H.RightUpperArm, (0f, -5, 0, 6), (0.5f, 5, 0, 6), (1f, -5, 0, 6))
         .Hold(H.LeftLowerArm, -15, 0, 0).Hold(H.RightLowerArm, -15, 0, 0)
         .Hips((0f, 0, -0.02f, 0), (0.25f, 0, -0.01f, 0), (0.5f, 0, -0.02f, 0), (0.75f, 0, -0.01f, 0), (1f, 0, -0.02f, 0));
        return clip;
    }

    // --- jumping -------------------------------------------------------------------------------

    private static void AirArms(ClipBuilder b, float raise)
    {
        // The arm on the leading leg's side rises by the full amount and the other by 0.6 of it: a
        // raise of 70 gives -70 and -42, and 45 gives -45 and -27. Sides are those of the
        // unmirrored pose, so a mirrored builder swaps them.
        b.Hold(H.LeftUpperArm, -raise, 0, -25).Hold(H.RightUpperArm, -raise * 0.6f, 0, 30)
         .Hold(H.LeftLowerArm, -35, 0, 0).Hold(H.RightLowerArm, -45, 0, 0);
    }

    /// <summary>Rising after take-off: the leading leg (left, or right when mirrored) tucked forward, the other trailing.</summary>
    private static AnimationClip BuildTakeOff(bool mirrored)
    {
        var b = new ClipBuilder(new AnimationClip(mirrored ? "JumpTakeOffRight" : "JumpTakeOffLeft", 0.5f, loop: false), mirrored);
        // Held bones only, so this is a still pose; the 0.5 s length shows no movement of its own,
        // and motion comes from blending into and out of it.
        b.Hold(H.LeftUpperLeg, -60, 0, -4).Hold(H.LeftLowerLeg, 80, 0, 0).Hold(H.LeftFoot, 10, 0, 0)
         .Hold(H.RightUpperLeg, 18, 0, 4).Hold(H.RightLowerLeg, 35, 0, 0).Hold(H.RightFoot, 30, 0, 0)
         .Hold(H.Spine, 6, 0, 0).Hold(H.Head, -6, 0, 0);
        AirArms(b, 70);
        return b.Clip;
    }

    /// <summary>
    /// The still pose at the top of the jump. The thighs are closer together than at take-off (-45
    /// and -20 against -60 and 18) and the arms lower, so it lies between rising and falling.
    /// </summary>
    private static AnimationClip BuildApex(bool mirrored)
    {
        var b = new ClipBuilder(new AnimationClip(mirrored ? "AirApexRight" : "AirApexLeft", 0.5f, loop: false), mirrored);
        b.Hold(H.LeftUpperLeg, -45, 0, -6).Hold(H.LeftLowerLeg, 70, 0, 0)
         .Hold(H.RightUpperLeg, -20, 0, 6).Hold(H.RightLowerLeg, 60, 0, 0)
         .Hold(H.Spine, 10, 0, 0).Hold(H.Head, -8, 0, 0);
        AirArms(b, 45);
        return b.Clip;
    }

    /// <summary>
    /// Unlike take-off and apex this one loops and sways, since a fall can last any time. The
    /// thighs move against each other (6 degrees each way) while the arms lift and spread together.
    /// </summary>
    private static AnimationClip BuildFall(bool mirrored)
    {
        var b = new ClipBuilder(new AnimationClip(mirrored ? "FallRight" : "FallLeft", 0.6f, loop: true), mirrored);
        b.Bone(H.LeftUpperLeg, (0f, -30, 0, -6), (0.5f, -24, 0, -8), (1f, -30, 0, -6)).Hold(H.LeftLowerLeg, 35, 0, 0)
         .Bone(H.RightUpperLeg, (0f, -6, 0, 6), (0.5f, -12, 0, 8), (1f, -6, 0, 6)).Hold(H.RightLowerLeg, 25, 0, 0)
         .Hold(H.LeftFoot, -10, 0, 0).Hold(H.RightFoot, -10, 0, 0)
         .Hold(H.Spine, 4, 0, 0).Hold(H.Head, -10, 0, 0)
         .Bone(H.LeftUpperArm, (0f, -40, 0, -45), (0.5f, -50, 0, -55), (1f, -40, 0, -45))
         .Bone(H.RightUpperArm, (0f, -30, 0, 50), (0.5f, -40, 0, 60), (1f, -30, 0, 50))
         .Hold(H.LeftLowerArm, -25, 0, 0).Hold(H.RightLowerArm, -25, 0, 0);
        return b.Clip;
    }

    /// <summary>A long drop: arms windmilling over the head, legs kicking, the head thrown back.</summary>
    private static AnimationClip BuildFallFlail()
    {
        var b = new ClipBuilder(new AnimationClip("FallFlail", 0.8f, loop: true), false);
        // The arms circle about half a cycle apart: the left is near its highest (-150) at 0 and
        // the right (-160) at 0.5. The legs swap their thigh and knee angles exactly at 0.5, so
        // the kicks alternate. Four arm keys per loop are needed for a circle; two would only
        // swing back and forth.
        b.Bone(H.LeftUpperArm, (0f, -150, 0, -30), (0.25f, -100, 0, -60), (0.5f, -60, 0, -40), (0.75f, -120, 0, -20), (1f, -150, 0, -30))
         .Bone(H.RightUpperArm, (0f, -70, 0, 40), (0.25f, -130, 0, 25), (0.5f, -160, 0, 35), (0.75f, -100, 0, 60), (1f, -70, 0, 40))
         .Bone(H.LeftLowerArm, (0f, -20, 0, 0), (0.5f, -60, 0, 0), (1f, -20, 0, 0))
         .Bone(H.RightLowerArm, (0f, -60, 0, 0), (0.5f, -20, 0, 0), (1f, -60, 0, 0))
         .Bone(H.LeftUpperLeg, (0f, -50, 0, -8), (0.5f, 10, 0, -10), (1f, -50, 0, -8))
         .Bone(H.RightUpperLeg, (0f, 10, 0, 8), (0.5f, -50, 0, 10), (1f, 10, 0, 8))
         .Bone(H.LeftLowerLeg, (0f, 70, 0, 0), (0.5f, 20, 0, 0), (1f, 70, 0, 0))
         .Bone(H.RightLowerLeg, (0f, 20, 0, 0), (0.5f, 70, 0, 0), (1f, 20, 0, 0))
         .Hold(H.Spine, -8, 0, 0).Hold(H.Head, -22, 0, 0);
        return b.Clip;
    }

    /// <summary>
    /// Starts half crouched, sinks to the deepest point at 0.35 (about 0.16 s) and rises to nearly
    /// the idle stance, which keeps the blend into standing small.
    /// </summary>
    private static AnimationClip BuildLanding()
    {
        // The root slides 0.15 m forward, 0.12 m of it in the first half, so the speed of the jump
        // fades out instead of stopping dead.
        var clip = new AnimationClip("Landing", 0.45f, loop: false)
            .RootPath(Interpolation.Smooth, (0f, 0, 0, 0), (0.5f, 0, 0, 0.12f), (1f, 0, 0, 0.15f));
        var b = new ClipBuilder(clip, false);
        // At the deepest point the leg angles cancel to keep the soles flat: left -65 + 105 - 40 =
        // 0, right -60 + 100 - 40 = 0. The hip drop of 0.30 goes with those bends; altering one
        // without the other sinks the feet into the ground or lifts them off it.
        b.Bone(H.LeftUpperLeg, (0f, -30, 0, -4), (0.35f, -65, 0, -6), (1f, -4, 0, -3))
         .Bone(H.RightUpperLeg, (0f, -20, 0, 4), (0.35f, -60, 0, 6), (1f, -2, 0, 3))
         .Bone(H.LeftLowerLeg, (0f, 40, 0, 0), (0.35f, 105, 0, 0), (1f, 6, 0, 0))
         .Bone(H.RightLowerLeg, (0f, 35, 0, 0), (0.35f, 100, 0, 0), (1f, 4, 0, 0))
         .Bone(H.LeftFoot, (0f, -10, 0, 0), (0.35f, -40, 0, 0), (1f, -2, 0, 0))
         .Bone(H.RightFoot, (0f, -10, 0, 0), (0.35f, -40, 0, 0), (1f, -2, 0, 0))
         .Bone(H.Spine, (0f, 8, 0, 0), (0.35f, 30, 0, 0), (1f, 3, 0, 0))
         .Bone(H.Head, (0f, -8, 0, 0), (0.35f, -25, 0, 0), (1f, 0, 0, 0))
         .Bone(H.LeftUpperArm, (0f, -40, 0, -30), (0.35f, -25, 0, -20), (1f, 2, 0, -5))
         .Bone(H.RightUpperArm, (0f, -40, 0, 30), (0.35f, -25, 0, 20), (1f, 2, 0, 5))
         .Bone(H.LeftLowerArm, (0f, -30, 0, 0), (1f, -12, 0, 0))
         .Bone(H.RightLowerArm, (0f, -30, 0, 0), (1f, -12, 0, 0))
         .Hips((0f, 0, -0.08f, 0), (0.35f, 0, -0.30f, -0.05f), (1f, 0, -0.01f, 0));
        return clip;
    }

    // --- flight ------------------------------------------------------------------------------------

    private static AnimationClip BuildFlyHover()
    {
        var b = new ClipBuilder(new AnimationClip("FlyHover", 1.6f, loop: true), false);
        // The legs hang unevenly and drift together with a hip bob of 0.03, over 1.6 s. The clip
        // carries no root motion, so the character's place comes from elsewhere.
        b.Bone(H.LeftUpperLeg, (0f, -8, 0, -4), (0.5f, -14, 0, -5), (1f, -8, 0, -4))
         .Bone(H.RightUpperLeg, (0f, 4, 0, 4), (0.5f, -2, 0, 5), (1f, 4, 0, 4))
         .Bone(H.LeftLowerLeg, (0f, 20, 0, 0), (0.5f, 30, 0, 0), (1f, 20, 0, 0))
         .Bone(H.RightLowerLeg, (0f, 12, 0, 0), (0.5f, 22, 0, 0), (1f, 12, 0, 0))
         .Hold(H.LeftFoot, 30, 0, 0).Hold(H.RightFoot, 30, 0, 0)
         .Bone(H.LeftUpperArm, (0f, -10, 0, -40), (0.5f, -15, 0, -48), (1f, -10, 0, -40))
         .Bone(H.RightUpperArm, (0f, -10, 0, 40), (0.5f, -15, 0, 48), (1f, -10, 0, 40))
         .Hold(H.LeftLowerArm, -20, 0, 0).Hold(H.RightLowerArm, -20, 0, 0)
         .Hold(H.Spine, -4, 0, 0).Hold(H.Head, 4, 0, 0)
         .Hips((0f, 0, 0, 0), (0.5f, 0, 0.03f, 0), (1f, 0, 0, 0));
        return b.Clip;
    }

    /// <summary>Flying forward; the body is pitched level by the flight code, so the head looks up to see ahead.</summary>
    private static AnimationClip BuildFlyForward()
    {
        var b = new ClipBuilder(new AnimationClip("FlyForward", 1.2f, loop: true), false);
        // The right arm is stretched ahead (-175) and the left lies along the body. Spine, chest,
        // neck and head bend back by 8 + 4 + 25 + 35 = 72 degrees in all, shared out so that no
        // single joint has to make the whole turn.
        b.Hold(H.RightUpperArm, -175, 0, 8).Hold(H.RightLowerArm, -5, 0, 0).Hold(H.RightHand, 0, 0, 0)
         .Bone(H.LeftUpperArm, (0f, 12, 0, -10), (0.5f, 16, 0, -12), (1f, 12, 0, -10)).Hold(H.LeftLowerArm, -10, 0, 0)
         .Bone(H.LeftUpperLeg, (0f, 6, 0, -2), (0.5f, 2, 0, -2), (1f, 6, 0, -2))
         .Bone(H.RightUpperLeg, (0f, 2, 0, 2), (0.5f, 6, 0, 2), (1f, 2, 0, 2))
         .Bone(H.LeftLowerLeg, (0f, 8, 0, 0), (0.5f, 18, 0, 0), (1f, 8, 0, 0))
         .Bone(H.RightLowerLeg, (0f, 18, 0, 0), (0.5f, 8, 0, 0), (1f, 18, 0, 0))
         .Hold(H.LeftFoot, 40, 0, 0).Hold(H.RightFoot, 40, 0, 0)
         .Hold(H.Spine, -8, 0, 0).Hold(H.Chest, -4, 0, 0).Hold(H.Neck, -25, 0, 0).Hold(H.Head, -35, 0, 0);
        return b.Clip;
    }

    // --- blows ---------------------------------------------------------------------------------------

    private static void Guard(ClipBuilder b, float t0, float t1)
    {
        // The left arm held up in front, with equal keys at both ends so that it stays still from
        // t0 to t1. The clips that call this key no left arm bones themselves; a blow that uses
        // the left arm should not call it, as BuildStrongBlow does not.
        b.Bone(H.LeftUpperArm, (t0, -35, 0, -8), (t1, -35, 0, -8))
         .Bone(H.LeftLowerArm, (t0, -115, 0, 0), (t1, -115, 0, 0));
    }

    private static AnimationClip BuildPunch()
    {
        var b = new ClipBuilder(new AnimationClip("Punch", 0.55f, loop: false), false);
        // The chest winds back to 18 at 0.2 and drives to -28 as the arm straightens at 0.38. The
        // head's 20 takes back part of the turn: -8 - 28 + 20 leaves the face 16 degrees off. The
        // event comes just after full reach, at 0.4 (0.22 s); if the reach key moves, the event
        // has to follow.
        b.Bone(H.RightUpperArm, (0f, -25, 0, 12), (0.2f, -15, 0, 20), (0.38f, -88, 0, 6), (0.55f, -80, 0, 8), (1f, -25, 0, 12))
         .Bone(H.RightLowerArm, (0f, -100, 0, 0), (0.2f, -120, 0, 0), (0.38f, -4, 0, 0), (0.55f, -15, 0, 0), (1f, -100, 0, 0))
         .Bone(H.RightHand, (0f, 0, 0, 0), (0.38f, 0, 0, 0), (1f, 0, 0, 0))
         .Bone(H.Chest, (0f, 0, 0, 0), (0.2f, 0, 18, 0), (0.38f, 4, -28, 0), (0.6f, 2, -20, 0), (1f, 0, 0, 0))
         .Bone(H.Spine, (0f, 6, 0, 0), (0.38f, 12, -8, 0), (1f, 6, 0, 0))
         .Bone(H.Head, (0f, 0, 0, 0), (0.38f, 0, 20, 0), (1f, 0, 0, 0))
         .Event(0.4f, ImpactEvent);
        Guard(b, 0f, 1f);
        return b.Clip;
    }

    /// <summary>
    /// The knee is first drawn up bent (110 at 0.3), then snaps straight to 8 at 0.45, which makes
    /// it a kick and not a swinging leg. The spine leans back 18 for balance and the head comes
    /// forward 14. Impact follows at 0.47, about 0.35 s in.
    /// </summary>
    private static AnimationClip BuildFrontKick()
    {
        var b = new ClipBuilder(new AnimationClip("FrontKick", 0.75f, loop: false), false);
        b.Bone(H.RightUpperLeg, (0f, 0, 0, 0), (0.3f, -75, 0, 4), (0.45f, -90, 0, 2), (0.62f, -60, 0, 4), (1f, 0, 0, 0))
         .Bone(H.RightLowerLeg, (0f, 5, 0, 0), (0.3f, 110, 0, 0), (0.45f, 8, 0, 0), (0.62f, 90, 0, 0), (1f, 4, 0, 0))
         .Bone(H.RightFoot, (0f, 0, 0, 0), (0.45f, -20, 0, 0), (1f, 0, 0, 0))
         .Bone(H.LeftUpperLeg, (0f, 0, 0, 0), (0.45f, 8, 0, -4), (1f, 0, 0, 0))
         .Bone(H.LeftLowerLeg, (0f, 5, 0, 0), (0.45f, 18, 0, 0), (1f, 5, 0, 0))
         .Bone(H.Spine, (0f, 4, 0, 0), (0.45f, -18, 0, 0), (1f, 4, 0, 0))
         .Bone(H.Head, (0f, 0, 0, 0), (0.45f, 14, 0, 0), (1f, 0, 0, 0))
         .Bone(H.RightUpperArm, (0f, -30, 0, 10), (0.45f, 20, 0, 30), (1f, -20, 0, 10))
         .Bone(H.RightLowerArm, (0f, -110, 0, 0), (0.45f, -70, 0, 0), (1f, -90, 0, 0))
         .Hips((0f, 0, 0, 0), (0.45f, 0, -0.03f, -0.06f), (1f, 0, 0, 0))
         .Event(0.47f, ImpactEvent);
        Guard(b, 0f, 1f);
        return b.Clip;
    }

    /// <summary>
    /// The left leg kicks here, while the front kick uses the right.
    /// </summary>
    private static AnimationClip BuildSideKick()
    {
        var b = new ClipBuilder(new AnimationClip("SideKick", 0.85f, loop: false), false);
        // The hips turn 55 degrees to bring the left side forward, and the spine (-40) and head
        // (-20) turn back, leaving the face at 55 - 60 = -5, still towards the target. Changing
        // the hip yaw alone would turn the gaze away. Impact is at 0.52, just after the leg
        // straightens at 0.5.
        b.Bone(H.LeftUpperLeg, (0f, 0, 0, 0), (0.3f, -80, -20, -20), (0.5f, -75, 0, -60), (0.7f, -60, -15, -25), (1f, 0, 0, 0))
         .Bone(H.LeftLowerLeg, (0f, 5, 0, 0), (0.3f, 120, 0, 0), (0.5f, 10, 0, 0), (0.7f, 100, 0, 0), (1f, 5, 0, 0))
         .Bone(H.Hips, (0f, 0, 0, 0), (0.3f, 0, 35, 0), (0.5f, 0, 55, 8), (0.75f, 0, 30, 0), (1f, 0, 0, 0))
         .Bone(H.Spine, (0f, 4, 0, 0), (0.5f, 0, -40, 22), (1f, 4, 0, 0))
         .Bone(H.Head, (0f, 0, 0, 0), (0.5f, 0, -20, -18), (1f, 0, 0, 0))
         .Bone(H.RightUpperLeg, (0f, 0, 0, 0), (0.5f, 5, 0, 8), (1f, 0, 0, 0))
         .Bone(H.RightLowerLeg, (0f, 5, 0, 0), (0.5f, 16, 0, 0), (1f, 5, 0, 0))
         .Bone(H.RightUpperArm, (0f, -30, 0, 10), (0.5f, -10, 0, 45), (1f, -25, 0, 10))
         .Bone(H.RightLowerArm, (0f, -110, 0, 0), (0.5f, -60, 0, 0), (1f, -100, 0, 0))
         .Event(0.52f, ImpactEvent);
        Guard(b, 0f, 1f);
        return b.Clip;
    }

    /// <summary>
    /// A short lunge: the hips go 0.08 forward and 0.08 down as the left knee bends, and then come
    /// back. That is a hip offset and not root motion, so the character gains no ground. Impact is
    /// at 0.44, or 0.22 s, just after the arm is straight at 0.42.
    /// </summary>
    private static AnimationClip BuildStab()
    {
        var b = new ClipBuilder(new AnimationClip("KnifeStab", 0.5f, loop: false), false);
        b.Bone(H.RightUpperArm, (0f, -20, 0, 15), (0.25f, 10, 0, 25), (0.42f, -75, 0, 4), (0.6f, -70, 0, 6), (1f, -20, 0, 15))
         .Bone(H.RightLowerArm, (0f, -80, 0, 0), (0.25f, -110, 0, 0), (0.42f, -8, 0, 0), (1f, -80, 0, 0))
         .Bone(H.RightHand, (0f, -20, 0, 0), (0.42f, 20, 0, 0), (1f, -20, 0, 0))
         .Bone(H.Chest, (0f, 0, 0, 0), (0.25f, 0, 22, 0), (0.42f, 6, -25, 0), (1f, 0, 0, 0))
         .Bone(H.Spine, (0f, 8, 0, 0), (0.42f, 20, -6, 0), (1f, 8, 0, 0))
         .Bone(H.LeftUpperLeg, (0f, -10, 0, 0), (0.42f, -30, 0, 0), (1f, -10, 0, 0))
         .Bone(H.LeftLowerLeg, (0f, 15, 0, 0), (0.42f, 35, 0, 0), (1f, 15, 0, 0))
         .Hips((0f, 0, -0.03f, 0), (0.42f, 0, -0.08f, 0.08f), (1f, 0, -0.03f, 0))
         .Event(0.44f, ImpactEvent);
        Guard(b, 0f, 1f);
        return b.Clip;
    }

    /// <summary>
    /// A two-handed overhead blow: both arms rise to -170 by 0.4 with the spine bent back, then
    /// come down to 0.6 as the spine folds to 35 and the hips drop 0.16. The arms' Z changes sign
    /// on the way up to bring the hands together. Impact is at 0.62, about 0.59 s, the latest of
    /// the blows.
    /// </summary>
    private static AnimationClip BuildStrongBlow()
    {
        var b = new ClipBuilder(new AnimationClip("StrongBlow", 0.95f, loop: false), false);
        b.Bone(H.LeftUpperArm, (0f, -30, 0, -10), (0.4f, -170, 0, 15), (0.6f, -60, 0, 10), (0.75f, -50, 0, 5), (1f, -20, 0, -6))
         .Bone(H.RightUpperArm, (0f, -30, 0, 10), (0.4f, -170, 0, -15), (0.6f, -60, 0, -10), (0.75f, -50, 0, -5), (1f, -20, 0, 6))
         .Bone(H.LeftLowerArm, (0f, -100, 0, 0), (0.4f, -40, 0, 0), (0.6f, -10, 0, 0), (1f, -40, 0, 0))
         .Bone(H.RightLowerArm, (0f, -100, 0, 0), (0.4f, -40, 0, 0), (0.6f, -10, 0, 0), (1f, -40, 0, 0))
         .Bone(H.Spine, (0f, 4, 0, 0), (0.4f, -16, 0, 0), (0.6f, 35, 0, 0), (1f, 6, 0, 0))
         .Bone(H.Head, (0f, 0, 0, 0), (0.4f, -10, 0, 0), (0.6f, -20, 0, 0), (1f, 0, 0, 0))
         .Bone(H.LeftUpperLeg, (0f, 0, 0, -6), (0.6f, -35, 0, -8), (1f, -4, 0, -4))
         .Bone(H.RightUpperLeg, (0f, 0, 0, 6), (0.6f, -20, 0, 8), (1f, -2, 0, 4))
         .Bone(H.LeftLowerLeg, (0f, 5, 0, 0), (0.6f, 55, 0, 0), (1f, 6, 0, 0))
         .Bone(H.RightLowerLeg, (0f, 5, 0, 0), (0.6f, 45, 0, 0), (1f, 6, 0, 0))
         .Hips((0f, 0, 0, 0), (0.4f, 0, 0.03f, -0.03f), (0.6f, 0, -0.16f, 0.05f), (1f, 0, -0.01f, 0))
         .Event(0.62f, ImpactEvent);
        return b.Clip;
    }

    // --- firearms and throwing ------------------------------------------------------------------------
    // The controller twists the spine 35 degrees to the right while a pistol fires and 70 degrees for
    // the long guns, after the animation; these poses turn the upper body left by the same amount so
    // that the gun ends up pointing straight ahead.

    private static AnimationClip BuildPistolAim()
    {
        var b = new ClipBuilder(new AnimationClip("PistolAim", 2f, loop: true), false);
        // Low ready: the gun held in front of the hip, pointing ahead and down.
        b.Bone(H.RightUpperArm, (0f, -22, -12, 4), (0.5f, -24, -12, 4), (1f, -22, -12, 4))
         .Hold(H.RightLowerArm, -62, 0, 0).Hold(H.RightHand, 20, 0, 0)
         .Hold(H.LeftUpperArm, 4, 0, -6).Hold(H.LeftLowerArm, -18, 0, 0)
         .Hold(H.Spine, 3, 0, 0);
        return b.Clip;
    }

    /// <summary>
    /// The spine's -20 and the chest's -15 add up to the -35 that cancels the controller's twist.
    /// The split between the two bones is free, but the sum is not.
    /// </summary>
    private static AnimationClip BuildPistolShot()
    {
        var b = new ClipBuilder(new AnimationClip("PistolShot", 0.5f, loop: true), false);
        // The recoil lifts the arm by 10 and bends the elbow by 10 at 0.1, is gone by 0.4, and the
        // rest of the loop is still. One loop is one kick, so it shows two kicks a second at
        // normal speed.
        b.Hold(H.Spine, 2, -20, 0).Hold(H.Chest, 0, -15, 0).Hold(H.Head, 2, 0, 0)
         .Bone(H.RightUpperArm, (0f, -88, -8, 0), (0.1f, -98, -8, 0), (0.4f, -88, -8, 0), (1f, -88, -8, 0))
         .Bone(H.RightLowerArm, (0f, -2, 0, 0), (0.1f, -12, 0, 0), (0.4f, -2, 0, 0), (1f, -2, 0, 0))
         .Hold(H.RightHand, 0, 0, 0)
         .Hold(H.LeftUpperArm, -80, 34, 0).Hold(H.LeftLowerArm, -20, 0, 0);
        return b.Clip;
    }

    /// <summary>
    /// Aim and shot share the body pose, whose -40 and -30 make up the -70 for the long guns, so
    /// going from one to the other does not swing the barrel aside.
    /// </summary>
    private static AnimationClip BuildRifle(bool shot)
    {
        // The shot loops in 0.12 s, which is one kick per loop and about eight a second; the aim
        // takes 2 s for a slow breath.
        var clip = new AnimationClip(shot ? "RifleShot" : "RifleAim", shot ? 0.12f : 2f, loop: true);
        var b = new ClipBuilder(clip, false);
        b.Hold(H.Spine, 4, -40, 0).Hold(H.Chest, 0, -30, 0).Hold(H.Head, 6, 0, 0)
         .Hold(H.RightLowerArm, -95, 0, 0).Hold(H.LeftLowerArm, -30, 0, 0)
         .Hold(H.LeftHand, 0, 0, -20);
        if (shot)
        {
            // Both arms kick by the same 6 degrees at the same time, so the hands keep their
            // places on the gun. The arm keys start and end at the values the aim also starts
            // from.
            b.Bone(H.RightUpperArm, (0f, -35, 15, 10), (0.3f, -41, 15, 10), (1f, -35, 15, 10))
             .Bone(H.LeftUpperArm, (0f, -75, 30, 0), (0.3f, -81, 30, 0), (1f, -75, 30, 0))
             .Bone(H.Chest, (0f, 0, -30, 0), (0.3f, -3, -30, 0), (1f, 0, -30, 0));
        }
        else
        {
            b.Bone(H.RightUpperArm, (0f, -35, 15, 10), (0.5f, -37, 15, 10), (1f, -35, 15, 10))
             .Bone(H.LeftUpperArm, (0f, -75, 30, 0), (0.5f, -77, 30, 0), (1f, -75, 30, 0));
        }
        return clip;
    }

    /// <summary>
    /// The right arm holds the gun still while the left goes down (0.3 to 0.5) and comes back by
    /// 0.75, with the head bent to follow it. The clip loops, so a reload longer than 1.4 s repeats
    /// the gesture.
    /// </summary>
    private static AnimationClip BuildReload()
    {
        var b = new ClipBuilder(new AnimationClip("Reload", 1.4f, loop: true), false);
        b.Hold(H.Spine, 8, -20, 0).Hold(H.Chest, 4, -10, 0)
         .Bone(H.Head, (0f, 15, 10, 0), (0.5f, 25, 15, 0), (1f, 15, 10, 0))
         .Hold(H.RightUpperArm, -30, 15, 10).Hold(H.RightLowerArm, -90, 0, 0)
         .Bone(H.LeftUpperArm, (0f, -60, 30, 0), (0.3f, 10, 0, -10), (0.5f, 15, 0, -10), (0.75f, -60, 30, 0), (1f, -60, 30, 0))
         .Bone(H.LeftLowerArm, (0f, -40, 0, 0), (0.3f, -60, 0, 0), (0.5f, -70, 0, 0), (0.75f, -45, 0, 0), (1f, -40, 0, 0));
        return b.Clip;
    }

    private static AnimationClip BuildThrow()
    {
        var b = new ClipBuilder(new AnimationClip("Throw", 0.8f, loop: false), false);
        // The wind-up peaks at 0.35 with the chest turned 30 to the right, and the elbow has
        // opened by 0.55. ThrowReleaseTime, 0.5, falls three quarters of the way between those
        // keys, 0.4 s into the clip. Moving either key means choosing the release anew, or the
        // missile leaves a hand that is still drawn back.
        b.Bone(H.RightUpperArm, (0f, -20, 0, 20), (0.35f, -150, 0, 30), (0.55f, -100, 0, 10), (0.7f, -45, 0, 5), (1f, -5, 0, 6))
         .Bone(H.RightLowerArm, (0f, -60, 0, 0), (0.35f, -110, 0, 0), (0.55f, -20, 0, 0), (1f, -15, 0, 0))
         .Bone(H.Chest, (0f, 0, 0, 0), (0.35f, -8, 30, 0), (0.6f, 10, -25, 0), (1f, 0, 0, 0))
         .Bone(H.Spine, (0f, 3, 0, 0), (0.35f, -6, 10, 0), (0.6f, 15, -10, 0), (1f, 3, 0, 0))
         .Bone(H.LeftUpperArm, (0f, 0, 0, -6), (0.35f, -70, 0, -10), (0.6f, 10, 0, -20), (1f, 3, 0, -5))
         .Bone(H.LeftLowerArm, (0f, -15, 0, 0), (0.35f, -30, 0, 0), (1f, -12, 0, 0))
         .Event(ThrowReleaseTime, ThrowReleaseEvent);
        return b.Clip;
    }

    // --- being hit, lying and getting up --------------------------------------------------------------

    private static AnimationClip BuildHitReaction()
    {
        // The whole upper body is thrown back at 0.18, 0.09 s in, with head, neck, chest and spine
        // adding up to -64; the arms follow slightly later, at 0.2. The remaining time is a slower
        // recovery. No leg or hip is keyed and there is no root motion.
        var b = new ClipBuilder(new AnimationClip("HitReaction", 0.5f, loop: false), false);
        b.Bone(H.Head, (0f, 0, 0, 0), (0.18f, -28, 12, 10), (1f, 0, 0, 0))
         .Bone(H.Neck, (0f, 0, 0, 0), (0.18f, -10, 0, 0), (1f, 0, 0, 0))
         .Bone(H.Chest, (0f, 0, 0, 0), (0.18f, -12, 8, 0), (1f, 0, 0, 0))
         .Bone(H.Spine, (0f, 3, 0, 0), (0.18f, -14, 0, 0), (1f, 3, 0, 0))
         .Bone(H.LeftUpperArm, (0f, 0, 0, -6), (0.2f, -30, 0, -35), (1f, 2, 0, -6))
         .Bone(H.RightUpperArm, (0f, 0, 0, 6), (0.2f, -20, 0, 40), (1f, 2, 0, 6))
         .Bone(H.LeftLowerArm, (0f, -15, 0, 0), (0.2f, -50, 0, 0), (1f, -15, 0, 0))
         .Bone(H.RightLowerArm, (0f, -15, 0, 0), (0.2f, -45, 0, 0), (1f, -15, 0, 0));
        return b.Clip;
    }

    /// <summary>
    /// The hips begin turned -90 and 0.83 below standing height, close to where BuildDeath ends
    /// (-90 and 0.84), and finish at zero. Change the lying pose in one of the two and the other
    /// should follow, or the body jumps.
    /// </summary>
    private static AnimationClip BuildGetUpFromBack()
    {
        var b = new ClipBuilder(new AnimationClip("GetUpFromBack", 2.2f, loop: false), false);
        // Lying on the back, sitting up, tucking the legs, rising over the feet.
        b.Bone(H.Hips, (0f, -90, 0, 0), (0.25f, -50, 0, 0), (0.5f, 10, 0, 0), (0.8f, 5, 0, 0), (1f, 0, 0, 0))
         .Hips((0f, 0, -0.83f, -0.15f), (0.25f, 0, -0.78f, -0.2f), (0.5f, 0, -0.55f, -0.05f), (0.8f, 0, -0.2f, 0), (1f, 0, 0, 0))
         .Bone(H.Spine, (0f, 0, 0, 0), (0.25f, 35, 0, 0), (0.5f, 30, 0, 0), (0.8f, 15, 0, 0), (1f, 2, 0, 0))
         .Bone(H.Chest, (0f, 0, 0, 0), (0.25f, 10, 0, 0), (1f, 0, 0, 0))
         .Bone(H.Head, (0f, 0, 0, 0), (0.25f, 15, 0, 0), (0.5f, -10, 0, 0), (1f, 0, 0, 0))
         .Bone(H.LeftUpperLeg, (0f, 0, 0, -8), (0.25f, -60, 0, -10), (0.5f, -120, 0, -10), (0.8f, -60, 0, -5), (1f, 0, 0, -3))
         .Bone(H.RightUpperLeg, (0f, 0, 0, 8), (0.25f, -30, 0, 10), (0.5f, -110, 0, 10), (0.8f, -55, 0, 5), (1f, 0, 0, 3))
         .Bone(H.LeftLowerLeg, (0f, 5, 0, 0), (0.25f, 100, 0, 0), (0.5f, 140, 0, 0), (0.8f, 70, 0, 0), (1f, 4, 0, 0))
         .Bone(H.RightLowerLeg, (0f, 5, 0, 0), (0.25f, 60, 0, 0), (0.5f, 135, 0, 0), (0.8f, 65, 0, 0), (1f, 4, 0, 0))
         .Bone(H.LeftFoot, (0f, 20, 0, 0), (0.5f, -30, 0, 0), (0.8f, 0, 0, 0), (1f, 0, 0, 0))
         .Bone(H.RightFoot, (0f, 20, 0, 0), (0.5f, -30, 0, 0), (0.8f, 0, 0, 0), (1f, 0, 0, 0))
         .Bone(H.LeftUpperArm, (0f, -20, 0, -60), (0.25f, 40, 0, -20), (0.5f, -60, 0, -10), (0.8f, -20, 0, -8), (1f, 3, 0, -5))
         .Bone(H.RightUpperArm, (0f, -20, 0, 60), (0.25f, 40, 0, 20), (0.5f, -60, 0, 10), (0.8f, -20, 0, 8), (1f, 3, 0, 5))
         .Bone(H.LeftLowerArm, (0f, -10, 0, 0), (0.25f, -5, 0, 0), (0.5f, -60, 0, 0), (1f, -12, 0, 0))
         .Bone(H.RightLowerArm, (0f, -10, 0, 0), (0.25f, -5, 0, 0), (0.5f, -60, 0, 0), (1f, -12, 0, 0));
        // In the tucked pose at 0.5 the left foot is flat under the body: hips 10, thigh -120,
        // knee 140 and foot -30 add up to 0. That is what lets the rise look carried by the feet.
        return b.Clip;
    }

    /// <summary>
    /// Here the hips begin at +90, face down, so the pitch unwinds the opposite way from getting up
    /// off the back. The head starts at -40 to keep the face off the ground.
    /// </summary>
    private static AnimationClip BuildGetUpFromBelly()
    {
        var b = new ClipBuilder(new AnimationClip("GetUpFromBelly", 2.0f, loop: false), false);
        // Lying face down, pushing up on the arms, a knee under the body, standing.
        b.Bone(H.Hips, (0f, 90, 0, 0), (0.25f, 75, 0, 0), (0.5f, 50, 0, 0), (0.75f, 20, 0, 0), (1f, 0, 0, 0))
         .Hips((0f, 0, -0.82f, 0.1f), (0.25f, 0, -0.7f, 0.05f), (0.5f, 0, -0.5f, 0), (0.75f, 0, -0.25f, 0), (1f, 0, 0, 0))
         .Bone(H.Spine, (0f, 0, 0, 0), (0.25f, -25, 0, 0), (0.5f, 5, 0, 0), (1f, 2, 0, 0))
         .Bone(H.Head, (0f, -40, 0, 0), (0.25f, -45, 0, 0), (0.6f, -20, 0, 0), (1f, 0, 0, 0))
         .Bone(H.LeftUpperArm, (0f, -150, 0, -20), (0.25f, -90, 0, -10), (0.5f, -70, 0, -8), (0.75f, -20, 0, -6), (1f, 3, 0, -5))
         .Bone(H.RightUpperArm, (0f, -150, 0, 20), (0.25f, -90, 0, 10), (0.5f, -70, 0, 8), (0.75f, -20, 0, 6), (1f, 3, 0, 5))
         .Bone(H.LeftLowerArm, (0f, -80, 0, 0), (0.25f, -5, 0, 0), (0.5f, -20, 0, 0), (1f, -12, 0, 0))
         .Bone(H.RightLowerArm, (0f, -80, 0, 0), (0.25f, -5, 0, 0), (0.5f, -20, 0, 0), (1f, -12, 0, 0))
         .Bone(H.LeftUpperLeg, (0f, 0, 0, -6), (0.3f, -10, 0, -6), (0.55f, -110, 0, -8), (0.8f, -50, 0, -4), (1f, 0, 0, -3))
         .Bone(H.RightUpperLeg, (0f, 0, 0, 6), (0.3f, -40, 0, 6), (0.55f, -60, 0, 6), (0.8f, -20, 0, 4), (1f, 0, 0, 3))
         .Bone(H.LeftLowerLeg, (0f, 5, 0, 0), (0.3f, 40, 0, 0), (0.55f, 120, 0, 0), (0.8f, 60, 0, 0), (1f, 4, 0, 0))
         .Bone(H.RightLowerLeg, (0f, 5, 0, 0), (0.3f, 110, 0, 0), (0.55f, 100, 0, 0), (0.8f, 40, 0, 0), (1f, 4, 0, 0))
         .Bone(H.LeftFoot, (0f, 40, 0, 0), (0.5f, 0, 0, 0), (1f, 0, 0, 0))
         .Bone(H.RightFoot, (0f, 40, 0, 0), (0.5f, 20, 0, 0), (1f, 0, 0, 0));
        // The legs are keyed at 0.3, 0.55 and 0.8, a little behind the hips at 0.25, 0.5 and 0.75,
        // so the arms push first and the knee follows. The left leg is the one drawn under (-110
        // against the right's -60).
        return b.Clip;
    }

    /// <summary>
    /// It does not loop, and its last keys are a lying pose. The limbs end unevenly and the head
    /// turned by 40, so the body does not look laid out. The fall is in the hip offset, 0.84 down
    /// and 0.35 back; the root stays where it was.
    /// </summary>
    private static AnimationClip BuildDeath()
    {
        var b = new ClipBuilder(new AnimationClip("Death", 1.3f, loop: false), false);
        // Knees give, the body topples backwards and lies on its back (where getting up from the back starts).
        b.Bone(H.Hips, (0f, 0, 0, 0), (0.3f, -10, 10, 0), (0.7f, -75, 15, 0), (1f, -90, 10, 0))
         .Hips((0f, 0, 0, 0), (0.3f, 0, -0.25f, -0.05f), (0.7f, 0, -0.7f, -0.3f), (1f, 0, -0.84f, -0.35f))
         .Bone(H.Spine, (0f, 2, 0, 0), (0.3f, 25, 0, 0), (0.7f, 5, 0, 0), (1f, 0, 0, 0))
         .Bone(H.Head, (0f, 0, 0, 0), (0.3f, 25, 0, 0), (0.75f, -20, 25, 0), (1f, 0, 40, 0))
         .Bone(H.LeftUpperLeg, (0f, 0, 0, -3), (0.3f, -40, 0, -6), (0.7f, -30, 0, -12), (1f, -8, 0, -14))
         .Bone(H.RightUpperLeg, (0f, 0, 0, 3), (0.3f, -30, 0, 6), (0.7f, -40, 0, 10), (1f, -20, 0, 12))
         .Bone(H.LeftLowerLeg, (0f, 4, 0, 0), (0.3f, 70, 0, 0), (0.7f, 40, 0, 0), (1f, 10, 0, 0))
         .Bone(H.RightLowerLeg, (0f, 4, 0, 0), (0.3f, 60, 0, 0), (0.7f, 50, 0, 0), (1f, 35, 0, 0))
         .Bone(H.LeftUpperArm, (0f, 0, 0, -6), (0.3f, -40, 0, -20), (0.7f, -80, 0, -50), (1f, -20, 0, -70))
         .Bone(H.RightUpperArm, (0f, 0, 0, 6), (0.3f, -30, 0, 25), (0.7f, -70, 0, 60), (1f, -10, 0, 80))
         .Bone(H.LeftLowerArm, (0f, -12, 0, 0), (0.5f, -40, 0, 0), (1f, -20, 0, 0))
         .Bone(H.RightLowerArm, (0f, -12, 0, 0), (0.5f, -30, 0, 0), (1f, -10, 0, 0));
        return b.Clip;
    }

    /// <summary>
    /// The seat is made by lowering the hips 0.45 with the thighs near level (-88), so the root
    /// stays at the height it has when standing; whoever places the character in a seat has to
    /// allow for that. The 0.005 hip movement and the head's glances to 10 and -6 keep the 3 s loop
    /// alive.
    /// </summary>
    private static AnimationClip BuildSit()
    {
        var b = new ClipBuilder(new AnimationClip("SitInCar", 3f, loop: true), false);
        b.Hips((0f, 0, -0.45f, -0.1f), (0.5f, 0, -0.445f, -0.1f), (1f, 0, -0.45f, -0.1f))
         .Hold(H.LeftUpperLeg, -88, 0, -6).Hold(H.RightUpperLeg, -88, 0, 6)
         .Hold(H.LeftLowerLeg, 85, 0, 0).Hold(H.RightLowerLeg, 80, 0, 0)
         .Hold(H.LeftFoot, -5, 0, 0).Hold(H.RightFoot, -10, 0, 0)
         .Hold(H.Spine, -8, 0, 0).Hold(H.Chest, 0, 0, 0)
         .Bone(H.Head, (0f, 2, 0, 0), (0.4f, 2, 10, 0), (0.7f, 2, -6, 0), (1f, 2, 0, 0))
         .Hold(H.LeftUpperArm, -50, 0, 6).Hold(H.RightUpperArm, -50, 0, -6)
         .Hold(H.LeftLowerArm, -45, 0, 0).Hold(H.RightLowerArm, -45, 0, 0);
        return b.Clip;
    }

    /// <summary>Moves a looping set of keys later by a fraction of the cycle, re-keying both ends of the seam.</summary>
    private static (float, float, float, float)[] ShiftCycle((float t, float x, float y, float z)[] keys, float shift)
    {
        // The leg that is not shifted keeps its authored keys exactly, with no resampling. It
        // still gets a new array, as in the shifted case.
        if (shift == 0f) return [.. keys];
        // A curve through the authored keys is needed because the new seam can fall between two of
        // them. In the run's foot keys, time 0 shifted by 0.5 reads the old 0.5, which lies
        // between the keys at 0.45 and 0.85.
        var curve = new VectorCurve(Interpolation.Smooth, Array.ConvertAll(keys, k => new Key(k.t, new Vector3(k.x, k.y, k.z))));
        // The set sorts the times, since wrapped keys come out of order, and drops repeats: the
        // old keys at 0 and 1 both land on 0.5 when shifted by half. Both ends are put in first so
        // that the result spans the whole clip.
        var times = new SortedSet<float> { 0f, 1f };
        foreach (var k in keys)
        {
            // One subtraction is enough only while key times and shift lie within 0 to 1. With a
            // shift of 0.5 the key at 0.25 moves to 0.75, and the one at 0.72 goes to 1.22 and
            // wraps to about 0.22.
            float t = k.t + shift;
            if (t >= 1f) t -= 1f;
            if (t > 0f && t < 1f) times.Add(t);
        }
        var result = new List<(float, float, float, float)>();
        foreach (float t in times)
        {
            // Runs the shift backwards to find which moment of the authored cycle belongs at t.
            // For a shift of 0.5, t = 0 gives -0.5, wrapped to 0.5, and t = 1 gives 0.5 as well,
            // so both ends get the same pose and the loop closes. For the walking thigh that is
            // 24, the push-off.
            float source = t - shift;
            if (source < 0f) source += 1f;
            // The curve is read as a cycle, so the authored first and last keys must have equal
            // values. Both fall on the same new time, and only one value is kept for it.
            var v = curve.Evaluate(source, wraps: true);
            result.Add((t, v.X, v.Y, v.Z));
        }
        return [.. result];
    }
}
