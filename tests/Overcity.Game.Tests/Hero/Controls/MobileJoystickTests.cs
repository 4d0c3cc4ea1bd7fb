/*
 * Drives the on-screen stick and jump button through the whole input path: a scripted mouse event,
 * a frame that delivers it, then the resulting Input axes and buttons. Stick builds a joystick on
 * the shared canvas, and Press, DragTo and Release each schedule one event for the next frame and
 * play that frame, so they must be called in the order a finger would act. Positions are given in
 * canvas units and converted to screen pixels on the way in. The last two tests use the complete
 * TouchControls panel instead of a lone stick.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Controls;

namespace Overcity.Game.Tests.Hero.Controls;

/// <summary>The on-screen stick driven by the mouse, as a player on a desktop with the touch controls on would use it.</summary>
public sealed class MobileJoystickTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no rig or canvas carries
    /// over. The field initialiser runs before the constructor body, which needs rig.World.
    /// </summary>
    private readonly ControlsRig rig = new();
    private readonly Canvas canvas;

    public MobileJoystickTests()
    {
        canvas = UiBuilder.Canvas(new GameObject(rig.World, "Stick Canvas"));
    }

    public void Dispose() => rig.Dispose();

    private MobileJoystick Stick(MobileJoystick.TypeJoystick type = MobileJoystick.TypeJoystick.MOVING)
    {
        var stick = TouchControls.BuildStick(canvas.RectTransform, type);
        rig.Frames(1); // laid out and drawn once, so the pointer can find it
        return stick;
    }

    /// <summary>
    /// The script takes screen pixels while the tests compare against canvas positions such as
    /// trStick.Position, so each pointer target passes through this conversion.
    /// </summary>
    private Vector2 Screen(Vector2 canvasPoint) => canvas.CanvasToScreen(canvasPoint);

    private void Press(Vector2 at)
    {
        // The move and the press share one frame, so the button goes down with the pointer already
        // at the new place and not where the last drag ended.
        rig.Script.MouseTo(rig.Next, Screen(at)).Press(rig.Next, MouseButton.Left);
        rig.Frames(1);
    }

    private void DragTo(Vector2 at)
    {
        rig.Script.MouseTo(rig.Next, Screen(at));
        rig.Frames(1);
    }

    private void Release()
    {
        rig.Script.Release(rig.Next, MouseButton.Left);
        rig.Frames(1);
    }

    /// <summary>
    /// The expected values follow from a range of 100 canvas units. A drag of 50 up gives 50 / 100
    /// = 0.5, and 250 to the right is cut to 1. The drag (-60, -80) is exactly 100 long, so it sits
    /// on the rim and passes uncut as (-0.6, -0.8).
    /// </summary>
    [Theory]
    [InlineData(250f, 0f, 1f, 0f)]
    [InlineData(0f, 50f, 0f, 0.5f)]
    [InlineData(-60f, -80f, -0.6f, -0.8f)]
    [InlineData(30f, 40f, 0.3f, 0.4f)]
    public void A_drag_deflects_the_axes_by_its_share_of_the_range(float dx, float dy, float horizontal, float vertical)
    {
        var stick = Stick();
        var start = new Vector2(200, 200);
        Press(start);
        DragTo(start + new Vector2(dx, dy));
        Assert.Equal(horizontal, Input.GetAxis(InputNames.Horizontal), 3);
        Assert.Equal(vertical, Input.GetAxis(InputNames.Vertical), 3);
        Assert.True(stick.isMovingJoystick);
        // The knob never leaves the range.
        Assert.True(Vector2.Distance(stick.trStick!.Position, start) <= stick.MovementRange + 0.01f);

        // Letting go must bring the axes back to exactly zero and the knob back to the touch
        // point, hence no rounding in these comparisons.
        Release();
        Assert.Equal(0f, Input.GetAxis(InputNames.Horizontal));
        Assert.Equal(0f, Input.GetAxis(InputNames.Vertical));
        Assert.Equal(start, stick.trStick.Position);
        Assert.False(stick.isMovingJoystick);
    }

    [Fact]
    public void Every_touch_moves_the_stick_under_the_finger_and_starts_from_rest_there()
    {
        var stick = Stick();
        Press(new Vector2(150, 150));
        DragTo(new Vector2(250, 150));
        Release();

        var second = new Vector2(300, 260);
        Press(second);
        Assert.Equal(second, stick.trBackGround!.Position);
        Assert.Equal(second, stick.trStick!.Position);
        // Ten units from the second touch is 10 / 100 = 0.1. Measured from the first touch at
        // (150, 150), the same point would lie past the rim and read far higher, so this shows
        // that the centre really moved.
        DragTo(second + new Vector2(10, 0));
        Assert.Equal(0.1f, Input.GetAxis(InputNames.Horizontal), 3);
        Assert.Equal(0f, Input.GetAxis(InputNames.Vertical), 3);
        Release();
        // The base stays where the last touch put it.
        Assert.Equal(second, stick.trBackGround.Position);
    }

    [Fact]
    public void A_rotation_stick_reports_its_drags_but_never_moves_the_hero()
    {
        var stick = Stick(MobileJoystick.TypeJoystick.ROTATION);
        var reports = new List<Vector2>();
        stick.onDragJoystick.Add(reports.Add);
        Press(new Vector2(200, 200));
        // The offset from the press is (-50, 60), about 78 long and so inside the range. With x
        // mirrored, the report becomes (0.5, 0.6).
        DragTo(new Vector2(150, 260));
        Assert.Equal(0f, Input.GetAxis(InputNames.Horizontal));
        Assert.Equal(0f, Input.GetAxis(InputNames.Vertical));
        Release();

        // One report comes from the drag and one from the release, which sends zero so that
        // listeners stop turning. The press alone sends none.
        Assert.Equal(2, reports.Count);
        // Reported as the knob's offset from the centre over the range: x grows to the left.
        Assert.Equal(0.5f, reports[0].X, 3);
        Assert.Equal(0.6f, reports[0].Y, 3);
        Assert.Equal(Vector2.Zero, reports[1]);
    }

    [Fact]
    public void The_stick_is_bright_while_held_and_dimmed_when_let_go()
    {
        var stick = Stick();
        var look = stick.joyAnim!;
        Press(new Vector2(200, 200));
        // The brightness is compared after 30 frames, which gives the fade time to reach its final
        // alpha.
        rig.Frames(30);
        Assert.True(look.GetBool(MobileJoystick.ActiveParameter));
        Assert.Equal(JoystickLook.ActiveAlpha, look.group!.Alpha, 2);
        Release();
        rig.Frames(30);
        Assert.False(look.GetBool(MobileJoystick.ActiveParameter));
        Assert.Equal(JoystickLook.IdleAlpha, look.group.Alpha, 2);
    }

    [Fact]
    public void A_stick_hidden_under_the_finger_lets_go_of_the_axes()
    {
        var stick = Stick();
        Press(new Vector2(200, 200));
        DragTo(new Vector2(300, 200));
        Assert.Equal(1f, Input.GetAxis(InputNames.Horizontal), 3);
        // The mouse button stays down here, so it is hiding the stick that must clear the axis,
        // not a release.
        stick.GameObject.SetActive(false);
        rig.Frames(1);
        Assert.Equal(0f, Input.GetAxis(InputNames.Horizontal));
    }

    [Fact]
    public void Leaving_the_window_mid_drag_lets_go_of_the_stick()
    {
        var stick = Stick();
        Press(new Vector2(200, 200));
        DragTo(new Vector2(200, 300));
        Assert.Equal(1f, Input.GetAxis(InputNames.Vertical), 3);
        // No release is scripted: losing focus has to end the drag by itself, or the hero would
        // keep running while the player is in another window.
        rig.Script.SetFocus(rig.Next, false);
        rig.Frames(1);
        Assert.False(stick.isMovingJoystick);
        Assert.Equal(0f, Input.GetAxis(InputNames.Vertical));
    }

    [Fact]
    public void Touch_controls_are_hidden_until_the_player_turns_them_on()
    {
        var touch = TouchControls.Create(rig.World);
        rig.Frames(1);
        Assert.False(touch.controls!.ActiveSelf);
        // Hidden, a click in the stick's corner is the game's: it attacks instead of steering.
        Press(new Vector2(200, 200));
        Assert.True(Input.GetButton(InputNames.Fire1));
        Release();

        ControlSettings.ShowTouchControls = true;
        // The panel has to be shown and laid out before a press can find the stick, so frames are
        // played between the switch and the press.
        rig.Frames(2);
        Assert.True(touch.controls.ActiveSelf);
        Press(new Vector2(200, 200));
        // The same point fired a moment ago with the panel hidden. Now the stick takes the press,
        // so it must not reach the game as an attack as well.
        Assert.False(Input.GetButton(InputNames.Fire1));
        DragTo(new Vector2(200, 300));
        Assert.Equal(1f, Input.GetAxis(InputNames.Vertical), 3);
        Release();
    }

    [Fact]
    public void The_jump_button_holds_jump_while_pressed()
    {
        ControlSettings.ShowTouchControls = true;
        var touch = TouchControls.Create(rig.World);
        rig.Frames(1);
        var jump = touch.jump!.GetComponent<RectTransform>()!;
        // The button's own laid-out centre is used, so the test holds wherever the panel places
        // it. The rectangle is valid only after the frame played above.
        Press(jump.Rect.Center);
        Assert.True(Input.GetButton(InputNames.Jump));
        Assert.Equal(touch.jump.heldColor, touch.jump.body!.Color);
        rig.Frames(5);
        Assert.True(Input.GetButton(InputNames.Jump));
        Release();
        Assert.False(Input.GetButton(InputNames.Jump));
        Assert.Equal(touch.jump.idleColor, touch.jump.body.Color);
    }
}
