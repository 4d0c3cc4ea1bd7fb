/*
 * Checks how notifications appear, time out, react to touches and share the screen with windows.
 * Each test that needs a screen builds a WindowFixture, whose Step runs frames of 1/60 s, so 60
 * steps make one second, and whose Click presses and releases over a button in two frames. The
 * fixture's 1280 by 720 screen shows up as a canvas of 1024 by 576 units, which is where the
 * expected positions come from.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Tests.Ui;

public class NotificationTests
{
    /// <summary>
    /// Defaults to the small top preset with no touch hiding and no handler. The result is taken to
    /// be non-null, so the test for a missing template calls ShowNotification itself.
    /// </summary>
    private static UINotification Show(float showTime, bool hide = false, UINotification.UINotificationClickHandler? click = null, UINotificationParameters? p = null) =>
        UINotification.ShowNotification(GameIcons.Coin, "Level Up!", showTime, hide, click, p ?? UINotificationParameters.TopSmall)!;

    [Fact]
    public void Timer_runs_on_game_time_while_the_slide_runs_on_real_time()
    {
        using var f = new WindowFixture();
        // With game time stopped, 200 frames are 3.3 s of real time: the panel finishes its slide
        // while the 3 s timer has not moved at all.
        f.World.Clock.TimeScale = 0;
        var n = Show(3f);
        var panel = n.notificationPanel!;
        var start = panel.Position;
        f.Step(200); // more than the 3 s of the timer in real time, all of it paused
        Assert.True(n.IsAlive());
        // 576 is the top of the canvas, so the panel has come to rest against the upper edge after
        // moving down from its start.
        Assert.Equal(576f, panel.Rect.YMax, 2);
        Assert.True(start.Y > panel.Position.Y);
        f.World.Clock.TimeScale = 1;
        // Once time runs again, 170 frames are 2.83 s, just short of the timer, and 15 more bring
        // it to 3.08 s.
        f.Step(170);
        Assert.True(n.IsAlive());
        f.Step(15);
        Assert.False(n.IsAlive());
    }

    [Fact]
    public void No_timer_and_no_touch_hiding_stays_until_tapped()
    {
        using var f = new WindowFixture();
        // A show time of 0 means no timer, which the ten seconds of frames below confirm.
        var n = Show(0f);
        f.Step(600);
        Assert.True(n.IsAlive());
        f.Step(1);
        f.Click(n.notificationPanel!.GetComponent<Button>()!);
        Assert.False(n.IsAlive());
    }

    [Fact]
    public void Tap_calls_the_handler_once_then_closes()
    {
        using var f = new WindowFixture();
        int taps = 0;
        var n = Show(3f, click: () => taps++);
        // 70 frames are 1.17 s, well inside the 3 s timer, so it is the tap that closes the
        // notification and not the clock.
        f.Step(70);
        f.Click(n.notificationPanel!.GetComponent<Button>()!);
        Assert.Equal(1, taps);
        Assert.False(n.IsAlive());
    }

    [Theory]
    [InlineData(nameof(UINotificationParameters.TopSmall), 0.5f, 1f, 400, 100)]
    [InlineData(nameof(UINotificationParameters.TopBig), 0.5f, 1f, 400, 200)]
    [InlineData(nameof(UINotificationParameters.MiddleSmall), 0.5f, 0.5f, 400, 100)]
    [InlineData(nameof(UINotificationParameters.MiddleBig), 0.5f, 0.5f, 400, 200)]
    [InlineData(nameof(UINotificationParameters.BottomSmall), 0.5f, 0f, 400, 100)]
    [InlineData(nameof(UINotificationParameters.BottomBig), 0.5f, 0f, 400, 200)]
    public void Presets_end_centred_against_their_edge(string preset, float ax, float ay, float w, float h)
    {
        using var f = new WindowFixture();
        // Attribute arguments must be constants, so each case passes the name of a preset and the
        // object is fetched by reflection.
        var p = (UINotificationParameters)typeof(UINotificationParameters).GetProperty(preset)!.GetValue(null)!;
        var n = Show(0f, p: p);
        var panel = n.notificationPanel!;
        Assert.Equal(new Vector2(ax, ay), panel.AnchorMin);
        f.Step(70);
        var r = panel.Rect;
        Assert.Equal((w, h), (r.Width, r.Height));
        // 512 is half the canvas width, and the height follows the anchor: 576 for top, 288 for
        // middle, 0 for bottom.
        Assert.Equal(new Vector2(512 , 576 * ay), panel.Position);
    }

    [Fact]
    public void Middle_presets_appear_in_place_without_motion()
    {
        using var f = new WindowFixture();
        var n = Show(0f, p: UINotificationParameters.MiddleSmall);
        var panel = n.notificationPanel!;
        // Read before the first frame, so any slide would show as a difference after one step.
        var at = panel.Position;
        f.Step();
        Assert.Equal(at, panel.Position);
        Assert.Equal(new Vector2(512, 288), at);
    }

    [Fact]
    public void Presets_are_fresh_objects()
    {
        var a = UINotificationParameters.TopSmall;
        // Changing one preset must not leak into the next caller, so the property has to build a
        // new object on each read.
        a.size = new Vector2(1, 1);
        Assert.Equal(new Vector2(400, 100), UINotificationParameters.TopSmall.size);
    }

    [Fact]
    public void Two_notifications_close_independently()
    {
        using var f = new WindowFixture();
        var first = Show(1f);
        var second = Show(2f, p: UINotificationParameters.BottomSmall);
        // 65 frames are 1.08 s, past the first timer only; 60 more make 2.08 s, past the second.
        f.Step(65);
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        f.Step(60);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void Touch_hiding_ignores_the_press_held_when_it_appeared()
    {
        using var f = new WindowFixture();
        // The pointer is near a screen corner, away from the panel, since touch hiding reacts to a
        // press anywhere. Only a new press counts: neither the one already held nor its release
        // closes the notification.
        f.Input.PointerDown(new Vector2(10, 10));
        f.Step();
        var n = Show(0f, hide: true);
        f.Step(10);
        Assert.True(n.IsAlive());
        f.Input.PointerUp(new Vector2(10, 10));
        f.Step();
        Assert.True(n.IsAlive());
        f.Input.PointerDown(new Vector2(10, 10));
        f.Step();
        Assert.False(n.IsAlive());
    }

    [Fact]
    public void Notifications_draw_above_every_window()
    {
        using var f = new WindowFixture();
        for (int i = 0; i < 3; i++) AlertWindow.Show("window " + i);
        var n = Show(0f, p: UINotificationParameters.MiddleSmall);
        f.Step(20);
        // The middle of the screen in pixels, where the alerts and the middle preset overlap, so
        // the hit shows which of them is on top.
        var centre = new Vector2(640, 360);
        var hit = f.Ui.HitTest(centre);
        Assert.NotNull(hit);
        Assert.True(hit!.Transform.IsChildOf(n.Transform));
    }

    [Fact]
    public void Missing_template_logs_and_shows_nothing()
    {
        using var f = new WindowFixture();
        // Replaces the template with one that builds nothing, so the notification cannot find its
        // parts and returns null after logging.
        Templates.Register(UINotification.TemplateName, _ => { });
        using var expected = ErrorWatch.ExpectErrors("[UINotification]");
        using var log = Engine.Diagnostics.Log.Capture();
        Assert.Null(UINotification.ShowNotification(VectorIcon.None, "x", 1, false, null, UINotificationParameters.TopSmall));
        Assert.True(log.Contains("[UINotification] Missing prefab"));
    }
}

public class NotificationFocusTests
{
    [Fact]
    public void A_notification_never_takes_the_keyboard_from_the_dialog_under_it()
    {
        using var f = new WindowFixture();
        bool accepted = false;
        var dialog = DialogWindow.Show("Play?", () => accepted = true, null)!;
        f.Step(2);
        f.Input.Press(UiKey.Right); // the first arrow focuses the window's first control
        f.Step();
        Assert.NotNull(f.Ui.Focused);
        Assert.True(f.Ui.Focused!.Transform.IsChildOf(dialog.Transform));
        UINotification.ShowNotification(GameIcons.Star, "Level Up!", 0f, false, null, UINotificationParameters.TopSmall);
        f.Step(2);
        Assert.True(f.Ui.Focused!.Transform.IsChildOf(dialog.Transform));
        // The second arrow moves on from the control focused before the notification came, and
        // Submit then reaches the dialog's accept button, which shows that the keyboard still
        // belongs to the dialog.
        f.Input.Press(UiKey.Right);
        f.Step();
        Assert.Equal(dialog.acceptButton, f.Ui.Focused);
        f.Input.Press(UiKey.Submit);
        f.Step();
        Assert.True(accepted);
    }
}
