/*
 * Tests the queue that lets one hint at a time onto the screen. Show puts a hint in the static
 * list Hint.listHints, and as frames run a waiting hint becomes Hint.currentHint, stays for its
 * delay and then rests. Board supplies a sandbox and a canvas, and its Add builds the panel and
 * text a hint switches on and off. Times are played as frames at 60 a second, so the checks sit a
 * little before or after each limit.
 */
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Ui.Hud;

namespace Overcity.Game.Tests.Hud;

public class HintTests
{
    /// <summary>A hint that shows only when told: the queue rules without a hero.</summary>
    private sealed class TestHint : Hint
    {
        protected override GameObject? BlinkingBar() => null;
    }

    private sealed class Board : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the sandbox exists before the
        /// first GameObject is made.
        /// </summary>
        public readonly GameSandbox Game = new();
        public readonly RectTransform Screen;

        public Board()
        {
            var root = new GameObject("HUD");
            Screen = UiBuilder.Canvas(root).RectTransform;
        }

        public TestHint Add(string key, float delay = 10f)
        {
            var panel = UiBuilder.Panel(Screen, key + " Panel");
            // Panel image and text start disabled, so finding them enabled later proves that the
            // hint switched them on.
            panel.GetComponent<Image>()!.Enabled = false;
            var text = UiBuilder.Label(panel, "", 12f, null, HorizontalAlign.Center, "Text");
            text.Enabled = false;
            return text.GameObject.AddComponent(new TestHint { messageID = key, delay = delay });
        }

        public void Seconds(float s) => Game.Frames((int)MathF.Round(s * 60f));

        public void Dispose()
        {
            Game.Dispose();
        }
    }

    [Fact]
    public void Two_hints_show_one_after_the_other_each_only_once()
    {
        using var b = new Board();
        var first = b.Add("hint_health");
        var second = b.Add("hint_stamina");
        b.Game.Frames(1);
        first.Show();
        second.Show();
        b.Game.Frames(1);
        Assert.True(first.IsShowing);
        Assert.True(first.text!.Enabled && first.imagePanel!.Enabled);
        Assert.Equal(Game.Localization.XLocalization.Get("hint_health"), first.text.Value);
        Assert.False(second.IsShowing);
        // The delay is 10 s: the hint is still up after 9.5 s and gone after 10.1 s. The second
        // hint gets its turn in a following frame.
        b.Seconds(9.5f);
        Assert.True(first.IsShowing);
        b.Seconds(0.6f);
        Assert.False(first.IsShowing);
        Assert.False(first.text.Enabled);
        b.Game.Frames(1);
        Assert.True(second.IsShowing);
        b.Seconds(10.2f);
        Assert.Null(Hint.currentHint);

        // Asked again after its rest: its single showing is used, so it never comes back.
        b.Seconds(31f);
        first.Show();
        b.Seconds(1f);
        Assert.Null(Hint.currentHint);
        Assert.Empty(Hint.listHints);
    }

    [Fact]
    public void A_resting_hint_waits_thirty_seconds_before_it_can_show_again()
    {
        using var b = new Board();
        var h = b.Add("hint_weapons", delay: 1f);
        // Two showings are allowed, so what holds the second one back is the rest and not a
        // used-up count.
        h.countShowing = 2;
        b.Game.Frames(1);
        h.Show();
        b.Seconds(1.2f);
        Assert.False(h.IsShowing);
        Assert.True(h.isBlokingShowing);
        // A request made during the rest is kept, not dropped: the hint appears later without
        // another call to Show.
        h.Show();
        b.Seconds(20f);
        Assert.False(h.IsShowing);
        // The rest runs from about 1 s to 31 s. This check comes at about 31.7 s, inside the
        // second showing, which lasts only 1 s.
        b.Seconds(10.5f);
        Assert.True(h.IsShowing);
    }

    [Fact]
    public void The_close_button_hides_the_hint_for_good()
    {
        using var b = new Board();
        var h = b.Add("hint_health");
        // Three showings are allowed, so the 0 below comes from the close button and not from
        // ordinary use.
        h.countShowing = 3;
        b.Game.Frames(1);
        h.Show();
        b.Game.Frames(1);
        h.OnClickBtnHideMessage();
        Assert.False(h.IsShowing);
        Assert.Equal(0, h.countShowing);
        h.Show();
        Assert.Empty(Hint.listHints);
    }

    [Fact]
    public void A_hint_on_screen_when_the_scene_changes_does_not_stall_the_queue()
    {
        using var b = new Board();
        var h = b.Add("hint_health");
        b.Game.Frames(1);
        h.Show();
        b.Game.Frames(1);
        Assert.True(h.IsShowing);
        // The next scene's HUD is built: the queue starts empty.
        HudScreen.Build(b.Screen);
        // The queue's state is static and outlives a scene. A hint left in currentHint would keep
        // the next scene's hints waiting.
        Assert.Null(Hint.currentHint);
        Assert.Equal(0f, Hint.lastTime);
        SceneEntity.Destroy(h.GameObject);
        var next = b.Add("hint_stamina");
        b.Game.Frames(2);
        next.Show();
        b.Game.Frames(1);
        Assert.True(next.IsShowing);
    }
}
