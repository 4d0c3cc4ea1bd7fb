/*
 * Checks when a thrown bottle leaves the hand. A press starts a wind-up, and the bottle then goes
 * either at the release frame of the throw animation, when a character holds it, or after a fixed
 * time offset, when nothing animates it. The tests step the world in small fixed steps and watch
 * LastMissile, which changes when a bottle is let go, while WindingUp shows a throw still under
 * way.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.Humanoid;
using Overcity.Game.Hero.Weapons;
using Overcity.Game.Hero;
using Overcity.Game.Tests.Hero;

namespace Overcity.Game.Tests.Weapons;

/// <summary>A bottle leaves the hand when the throwing arm lets go of it, not when the button goes down.</summary>
public sealed class ThrowTimingTests
{
    private static float Now => Overcity.Engine.Core.Time.GameTime;

    /// <summary>Where the upper body's throw stands, as a fraction of its clip; −1 when it does not play.</summary>
    private static float ThrowPhase(ThirdPersonCharacter tpc)
    {
        // While the animator blends into the throw, the throw is the next state and not yet the
        // current one, so both are asked. Looking at the current state alone would miss the start
        // of the swing.
        var a = tpc.m_AnimController!;
        var current = a.GetCurrentStateInfo(HumanoidParams.UpperBodyLayer);
        if (current.IsName(HumanoidParams.ThrowState)) return current.NormalizedTime;
        var next = a.GetNextStateInfo(HumanoidParams.UpperBodyLayer);
        return next.IsName(HumanoidParams.ThrowState) ? next.NormalizedTime : -1f;
    }

    [Theory]
    [InlineData(0f, 1)]   // a click, pressed and released within one step
    [InlineData(3f, 3)]   // held: a throw every 1.2 s
    public void Each_bottle_leaves_at_the_release_frame_of_its_own_throw(float holdSeconds, int expected)
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var bottles = arms.Hold<MolotovCocktail>(tpc, Weapon.WeaponID.molotov);
        arms.Steps(2);
        float pressedAt = Now;
        tpc.Attake();
        // A click is released before any step has run, so the weapon has to remember the press for
        // a throw to happen at all.
        if (holdSeconds == 0f) tpc.StopAttake();
        arms.Steps(1);
        Assert.Null(bottles.LastMissile);
        Assert.True(bottles.WindingUp, "the press starts a throw");

        var seen = new List<GameObject>();
        var phases = new List<float>();
        float firstAfter = -1f;
        // Four seconds leave room for the last throw of the three-second hold, whose throws begin
        // at about 0, 1.2 and 2.4 s.
        int steps = (int)MathF.Round(4f / (float)HeroYard.Step);
        for (int i = 0; i < steps; i++)
        {
            // Taken before the step, because the bottle leaves during it and the phase afterwards
            // is already past the release.
            float phase = ThrowPhase(tpc);
            arms.Steps(1);
            if (holdSeconds > 0f && Now - pressedAt >= holdSeconds && bottles.shooting) tpc.StopAttake();
            // LastMissile keeps pointing at the latest bottle, so those already seen are skipped
            // and each one is counted once.
            if (bottles.LastMissile is not { } missile || seen.Contains(missile)) continue;
            seen.Add(missile);
            phases.Add(phase);
            if (firstAfter < 0f) firstAfter = Now - pressedAt;
        }

        Assert.Equal(expected, seen.Count);
        // One step as a fraction of the clip, which is how far the phase can lie short of the
        // release frame before the step that crosses it.
        float stepShare = (float)HeroYard.Step / HumanoidAnimation.Clips.Throw.Length;
        // The phase before the step in which the bottle left: the release frame was crossed in that step.
        Assert.All(phases, p => Assert.InRange(p, HumanoidClips.ThrowReleaseTime - stepShare - 0.01f, HumanoidClips.ThrowReleaseTime));
        Assert.InRange(firstAfter, 0.3f, 0.55f);
    }

    [Fact]
    public void A_thrower_knocked_down_mid_swing_throws_nothing_and_keeps_the_bottle()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var bottles = arms.Hold<MolotovCocktail>(tpc, Weapon.WeaponID.molotov);
        arms.Steps(2);
        tpc.Attake();
        tpc.StopAttake();
        // Stops short of the release, which comes no sooner than 0.3 s after the press, so the
        // bottle is still in the hand when he falls.
        arms.Seconds(0.2f);
        Assert.True(bottles.WindingUp);
        tpc.SetIsStandable(false);
        // Far longer than the rest of the swing, so a throw that was only delayed by the fall
        // would show up.
        arms.Seconds(3f);
        tpc.Move(new Vector3(0f, 0f, 0.01f), false, false);
        Assert.True(arms.Until(() => tpc.m_ragdolThis is not { ragdolled: true }, 8f), "he never got up");
        tpc.Move(Vector3.Zero, false, false);
        arms.Seconds(0.5f);

        Assert.Null(bottles.LastMissile);
        Assert.False(bottles.WindingUp);
        // The bottle is not used up by the broken-off throw, which is what lets the next press
        // throw it.
        Assert.Equal(1, bottles.weaponAmmo);
        // On his feet again, the next press throws.
        tpc.Attake();
        tpc.StopAttake();
        Assert.True(arms.Until(() => bottles.LastMissile is not null, 1f), "the bottle stuck in the hand");
    }

    [Fact]
    public void Bottles_nobody_animates_leave_after_the_throwing_offset()
    {
        using var arms = new ArmsYard();
        // The bottle is made straight from its template with no character around it, so there is
        // no animation to give the release and the offset has to decide.
        var go = arms.World.Instantiate(WeaponAsset.Instance.GetWeapon(Weapon.WeaponID.molotov)!.template, new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
        var bottles = go.GetComponent<MolotovCocktail>()!;
        bottles.weaponAmmo = 1;
        arms.Steps(1);
        float pressedAt = Now;
        bottles.StartAttack(1f);
        bottles.StopAttack();
        float leftAfter = -1f;
        for (int i = 0; i < 60 && leftAfter < 0f; i++)
        {
            // Nobody holds the weapon, so the test updates it itself; the step afterwards moves
            // the clock on.
            bottles.ManualUpdate((float)HeroYard.Step);
            if (bottles.LastMissile is not null) leftAfter = Now - pressedAt;
            arms.Steps(1);
        }
        // Up to two steps late is accepted, since the release can only fall on a step, with a
        // little extra for float rounding. If nothing was thrown, leftAfter is still -1 and fails
        // here.
        Assert.InRange(leftAfter, bottles.throwingTimeOffset, bottles.throwingTimeOffset + 2.01f * (float)HeroYard.Step);
        Assert.Equal(0, bottles.weaponAmmo);
    }
}
