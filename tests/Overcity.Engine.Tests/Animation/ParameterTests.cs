/*
 * Checks how an animator stores its parameters: damped and plain floats, warnings for wrong names
 * or kinds, and refusal of values that are not finite. The animator is never stepped here. A
 * damped SetFloat moves the value by the dt it is handed, so the loops below play the part of
 * frames.
 */
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Tests.Animation;

[Collection("World")]
public sealed class ParameterTests : IDisposable
{
    private readonly World world = AnimationRig.CreateWorld();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Declares one parameter of each kind used here. Forward has no starting value given and reads
    /// 0 until it is set.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Params").AddFloat("Forward").AddBool("OnGround", true).AddTrigger("Jump");
        c.AddLayer("Base").AddState("Idle", AnimationRig.SpinePitch("Idle", 0));
        return c;
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.02f)]
    [InlineData(1f / 30f)]
    public void Damped_value_approaches_the_target_without_overshoot_whatever_the_step(float dt)
    {
        var a = AnimationRig.Create(Controller());
        // NaN marks that the value at the damping time has not been taken yet.
        float previous = 0f, elapsed = 0f, atDampTime = float.NaN;
        // The small margin keeps rounding in the summed dt from adding one more step after a full
        // second.
        while (elapsed < 1f - 1e-4f)
        {
            a.SetFloat("Forward", 1f, 0.1f, dt);
            elapsed += dt;
            float v = a.GetFloat("Forward");
            Assert.True(v >= previous - 1e-6f, $"value fell from {previous} to {v}");
            Assert.True(v <= 1f + 1e-6f, $"value overshot to {v}");
            // Keeps only the first value at or after 0.1 s, the damping time passed to SetFloat.
            if (float.IsNaN(atDampTime) && elapsed >= 0.1f - 1e-4f) atDampTime = v;
            previous = v;
        }
        // A critically damped spring covers a bit over half the way in its smoothing time.
        Assert.InRange(atDampTime, 0.45f, 0.75f);
        Assert.InRange(previous, 0.999f, 1f);
    }

    [Fact]
    public void Damping_gives_nearly_the_same_curve_at_different_frame_rates()
    {
        var fast = AnimationRig.Create(Controller(), "Fast");
        var slow = AnimationRig.Create(Controller(), "Slow");
        for (int i = 0; i < 10; i++) fast.SetFloat("Forward", 1f, 0.1f, 0.01f);
        // Three steps of 1/30 s cover the same 0.1 s as the ten steps above.
        for (int i = 0; i < 3; i++) slow.SetFloat("Forward", 1f, 0.1f, 1f / 30f);
        Assert.Equal(fast.GetFloat("Forward"), slow.GetFloat("Forward"), 0.03f);
    }

    [Fact]
    public void Zero_damp_time_sets_at_once_and_a_plain_set_stops_the_spring()
    {
        var a = AnimationRig.Create(Controller());
        a.SetFloat("Forward", 0.7f, 0f, 0.02f);
        Assert.Equal(0.7f, a.GetFloat("Forward"));
        // Three damped calls towards -1 give the spring some speed. After the plain set, a damped
        // call towards the value already held would drift away from 0.2 if that speed were still
        // there.
        for (int i = 0; i < 3; i++) a.SetFloat("Forward", -1f, 0.1f, 0.02f);
        a.SetFloat("Forward", 0.2f);
        a.SetFloat("Forward", 0.2f, 0.1f, 0.02f);
        Assert.Equal(0.2f, a.GetFloat("Forward"), 1e-5f);
    }

    [Fact]
    public void Unknown_or_mistyped_names_warn_once_and_change_nothing()
    {
        var a = AnimationRig.Create(Controller());
        using var log = Log.Capture();
        a.SetFloat("Speed", 3f);
        a.SetFloat("Speed", 4f);
        a.SetBool("Forward", true);
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.Equal(0f, a.GetFloat("Forward"));
        // One warning for Speed, although it is set twice and read once, and one for setting the
        // float Forward as a bool.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Contains(log.Lines, l => l.Message.Contains("no parameter \"Speed\""));
    }

    [Fact]
    public void Non_finite_values_are_ignored()
    {
        var a = AnimationRig.Create(Controller());
        a.SetFloat("Forward", 0.5f);
        a.SetFloat("Forward", float.NaN);
        // The damped path gets its own bad value, since a spring fed an infinite target could
        // spoil later values too.
        a.SetFloat("Forward", float.PositiveInfinity, 0.1f, 0.02f);
        Assert.Equal(0.5f, a.GetFloat("Forward"));
    }
}
