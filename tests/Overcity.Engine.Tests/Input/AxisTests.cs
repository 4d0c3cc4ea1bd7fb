/*
 * Checks how keys, sticks, triggers, the mouse and on-screen controls become axis values. Tests
 * script a fake device by frame number, step the world and then read the static Input class. Keys
 * ramp up and down by 0.05 a frame, while sticks, triggers and on-screen axes show their value
 * without a ramp. DeadZone is also tested on its own, and the last test reads Input with no input
 * system present.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using In = Overcity.Engine.Input.Input;

namespace Overcity.Engine.Tests.Input;

public class AxisTests
{
    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(10, 0.5f)]
    [InlineData(20, 1.0f)]
    [InlineData(40, 1.0f)]
    public void A_held_key_rises_at_the_axis_sensitivity_and_stops_at_one(int framesHeld, float expected)
    {
        using var w = new InputTestWorld();
        w.Device.Press(1, Key.D);
        // The smoothed value gains 0.05 a frame, so 10 frames give 0.5 and 20 reach the cap. The
        // raw value is 1 from the first frame.
        w.Step(framesHeld);
        Assert.Equal(expected, In.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData(1, 0.95f)]
    [InlineData(10, 0.5f)]
    [InlineData(20, 0f)]
    [InlineData(30, 0f)]
    public void A_released_key_falls_back_at_the_axis_gravity(int framesAfterRelease, float expected)
    {
        using var w = new InputTestWorld();
        // Thirty frames are more than the 20 needed to reach 1, so the fall starts from the top:
        // ten frames after release leave 1 - 10 × 0.05 = 0.5.
        w.Device.Hold(1, Key.W, 30);
        w.Step(30 + framesAfterRelease);
        Assert.Equal(expected, In.GetAxis("Vertical"), 4);
        Assert.Equal(0f, In.GetAxisRaw("Vertical"));
    }

    [Theory]
    [InlineData("Horizontal", -0.05f)] // snaps through zero, then rises the other way
    [InlineData("Throttle", 0.95f)]    // no snap: brakes down gradually
    public void Reversing_snaps_through_zero_only_where_the_axis_asks_for_it(string axis, float expected)
    {
        using var w = new InputTestWorld();
        var (forward, back) = axis == "Horizontal" ? (Key.D, Key.A) : (Key.W, Key.S);
        // Back goes down on the very frame after forward ends, so no idle frame lets the value
        // fall before the reversal.
        w.Device.Hold(1, forward, 30).Press(31, back);
        w.Step(30);
        Assert.Equal(1f, In.GetAxis(axis), 4);
        w.Step();
        Assert.Equal(expected, In.GetAxis(axis), 4);
    }

    [Fact]
    public void Opposite_keys_together_cancel()
    {
        using var w = new InputTestWorld();
        w.Device.Press(1, Key.A).Press(1, Key.D);
        w.Step(10);
        Assert.Equal(0f, In.GetAxis("Horizontal"));
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Smoothing_runs_on_real_time_so_menus_respond_while_the_game_is_paused()
    {
        using var w = new InputTestWorld();
        w.World.Clock.TimeScale = 0f;
        w.Device.Press(1, Key.D);
        // Ten frames give the same 0.5 as in an unpaused world.
        w.Step(10);
        Assert.Equal(0.5f, In.GetAxis("Horizontal"), 4);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.19f, 0f, 0f, 0f)]
    [InlineData(0.595f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.1f, 0.1f, 0f, 0f)] // inside the circle even though the square corner pokes out
    public void Stick_dead_zone_is_radial_and_rescaled(float x, float y, float expectX, float expectY)
    {
        // The length beyond the dead zone is stretched over what remains: (0.595 - 0.19) / 0.81 =
        // 0.5. Without this the value would jump at the edge of the zone.
        var v = DeadZone.Radial(new Vector2(x, y), 0.19f);
        Assert.Equal(expectX, v.X, 3);
        Assert.Equal(expectY, v.Y, 3);
    }

    [Fact]
    public void Stick_dead_zone_keeps_direction_and_never_exceeds_full_deflection()
    {
        var diagonal = DeadZone.Radial(new Vector2(0.6f, 0.6f), 0.19f);
        Assert.Equal(diagonal.X, diagonal.Y, 5);
        Assert.Equal((MathF.Sqrt(0.72f) - 0.19f) / 0.81f, diagonal.Length(), 4);
        // The corner has length 1.41, which rescaling alone would turn into about 1.51, so the
        // result has to be capped.
        Assert.Equal(1f, DeadZone.Radial(new Vector2(1f, 1f), 0.19f).Length(), 4);
        // A NaN reading must count as rest, because it would spread through whatever is computed
        // from it.
        Assert.Equal(Vector2.Zero, DeadZone.Radial(new Vector2(float.NaN, 0f), 0.19f));
    }

    [Theory]
    [InlineData(true, 0.15f, 0f)]
    [InlineData(true, 0.595f, 0.5f)]
    [InlineData(true, -1f, -1f)]
    [InlineData(false, 1f, 0f)] // an unplugged pad's last reading counts for nothing
    public void The_left_stick_feeds_the_movement_axis_after_its_dead_zone(bool connected, float stick, float expected)
    {
        using var w = new InputTestWorld();
        // The stick is set even when the pad is unplugged, so the last row shows that the reading
        // is ignored and not merely absent.
        w.Device.ConnectGamepad(1, connected).SetAxis(1, GamepadAxis.LeftX, stick);
        w.Step();
        Assert.Equal(expected, In.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Triggers_drive_and_brake_on_one_throttle_axis()
    {
        using var w = new InputTestWorld();
        // Both frames are scripted ahead: right trigger on the first, left on the second. The axis
        // goes from 1 to -1 in one step, without the ramp that keys have.
        w.Device.ConnectGamepad(1).SetAxis(1, GamepadAxis.RightTrigger, 1f).SetAxis(2, GamepadAxis.RightTrigger, 0f).SetAxis(2, GamepadAxis.LeftTrigger, 1f);
        w.Step();
        Assert.Equal(1f, In.GetAxis("Throttle"), 4);
        w.Step();
        Assert.Equal(-1f, In.GetAxis("Throttle"), 4);
    }

    [Fact]
    public void An_on_screen_stick_feeds_the_named_axis_until_removed_and_the_stronger_input_wins()
    {
        using var w = new InputTestWorld();
        var stick = In.RegisterVirtualAxis("Horizontal");
        stick.Update(-0.4f);
        // Read without stepping a frame, so an update to the on-screen stick counts at once.
        Assert.Equal(-0.4f, In.GetAxis("Horizontal"), 5);
        w.Device.Press(1, Key.D);
        // After 20 frames the key stands at 1 and beats -0.4, because the larger size wins
        // whatever its sign.
        w.Step(20);
        Assert.Equal(1f, In.GetAxis("Horizontal"), 4);
        stick.Update(5f); // clamped
        Assert.Equal(1f, stick.Value);
        w.Device.Release(21, Key.D);
        // Thirty frames let the released key fall all the way to 0, so the 1 read next comes from
        // the stick alone.
        w.Step(30);
        Assert.Equal(1f, In.GetAxis("Horizontal"), 4);
        stick.Remove();
        Assert.Equal(0f, In.GetAxis("Horizontal"));
    }

    [Fact]
    public void An_on_screen_axis_with_a_name_the_bindings_lack_still_works()
    {
        using var w = new InputTestWorld();
        // Registering is enough to make the name readable; no binding has to exist first.
        var slider = In.RegisterVirtualAxis("Zoom");
        slider.Update(0.25f);
        w.Step();
        Assert.Equal(0.25f, In.GetAxis("Zoom"), 5);
    }

    [Fact]
    public void Mouse_look_moves_only_while_the_pointer_is_captured()
    {
        using var w = new InputTestWorld();
        // The same movement is scripted for two frames, one before capture and one after, so a
        // doubled result would show the first leaking in.
        w.Device.MoveMouse(1, new Vector2(30f, -20f)).MoveMouse(2, new Vector2(30f, -20f));
        w.Step();
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        In.MouseCaptured = true;
        w.Step();
        // One unit of movement counts as 0.1, so 30 gives 3. The vertical sign is flipped, turning
        // -20 into 2. The pointer position sums both frames, captured or not.
        Assert.Equal(3f, In.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, In.GetAxis("Mouse Y"), 4); // moving up looks up
        Assert.Equal(new Vector2(60f, -40f), In.MousePosition);
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_reported_once()
    {
        using var w = new InputTestWorld();
        using var log = Log.Capture();
        w.Step();
        Assert.Equal(0f, In.GetAxis("Horizontel"));
        // The second read must still give zero but must not add another warning, which
        // Assert.Single checks.
        Assert.Equal(0f, In.GetAxis("Horizontel"));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("\"Horizontel\""));
    }

    [Fact]
    public void Without_an_input_system_everything_reads_at_rest()
    {
        using var world = new World(1);
        world.Tick(InputTestWorld.Frame);
        Assert.Equal(0f, In.GetAxis("Horizontal"));
        Assert.False(In.GetButtonDown("Jump"));
        var orphan = In.RegisterVirtualButton("Jump");
        // Pressing a button registered with no input system has to be harmless and leave the
        // button reading as up.
        orphan.Press();
        Assert.False(In.GetButton("Jump"));
    }
}
