/*
 * Animates interface values over time. A helper in Tweens captures the current value as the start,
 * finds the Tweener of the target's world and adds a Tween whose callback blends from start to
 * end. Once per frame Tweener.Step passes game or real time to every tween, which counts down its
 * delay, works out its progress in the current pass, shapes it with Easing.Evaluate and calls the
 * callback. Ending only clears IsRunning; the list drops ended tweens at the end of the step, so
 * callbacks may add or cancel tweens while it is being walked.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.UI;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic,
    OutBounce,
}

/// <summary>Easing curves: f(0) = 0 and f(1) = 1; back and elastic curves overshoot in between.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Clamps t first, so time can't run past either end, but the result may leave 0 to 1: InBack
    /// at 0.5 gives 0.25 * (1.35079 - 1.70158), about -0.088. Callers therefore need a blend that
    /// does not clamp.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = MathX.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The two halves meet in the middle: at 0.5 both formulas give 0.5, so the switch of
            // branch causes no jump.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1; return u * u * ((BackOvershoot + 1) * u + BackOvershoot) + 1; }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((s + 1) * 2 * t - s) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((s + 1) * (t * 2 - 2) + s) + 2) / 2;
            }
            case Ease.OutElastic:
            {
                // Period 0.3 and amplitude 1: the classic springy settle.
                if (t <= 0) return 0;
                // The formula leaves a remainder of about 0.0005 at t = 1, so the end is returned
                // exactly.
                if (t >= 1) return 1;
                const float p = 0.3f;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t - p / 4) * (2 * MathF.PI) / p) + 1;
            }
            case Ease.InElastic:
            {
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                const float p = 0.3f;
                float u = t - 1;
                return -(MathF.Pow(2, 10 * u) * MathF.Sin((u - p / 4) * (2 * MathF.PI) / p));
            }
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that each rise to 1 where the next begins, since 7.5625 is 2.75 squared. The
    /// first reaches 1 at t = 1/2.75 (about 0.364); the second dips to 0.75 at 1.5/2.75 and is back
    /// at 1 at 2/2.75.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

public enum LoopType { Restart, PingPong }

/// <summary>
/// One running animation of a value. It ends with its target: a tween whose object is destroyed stops
/// quietly. Configure it with the chained setters right after creating it.
/// </summary>
public sealed class Tween
{
    internal SceneEntity? target;
    internal Action<float>? apply;
    internal float duration;
    internal float delay;
    /// <summary>
    /// Time within the current pass, not since the start: Step subtracts the duration whenever a
    /// pass ends.
    /// </summary>
    internal float elapsed;
    /// <summary>
    /// Total passes to play; a negative count never meets the end test in Step and so repeats
    /// forever.
    /// </summary>
    internal int loops = 1;
    internal int loopsDone;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal bool realTime;
    internal Action? onComplete;

    public bool IsRunning { get; internal set; } = true;
    public SceneEntity? Target => target;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = MathF.Max(0, seconds); return this; }
    /// <summary>Plays <paramref name="count"/> times (−1: forever); ping-pong plays back on every other pass.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    /// <summary>Runs on real time, so it also plays while the game is paused.</summary>
    public Tween SetRealTime(bool value = true) { realTime = value; return this; }
    /// <summary>
    /// Replaces an earlier callback instead of adding to it.
    /// </summary>
    public Tween OnComplete(Action action) { onComplete = action; return this; }

    /// <summary>
    /// Leaves the value where it is. A tween killed between steps does not call its completion
    /// callback.
    /// </summary>
    public void Kill() => IsRunning = false;

    /// <summary>Advances by a time step; false once finished.</summary>
    internal bool Step(float dt)
    {
        if (!IsRunning) return false;
        if (target is not null && !target.IsAlive()) { IsRunning = false; return false; }
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0) return true;
            // The part of the step beyond the delay goes into the animation: with 0.1 s of delay
            // left and a step of 0.25 s, 0.15 s is played at once.
            dt = -delay;
            delay = 0;
        }
        elapsed += dt;
        while (true)
        {
            // Keeps the division below valid for a zero duration, which then finishes its pass on
            // the first step of ordinary length.
            float d = MathF.Max(duration, 1e-6f);
            if (elapsed < d)
            {
                Apply(elapsed / d, loopsDone);
                return true;
            }
            loopsDone++;
            if (loops > 0 && loopsDone >= loops)
            {
                // loopsDone was already raised, so the pass that just ended is loopsDone - 1. A
                // ping-pong of two passes ends on pass 1, which runs backwards, and so finishes at
                // the start value.
                Apply(1f, loopsDone - 1);
                IsRunning = false;
                try { onComplete?.Invoke(); }
                catch (Exception e) when (!Diagnostics.StrictMode.On) { Diagnostics.Log.Exception(e, "[Tween] Completion failed"); }
                return false;
            }
            // Carries the surplus into the next pass, so looping keeps time: with a duration of 1
            // and elapsed at 2.5, two passes are counted and the third starts at 0.5.
            elapsed -= d;
            // Without this reset an endless tween of zero duration would use up a long frame in
            // passes of a millionth of a second each.
            if (duration <= 0) elapsed = 0;
        }
    }

    private void Apply(float t, int pass)
    {
        bool backwards = loopType == LoopType.PingPong && (pass & 1) == 1;
        // Time is reversed before easing, not the eased result, so the way back retraces the same
        // values.
        if (backwards) t = 1 - t;
        float v = Easing.Evaluate(ease, t);
        try { apply?.Invoke(v); }
        catch (Exception e) when (!Diagnostics.StrictMode.On)
        {
            Diagnostics.Log.Exception(e, "[Tween] Apply failed; tween stopped");
            // Stopping here keeps a broken callback from failing and logging again on every frame.
            IsRunning = false;
        }
    }
}

/// <summary>The tweens of one world, stepped once per frame after the routines.</summary>
public sealed class Tweener
{
    private readonly List<Tween> active = [];

    public int Count => active.Count;

    /// <summary>
    /// Nothing is applied until the next Step, which leaves time for the chained setters. Tweens
    /// already on the target keep running; if two write the same property, the later one added wins
    /// each frame.
    /// </summary>
    public Tween Add(SceneEntity? target, float duration, Action<float> apply)
    {
        var t = new Tween { target = target, duration = duration, apply = apply };
        active.Add(t);
        return t;
    }

    internal void Step(float gameDt, float realDt)
    {
        // An index loop that reads Count again each time lets a callback add tweens, which a
        // foreach over the list would not allow. Those are stepped in this same frame.
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.Step(t.realTime ? realDt : gameDt)) t.IsRunning = false;
        }
        active.RemoveAll(static t => !t.IsRunning);
    }

    /// <summary>Stops every tween of the target (it keeps the value it has reached).</summary>
    public void Cancel(SceneEntity target)
    {
        foreach (var t in active) if (t.target == target) t.IsRunning = false;
    }
}

/// <summary>Ready-made tweens of interface elements.</summary>
public static class Tweens
{
    /// <summary>
    /// Add and Cancel must reach the same tweener, so both look it up here by the entity's world.
    /// </summary>
    private static Tweener Of(SceneEntity e) => UiSystem.For(e switch
    {
        GameObject go => go.World,
        Component c => c.World,
        _ => World.Current,
    }).Tweens;

    /// <summary>Moves the element's pivot to a canvas point.</summary>
    public static Tween Move(RectTransform rt, Vector2 to, float duration)
    {
        // The start is read when the tween is created, not when its delay ends, so a move made in
        // between is overwritten.
        var from = rt.Position;
        return Of(rt).Add(rt, duration, t => rt.Position = Vector2.Lerp(from, to, t));
    }

    public static Tween MoveAnchored(RectTransform rt, Vector2 to, float duration)
    {
        var from = rt.AnchoredPosition;
        return Of(rt).Add(rt, duration, t => rt.AnchoredPosition = Vector2.Lerp(from, to, t));
    }

    public static Tween Scale(Transform transform, Vector3 to, float duration)
    {
        var from = transform.LocalScale;
        return Of(transform).Add(transform, duration, t => transform.LocalScale = Vector3.Lerp(from, to, t));
    }

    public static Tween Fade(CanvasGroup group, float to, float duration)
    {
        float from = group.Alpha;
        return Of(group).Add(group, duration, t => group.Alpha = MathX.LerpUnclamped(from, to, t));
    }

    public static Tween Fade(Graphic g, float to, float duration)
    {
        float from = g.Color.A;
        // Replaces only alpha and rereads the rest, so it can run beside other changes to red,
        // green and blue. Colour writes all four channels and would compete with it.
        return Of(g).Add(g, duration, t => g.Color = g.Color with { A = MathX.LerpUnclamped(from, to, t) });
    }

    public static Tween Colour(Graphic g, Color to, float duration)
    {
        var from = g.Color;
        return Of(g).Add(g, duration, t => g.Color = LerpUnclamped(from, to, t));
    }

    public static Tween Value(SceneEntity owner, float from, float to, float duration, Action<float> apply) =>
        Of(owner).Add(owner, duration, t => apply(MathX.LerpUnclamped(from, to, t)));

    /// <summary>Counts a number label up (or down) to its new value, for gold and experience that change.</summary>
    public static Tween CountTo(Text label, long from, long to, float duration = 0.6f)
    {
        // A marker for "nothing shown yet", so the first value gets written; after that the text
        // is rebuilt only when the rounded number changes.
        long shown = long.MinValue;
        return Of(label).Add(label, duration, t =>
        {
            long v = (long)MathF.Round(MathX.LerpUnclamped(from, to, t));
            if (v == shown) return;
            shown = v;
            label.Value = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }).SetEase(Ease.OutCubic).SetRealTime();
    }

    /// <summary>
    /// Matches the entity the tween was created with, such as the RectTransform for Move or the
    /// Graphic for Fade.
    /// </summary>
    public static void Cancel(SceneEntity target) => Of(target).Cancel(target);

    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
