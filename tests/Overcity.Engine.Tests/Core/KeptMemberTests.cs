/*
 * Exercises engine features one at a time: transform directions, axis resets, contact copying,
 * bounds growth, text measuring and allocation counts. A test that needs a world, input rig or
 * physics scene builds its own and disposes it through a using declaration. The shared xUnit
 * collection keeps this class from running in parallel with the others in it.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Tests.Input;
using Overcity.Engine.Tests.Physics;
using Overcity.Engine.UI;
using In = Overcity.Engine.Input.Input;

namespace Overcity.Engine.Tests.Core;

/// <summary>Engine members nothing in the game calls yet, kept because the city's people, cars and screens will.</summary>
[Collection("World")]
public class KeptMemberTests
{
    [Fact]
    public void A_direction_turns_and_scales_with_its_object_but_ignores_where_it_stands()
    {
        using var world = new World(1);
        var t = new GameObject("Crate").Transform;
        t.Position = new Vector3(10, 5, -3);
        t.Rotation = Rotation.Euler(0, 90, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        // The object stands at (10, 5, -3), so an added position would spoil the length. A unit
        // vector scaled by 2 must come out exactly 2 long.
        var v = t.TransformVector(new Vector3(0, 0, 1));
        Assert.Equal(2f, v.Length(), 4);
        Assert.Equal(2f, MathF.Abs(v.X), 4);   // +Z turned a quarter round about Y lies along X
        Assert.Equal(0f, v.Y, 4);
    }

    [Fact]
    public void Resetting_the_axes_lets_go_of_a_smoothed_axis_at_once()
    {
        using var w = new InputTestWorld();
        w.Device.Press(1, Key.D);
        w.Step(12);
        Assert.True(In.GetAxis("Horizontal") > 0.3f);
        // No step follows the reset and D is still held, so the zero must come from the reset
        // itself, not from the axis easing back.
        w.System.ResetAxes();
        Assert.Equal(0f, In.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_caller_buffer_receives_as_many_contacts_as_fit()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var crate = scene.DynamicBox(new Vector3(0, 0.6f, 0), Vector3.One);
        var counter = crate.GameObject.AddComponent<ContactCounter>();
        // Starting at -1 makes the asserts fail if the callback never runs.
        int all = -1, one = -1;
        ContactPoint first = default, copied = default;
        counter.OnEnter = c =>
        {
            var big = new ContactPoint[16];
            var small = new ContactPoint[1];
            all = c.GetContacts(big);
            one = c.GetContacts(small);
            first = c.GetContact(0);
            copied = small[0];
        };
        scene.Seconds(0.5f);
        Assert.Equal(1, counter.CollisionEnters);
        Assert.True(all >= 1, "the landing touches at least one point");
        Assert.Equal(1, one);
        Assert.Equal(first.Point, copied.Point);
        Assert.Same(ground, counter.LastOther);
    }

    [Fact]
    public void Bounds_grow_to_take_in_a_point_and_stay_put_for_one_inside()
    {
        var b = new Bounds(Vector3.Zero, Vector3.One);
        Assert.Equal(b, b.Encapsulate(new Vector3(0.5f, 0.5f, 0.5f)));
        // X = -1 lowers Min.X, Y = 3 raises Max.Y, and Z = 0.5 already lies within 0 to 1, so Z
        // keeps both ends.
        var grown = b.Encapsulate(new Vector3(-1, 3, 0.5f));
        Assert.Equal(new Vector3(-1, 0, 0), grown.Min);
        Assert.Equal(new Vector3(1, 3, 1), grown.Max);
    }

    [Fact]
    public void A_text_asks_for_its_widest_line_and_one_line_height_per_line()
    {
        var metrics = EstimatedTextMetrics.Instance;
        var text = new Text { FontSize = 10f, LineSpacing = 1f, Value = "ab\n<color=red>abcd</color>" };
        var size = text.PreferredSize(metrics);
        Assert.Equal(metrics.Measure("abcd", 10f).X, size.X, 3);   // colour tags take no room
        // Two lines at font size 10 and spacing 1 give 2 * 10 = 20.
        Assert.Equal(20f, size.Y, 3);
    }

    [Fact]
    public void Frame_statistics_count_allocation_only_after_the_warm_up()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 60; i++) { _ = new byte[10_000]; stats.Record(16); }
        Assert.Equal(0, stats.AllocatedBytesPerFrame);
        // Averaging in the 60 warm-up frames would give about 9,157 bytes, (60 * 10,000 + 10 *
        // 4,096) / 70, which is above the upper limit of 8,192.
        for (int i = 0; i < 10; i++) { _ = new byte[4096]; stats.Record(16); }
        Assert.InRange(stats.AllocatedBytesPerFrame, 3600, 4096 * 2);
    }
}
