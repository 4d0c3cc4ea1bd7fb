/*
 * Checks the easing curves as plain functions, then plays tweens on a real UI, frame by frame.
 * Scene gives most tween tests a fixture and one 10×10 image; the test starts a tween, runs frames
 * and reads the property back. A frame lasts 1/60 s, so 0.5 s takes 30 frames, and tests that wait
 * for an end run a few frames more. The tests cover pausing, delays, loops, cancelling,
 * destruction of the target and exact landing on the final value.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

public class EasingAndTweenTests
{
    /// <summary>
    /// The values can be worked out by hand: OutQuad at 0.5 is 1 - 0.5² = 0.75, and InOutQuad at
    /// 0.25 is 2 · 0.25² = 0.125. InBack and OutBack mirror each other, so their values at 0.5 add
    /// up to 1. Results are compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]     // dips below zero before launching
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]     // overshoots, then settles
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]       // 2^-1 · sin(π/6) + 1
    [InlineData(Ease.OutElastic, 0.25f, 0.9116117f)] // swings back under 1
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]   // 2^-5 · sin(π/2) + 1
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curve_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// Built from the enum itself, so a newly added curve is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    /// <summary>
    /// The fixture is handed over undisposed. Each caller must take ownership, which the tests do
    /// with "using var _ = f".
    /// </summary>
    private static (UiFixture f, Image img) Scene()
    {
        var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var img = UiFixture.Box(canvas, "Box", 0, 0, 10, 10);
        return (f, img);
    }

    [Fact]
    public void Game_time_tween_waits_while_paused_and_real_time_tween_plays_on()
    {
        var (f, img) = Scene();
        using var _ = f;
        var group = img.GameObject.AddComponent<CanvasGroup>();
        var game = Tweens.Fade(img, 0f, 0.5f).SetEase(Ease.Linear);
        var real = Tweens.Fade(group, 0f, 0.5f).SetEase(Ease.Linear).SetRealTime();
        // Sixty frames at time scale 0 are a full second of real time and none of game time. The
        // group's fade finishes, while the image's fade has not moved from 1.
        f.World.Clock.TimeScale = 0f;
        f.Frame(60);
        Assert.Equal(1f, img.Color.A, 3);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.False(real.IsRunning);
        f.World.Clock.TimeScale = 1f;
        // One frame more than the 30 that the fade needs once game time runs again.
        f.Frame(31);
        Assert.Equal(0f, img.Color.A, 3);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void Delay_holds_the_start()
    {
        var (f, img) = Scene();
        using var _ = f;
        Tweens.Fade(img, 0f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        f.Frame(29);
        Assert.Equal(1f, img.Color.A, 3);
        // After 45 frames 0.75 s have passed: 0.5 s of delay and 0.25 s of a 0.5 s fade, so alpha
        // is near 0.5.
        f.Frame(16); // a quarter second into the fade
        Assert.InRange(img.Color.A, 0.4f, 0.6f);
    }

    [Fact]
    public void Ping_pong_returns_to_the_start_and_completes_once()
    {
        var (f, img) = Scene();
        using var _ = f;
        int completed = 0;
        // Each leg takes 15 frames, so the scale is about 2 after the first leg and back at 1
        // after 30. The two legs count as one run for OnComplete.
        var t = Tweens.Scale(img.Transform, new Vector3(2, 2, 1), 0.25f).SetLoops(2, LoopType.PingPong).SetEase(Ease.Linear).OnComplete(() => completed++);
        f.Frame(15);
        Assert.InRange(img.Transform.LocalScale.X, 1.9f, 2f);
        f.Frame(20);
        Assert.Equal(1f, img.Transform.LocalScale.X, 3);
        Assert.Equal(1, completed);
        Assert.False(t.IsRunning);
    }

    [Fact]
    public void Endless_loop_keeps_running_and_restarts_from_the_beginning()
    {
        var (f, img) = Scene();
        using var _ = f;
        var values = new List<float>();
        var t = Tweens.Value(img, 0f, 1f, 0.1f, values.Add).SetLoops(-1).SetEase(Ease.Linear);
        f.Frame(60);
        Assert.True(t.IsRunning);
        Assert.Contains(values, v => v < 0.2f);
        // A round lasts 6 frames, so 60 frames hold about ten. The first step of a round is about
        // 1/6, below 0.2; asking for five leaves room for rounding.
        Assert.True(values.Count(v => v < 0.2f) >= 5);
    }

    [Fact]
    public void Tween_ends_with_its_object()
    {
        var (f, img) = Scene();
        using var _ = f;
        var t = Tweens.Colour(img, new Mathematics.Color(1, 0, 0), 1f);
        f.Frame(5);
        SceneEntity.Destroy(img.GameObject);
        f.Frame(2);
        Assert.False(t.IsRunning);
        // The system must also let go of the finished tween, not just mark it as stopped.
        Assert.Equal(0, f.Ui.Tweens.Count);
    }

    [Fact]
    public void Cancel_stops_every_tween_of_the_object()
    {
        var (f, img) = Scene();
        using var _ = f;
        var a = Tweens.Fade(img, 0f, 1f);
        var b = Tweens.Colour(img, new Mathematics.Color(0, 0, 1), 1f);
        f.Frame(3);
        Tweens.Cancel(img);
        float alpha = img.Color.A;
        f.Frame(10);
        Assert.False(a.IsRunning || b.IsRunning);
        // The comparison has no tolerance, so a single further write by the fade would fail it.
        Assert.Equal(alpha, img.Color.A);
    }

    [Fact]
    public void Count_up_passes_through_values_in_order_and_lands_on_the_target()
    {
        using var f = new UiFixture();
        var label = UiBuilder.Label(f.PixelCanvas(), "100");
        var seen = new List<long>();
        Tweens.CountTo(label, 100, 600, 0.5f);
        for (int i = 0; i < 40; i++)
        {
            f.Frame();
            seen.Add(long.Parse(label.Value));
        }
        Assert.Equal(600, seen[^1]);
        // Pairs each value with the next. Equal neighbours are allowed, because the label stays at
        // 600 for the last frames. The check after this one rules out a label that jumps straight
        // to the target.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second));
        Assert.True(seen.Distinct().Count() > 5);
    }

    [Fact]
    public void Move_reaches_a_canvas_point()
    {
        var (f, img) = Scene();
        using var _ = f;
        var rt = img.RectTransform;
        Tweens.Move(rt, new Vector2(300, 200), 0.2f).SetEase(Ease.OutElastic);
        f.Frame(15);
        // OutElastic swings past its target, so exact equality after 15 frames, 3 more than
        // needed, shows that the end value itself is written.
        Assert.Equal(new Vector2(300, 200), rt.Position);
    }

    [Fact]
    public void A_panel_slides_to_its_anchored_place_and_stops_there()
    {
        var (f, img) = Scene();
        using var _ = f;
        var rt = img.GameObject.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(-200, 0);
        var slide = Tweens.MoveAnchored(rt, new Vector2(100, 40), 0.5f).SetEase(Ease.Linear);
        f.Frame(15); // a quarter second: half way
        // Half way from (-200, 0) to (100, 40) is (-50, 20), compared after rounding to whole
        // units.
        Assert.Equal(-50f, rt.AnchoredPosition.X, 0);
        Assert.Equal(20f, rt.AnchoredPosition.Y, 0);
        f.Frame(30);
        Assert.Equal(new Vector2(100, 40), rt.AnchoredPosition);
        Assert.False(slide.IsRunning);
    }
}
