/*
 * Pins down the numeric edges of turning, clamping, comparing and random points. Expected values
 * are worked out by hand for the first three. The random points are judged by statistics over a
 * seeded run, and by comparing two generators with equal seeds.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Tests.Core;

/// <summary>The small pieces of maths people and cars will steer with.</summary>
public class SteeringMathTests
{
    /// <summary>
    /// A quarter turn about the vertical axis. It is built in radians, while the steps and angles
    /// below are in degrees, so it measures 90.
    /// </summary>
    private static readonly Quaternion Quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(89f, 89f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 90f)]
    [InlineData(0f, 0f)]
    public void Turning_towards_a_heading_goes_at_most_the_step_and_never_past_it(float step, float turned)
    {
        // The angle covered and the angle left must add up to 90, which shows the result lies on
        // the way to the target. A step of 500 covers 90 and leaves 0.
        var q = Rotation.RotateTowards(Quaternion.Identity, Quarter, step);
        Assert.Equal(turned, Rotation.Angle(Quaternion.Identity, q), 2);
        Assert.Equal(90f - turned, Rotation.Angle(q, Quarter), 2);
    }

    [Fact]
    public void Turning_towards_the_same_rotation_written_negated_is_already_there()
    {
        // A quaternion and its negation describe one rotation, though their components differ in
        // sign. Treating them as far apart would turn by the 1 degree step and fail.
        var q = Rotation.RotateTowards(Quarter, Quaternion.Negate(Quarter), 1f);
        Assert.Equal(0f, Rotation.Angle(q, Quarter), 3);
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 2.5f, 2.5f)]
    [InlineData(3f, 4f, 0f, 5f, 5f)]
    [InlineData(1f, 0f, 0f, 5f, 1f)]
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    public void A_speed_is_clamped_to_its_limit_and_keeps_its_direction(float x, float y, float z, float max, float length)
    {
        var v = new Vector3(x, y, z);
        // With (3, 4, 0) the length is 5, so a limit of 2.5 halves it to (1.5, 2, 0).
        var clamped = MathX.ClampMagnitude(v, max);
        Assert.Equal(length, clamped.Length(), 4);
        // Normalizing a zero vector gives NaN, so the direction is compared only where there is
        // one.
        if (length > 0f) Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(clamped)), 4);
    }

    [Theory]
    [InlineData(1f, 1.000001f, true)]
    [InlineData(0f, 0.000001f, true)]
    [InlineData(0f, 0.001f, false)]
    [InlineData(10000f, 10000.001f, true)]
    [InlineData(10000f, 10001f, false)]
    [InlineData(-1f, 1f, false)]
    public void Nearly_equal_numbers_are_told_apart_from_different_ones(float a, float b, bool same)
    {
        // The tolerance has to grow with the numbers: 0.001 apart counts as different next to 0
        // but as equal at 10000, where neighbouring floats are already about 0.001 apart.
        Assert.Equal(same, MathX.Approximately(a, b));
        Assert.Equal(same, MathX.Approximately(b, a));
    }

    [Fact]
    public void Points_in_a_circle_and_a_ball_stay_inside_and_fill_them_evenly()
    {
        // The fixed seed makes the sample repeat exactly, so the bounds below cannot fail by
        // chance on one run.
        var random = new GameRandom(11).Simulation;
        const int n = 4000;
        int circleOuter = 0, ballOuter = 0;
        Vector2 circleSum = default;
        Vector3 ballSum = default;
        for (int i = 0; i < n; i++)
        {
            var c = random.InsideUnitCircle();
            var b = random.InsideUnitSphere();
            Assert.True(c.Length() <= 1f && b.Length() <= 1f);
            circleSum += c;
            ballSum += b;
            // Drawing the radius evenly would put about 30 % beyond 0.7 and crowd the centre,
            // which falls outside both ranges below.
            if (c.Length() > 0.7f) circleOuter++;
            if (b.Length() > 0.7f) ballOuter++;
        }
        // Even in area and volume: 51 % of a disc and 65.7 % of a ball lie beyond 0.7 of the radius.
        Assert.InRange(circleOuter / (float)n, 0.47f, 0.55f);
        Assert.InRange(ballOuter / (float)n, 0.62f, 0.70f);
        // A mean near zero rules out points that favour one side, which the radius counts would
        // miss.
        Assert.True((circleSum / n).Length() < 0.05f && (ballSum / n).Length() < 0.05f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_points()
    {
        var a = new GameRandom(3).Simulation;
        var b = new GameRandom(3).Simulation;
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(a.InsideUnitCircle(), b.InsideUnitCircle());
            Assert.Equal(a.InsideUnitSphere(), b.InsideUnitSphere());
        }
    }
}
