/*
 * Checks how a player's keys become commands for the hero and what they do to his speed, stamina
 * and ragdoll. A scripted key is read by ThirdPersonUserControl, which keeps the jump and walk
 * switches and hands the character its mMove and mJump; the tests read both ends of that path.
 * Keys are scheduled for rig.Next after the hero has had some frames to settle, and take effect
 * when frames are played. The Speed helper plays frames itself, so a key it relies on must be held
 * long enough beforehand.
 */
using System.Numerics;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Hero.Controls;

public sealed class PlayerControlTests
{
    /// <summary>
    /// The limit is 0.05, tried from both sides. The control's m_Jump and the character's mJump are
    /// both read after one frame, so the request must be passed on in the frame it is taken.
    /// </summary>
    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.06f, true)]
    public void Jump_is_taken_only_with_more_than_a_twentieth_of_stamina(float stamina, bool held)
    {
        using var rig = new ControlsRig();
        var (root, tpc) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        tpc.staminaParam = stamina;
        rig.Script.Press(rig.Next, Key.Space);
        rig.Frames(1);
        Assert.Equal(held, root.GetComponent<ThirdPersonUserControl>()!.m_Jump);
        Assert.Equal(held, tpc.mJump);
    }

    [Fact]
    public void Holding_jump_lets_go_when_stamina_falls_below_a_twentieth()
    {
        using var rig = new ControlsRig();
        var (root, tpc) = rig.Yard.SpawnHero(Vector3.Zero);
        var control = root.GetComponent<ThirdPersonUserControl>()!;
        rig.Frames(2);
        rig.Script.Press(rig.Next, Key.Space);
        rig.Frames(3);
        Assert.True(control.m_Jump);

        tpc.staminaParam = 0.049f;
        rig.Frames(1);
        Assert.False(control.m_Jump);
        // Still held, but a drained hero does not take off again until the button is pressed anew.
        tpc.staminaParam = 0.5f;
        rig.Frames(2);
        Assert.False(control.m_Jump);
    }

    [Fact]
    public void A_tap_shorter_than_a_physics_step_still_hops()
    {
        using var rig = new ControlsRig();
        var (_, tpc) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(30);
        long steps = rig.World.Clock.FixedStepCount;
        rig.Script.Tap(rig.Next, Key.Space);
        // 144 frames a second: most frames run no physics step at all.
        rig.Frames(1, 1.0 / 144.0);
        // A frame of 6.9 ms falls between two 20 ms physics steps. The unchanged count proves that
        // no step saw the tap, so the request has to be kept until one runs.
        Assert.Equal(steps, rig.World.Clock.FixedStepCount);
        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            rig.Frames(1, 1.0 / 144.0);
            highest = MathF.Max(highest, tpc.m_Body!.Velocity.Y);
        }
        Assert.True(highest > 3f, $"no hop: {highest} m/s");
        // Once used, the request must be cleared, or it would still be asking for a jump.
        Assert.False(tpc.mJump);
    }

    /// <summary>Camera pitch, yaw, and whether Walk is held: full forward gives a flat command of the expected length.</summary>
    [Theory]
    [InlineData(45f, 30f, false, 1f)]
    [InlineData(80f, -120f, false, 1f)]
    [InlineData(90f, 0f, false, 1f)]
    [InlineData(45f, 30f, true, 0.5f)]
    public void Full_forward_is_a_flat_command_along_the_camera_view(float pitch, float yaw, bool walk, float length)
    {
        // Tilting the camera must not shorten the command: at pitch 45 the flat part of the view
        // is only 0.71 long, and at 90 there is none, yet the length stays 1 and the heading
        // follows the yaw.
        using var rig = new ControlsRig();
        rig.AddMainCamera(new Vector3(0, 5, -5), Rotation.Euler(pitch, yaw, 0));
        var (_, tpc) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        rig.Script.Press(rig.Next, Key.W);
        if (walk) rig.Script.Press(rig.Next, Key.LeftControl);
        rig.Frames(25); // the key's axis ramps up over a third of a second

        var command = tpc.mMove;
        Assert.Equal(0f, command.Y, 4);
        Assert.Equal(length, command.Length(), 3);
        var flatView = Vector3.Normalize(Rotation.Euler(0, yaw, 0).Rotate(Vector3.UnitZ));
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(command), flatView), 3);
    }

    /// <summary>
    /// Two keys would add up to a length of 1.41; the command is held to 1, about 0.71 on each
    /// axis. The unturned camera makes the keys match the world's X and Z.
    /// </summary>
    [Fact]
    public void A_diagonal_runs_no_faster_than_straight_ahead()
    {
        using var rig = new ControlsRig();
        rig.AddMainCamera(new Vector3(0, 2, -4), Quaternion.Identity);
        var (_, tpc) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        rig.Script.Press(rig.Next, Key.W).Press(rig.Next, Key.D);
        rig.Frames(25);
        Assert.Equal(1f, tpc.mMove.Length(), 3);
        Assert.Equal(tpc.mMove.X, tpc.mMove.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Developer_shortcuts_act_only_in_developer_mode(bool dev)
    {
        using var rig = new ControlsRig(dev);
        var (_, tpc) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        // The gold is static, not part of the rig, so the test compares the change and assumes no
        // starting amount.
        int gold = AchievementsManager.CurrentGold;
        rig.Script.Tap(rig.Next, Key.M).Tap(rig.Next, Key.E);
        rig.Frames(1);
        Assert.Equal(dev ? gold + ThirdPersonUserControl.DeveloperGold : gold, AchievementsManager.CurrentGold);
        Assert.Equal(dev, tpc.m_ragdolThis!.ragdolled);
    }
    [Fact]
    public void The_ragdoll_key_does_not_stand_up_a_dead_hero()
    {
        using var rig = new ControlsRig(dev: true);
        var (root, tpc) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        var life = root.GetComponent<CharLife>()!;
        life.TakeDamage(life.maxHealth);
        // Three seconds on the ground outlast the usual wait, so it is not the stand-up delay that
        // holds him down.
        rig.Frames(150);
        var ragdoll = tpc.m_ragdolThis!;
        Assert.Equal(RagdollHelper.RagdollState.ragdolled, ragdoll.state);

        rig.Script.Tap(rig.Next, Key.E);
        rig.Frames(1);
        Assert.Equal(RagdollHelper.RagdollState.ragdolled, ragdoll.state);

        // Revived, the same key stands him up at once, as it does for any limp hero.
        life.RestoreHealth();
        rig.Script.Tap(rig.Next, Key.E);
        rig.Frames(1);
        Assert.Equal(RagdollHelper.RagdollState.blendToAnim, ragdoll.state);
    }
}

public sealed class SprintAndWalkTests
{
    /// <summary>Ground speed over the last second of <paramref name="seconds"/> of holding forward.</summary>
    private static float Speed(ControlsRig rig, Overcity.Engine.Core.GameObject root, float seconds)
    {
        // The run-up, all but the last second, is not measured. Distance over one second is then
        // the speed in m/s.
        rig.Frames((int)((seconds - 1f) / HeroYard.Step));
        var a = root.Transform.Position;
        rig.Frames((int)(1f / HeroYard.Step));
        var b = root.Transform.Position;
        return new Vector2(b.X - a.X, b.Z - a.Z).Length();
    }

    [Fact]
    public void Shift_sprints_faster_than_a_run_and_costs_stamina_but_never_drops_the_hero()
    {
        using var rig = new ControlsRig();
        var (root, tpc) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        // 400 frames cover the two Speed calls of 150 and the 100 frames at the end. Shift's 300
        // outlast the 250 that follow it, so the sprint ends for lack of stamina and not because a
        // key came up.
        rig.Script.Hold(rig.Next, Key.W, 400);
        float run = Speed(rig, root, 3f);
        float afterRun = tpc.staminaParam;
        Assert.InRange(run, 4.5f, 5.5f);

        rig.Script.Hold(rig.Next, Key.LeftShift, 300);
        float sprint = Speed(rig, root, 3f);
        Assert.True(sprint > run * 1.3f, $"sprint {sprint:0.0} m/s, run {run:0.0} m/s");
        Assert.True(tpc.Sprinting);
        Assert.True(afterRun - tpc.staminaParam > 0.12f, $"stamina {afterRun} -> {tpc.staminaParam}");

        // Low on stamina the sprint slows to a run by itself instead of collapsing him.
        tpc.staminaParam = tpc.Tuning.SprintMinStamina + 0.01f;
        // A sprint that spends over 0.12 in 3 s uses up the 0.01 above the limit in about a
        // quarter of a second, well within these 100 frames.
        rig.Frames(100);
        Assert.False(tpc.Sprinting);
        Assert.True(tpc.staminaParam >= tpc.Tuning.SprintMinStamina - 0.01f);
        Assert.False(tpc.m_ragdolThis!.ragdolled);
    }

    /// <summary>
    /// C and LeftControl flip the same switch: one turns walking on here, the other turns it off.
    /// The run-up inside Speed absorbs the change of pace before it measures.
    /// </summary>
    [Fact]
    public void The_walk_key_switches_walking_on_and_off()
    {
        using var rig = new ControlsRig();
        var (root, _) = rig.Yard.SpawnHero(Vector3.Zero);
        var control = root.GetComponent<ThirdPersonUserControl>()!;
        rig.Frames(2);
        rig.Script.Tap(rig.Next, Key.C);
        rig.Frames(2);
        Assert.True(control.walking);
        rig.Script.Hold(rig.Next, Key.W, 400);
        float walk = Speed(rig, root, 3f);
        Assert.InRange(walk, 1.2f, 2f);

        rig.Script.Tap(rig.Next, Key.LeftControl);
        float run = Speed(rig, root, 3f);
        Assert.False(control.walking);
        Assert.InRange(run, 4.5f, 5.5f);
    }
}
