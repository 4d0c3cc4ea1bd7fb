/*
 * Checks the formulas behind the driving without a world: the tyre forces, the engine torque, the
 * gear choice and the model that keeps a gap to the car ahead. The tests call these directly with
 * chosen numbers and compare the results with limits or hand-worked values. Tyre speeds are in m/s
 * and forces in newtons, and a force that opposes the motion has the opposite sign.
 */
using Overcity.Engine.Vehicles;

namespace Overcity.Engine.Tests.Vehicles;

public class TyreAndFollowingTests
{
    private static readonly TyreTuning Tyre = TyreTuning.Road;

    [Fact]
    public void The_slip_ratio_curve_peaks_near_ten_percent_and_falls_off_after()
    {
        float peak = Tyre.LongitudinalPeakSlip;
        Assert.InRange(peak, 0.07f, 0.14f);
        float atPeak = TyreModel.Curve(peak, Tyre.LongitudinalStiffness, Tyre.LongitudinalShape, Tyre.LongitudinalFalloff);
        float beyond = TyreModel.Curve(peak * 4f, Tyre.LongitudinalStiffness, Tyre.LongitudinalShape, Tyre.LongitudinalFalloff);
        // The curve is a share of the available grip, so its peak is about 1.
        Assert.InRange(atPeak, 0.99f, 1.0001f);
        Assert.InRange(beyond, 0.5f, 0.95f);
    }

    [Theory]
    // longSpeed, latSpeed, requested: the answer stays inside the friction circle of load × grip.
    [InlineData(20f, 0f, 2500f)]
    [InlineData(20f, 3f, 2500f)]
    [InlineData(20f, 6f, -9000f)]
    [InlineData(0.2f, 0.5f, 0f)]
    public void Forces_never_leave_the_friction_circle(float vLong, float vLat, float requested)
    {
        var f = TyreModel.Solve(Tyre, vLong, vLat, 3000f, requested, locked: false, massShare: 300f, dt: 0.02f);
        // The forward and sideways forces share one limit, so it is the length of their sum that
        // is compared. The third row asks for 9000 N, three times the load, and has to be cut
        // back. The 0.5 N allows for rounding.
        Assert.True(MathF.Sqrt(f.Longitudinal * f.Longitudinal + f.Lateral * f.Lateral) <= 3000f * Tyre.Grip + 0.5f);
    }

    [Fact]
    public void A_tyre_braking_at_its_limit_has_little_left_for_cornering()
    {
        var cornering = TyreModel.Solve(Tyre, 20f, 1.5f, 3000f, 0f, false, 300f, 0.02f);
        // With a grip of 1 the circle has a radius of 3000 N, and braking with 2900 N leaves at
        // most √(3000² - 2900²), about 768 N, for cornering.
        var braking = TyreModel.Solve(Tyre, 20f, 1.5f, 3000f, -2900f, false, 300f, 0.02f);
        Assert.True(MathF.Abs(braking.Lateral) < MathF.Abs(cornering.Lateral) * 0.5f, $"{braking.Lateral} vs {cornering.Lateral}");
        Assert.True(cornering.Lateral < 0f, "the force opposes the sideways slide");
    }

    [Fact]
    public void Near_standstill_the_tyre_acts_as_friction_that_stops_the_contact_point()
    {
        // 0.1 m/s sideways at walking pace: the force stops it (about half of it per step), no curve blow-up.
        var f = TyreModel.Solve(Tyre, 0.05f, 0.1f, 3000f, 0f, false, 300f, 0.02f);
        // Stopping 300 kg from 0.1 m/s in one 0.02 s step takes 1500 N. Half of that, 750 N,
        // removes 0.05 m/s per step and so does not overshoot into the other direction.
        Assert.Equal(-0.1f * 300f / 0.02f * 0.5f, f.Lateral, 1f);
        var locked = TyreModel.Solve(Tyre, 15f, 0f, 3000f, 0f, true, 300f, 0.02f);
        Assert.Equal(-3000f * Tyre.Grip * Tyre.SlideGrip, locked.Longitudinal, 1f);
        Assert.True(locked.Slip > 0.9f);
    }

    [Fact]
    public void Torque_rises_to_its_peak_and_the_limiter_cuts_it_beyond_the_red_line()
    {
        var e = EngineTuning.Hatchback;
        Assert.Equal(e.PeakTorque * e.IdleTorqueShare, Drivetrain.Torque(e, e.IdleRpm), 0.5f);
        Assert.Equal(e.PeakTorque, Drivetrain.Torque(e, e.PeakTorqueRpm), 0.5f);
        Assert.True(Drivetrain.Torque(e, e.RedlineRpm) < e.PeakTorque);
        // One revolution past the red line is enough for no torque at all, and NaN gives 0 too, so
        // it does not spread into the forces.
        Assert.Equal(0f, Drivetrain.Torque(e, e.RedlineRpm + 1f));
        Assert.Equal(0f, Drivetrain.Torque(e, float.NaN));
    }

    [Fact]
    public void The_automatic_box_shifts_up_at_high_revs_and_down_at_low_revs()
    {
        var e = EngineTuning.Hatchback;
        // Solves for the wheel speed in rad/s at which gear index 0 turns the engine at 95 percent
        // of its red line.
        float fast = e.RedlineRpm * 0.95f / (e.GearRatios[0] * e.FinalDrive * 60f / (2f * MathF.PI));
        Assert.Equal(1, Drivetrain.NextGear(e, 0, fast));
        // The box goes down one gear per call, even though 2 rad/s is slow enough for a lower one.
        Assert.Equal(2, Drivetrain.NextGear(e, 3, 2f));
        Assert.Equal(0, Drivetrain.NextGear(e, 0, 0f));
    }

    /// <summary>
    /// An infinite gap removes the influence of a car ahead. In the fourth row the gap equals the
    /// model's minimum of 2 m, so the pull to go and the push to stay cancel out.
    /// </summary>
    [Theory]
    // speed, desired, gap, closing -> sign of the wanted acceleration
    [InlineData(0f, 14f, float.PositiveInfinity, 0f, 1)]     // free road, standing: go
    [InlineData(14f, 14f, float.PositiveInfinity, 0f, 0)]    // at the desired speed: hold
    [InlineData(14f, 14f, 10f, 14f, -1)]                     // a standing car 10 m ahead: brake
    [InlineData(0f, 14f, 2f, 0f, 0)]                         // standing at the minimum gap: stay put
    [InlineData(10f, 14f, 60f, 0f, 1)]                       // a car far ahead at the same speed: may speed up
    public void The_driver_model_keeps_its_gap(float speed, float desired, float gap, float closing, int sign)
    {
        float a = new IntelligentDriverModel().Acceleration(speed, desired, gap, closing);
        // The balanced cases get a small tolerance, since rounding rarely leaves exactly zero.
        if (sign == 0) Assert.InRange(a, -0.05f, 0.05f);
        else Assert.Equal(sign, MathF.Sign(a));
    }

    [Fact]
    public void Closing_fast_on_a_standing_car_brakes_harder_than_comfortable()
    {
        var idm = new IntelligentDriverModel();
        float hard = idm.Acceleration(15f, 15f, 15f, 15f);
        // Stopping from 15 m/s within 15 m takes 15² / 30 = 7.5 m/s². ComfortableBraking is a
        // positive amount, hence the minus sign.
        Assert.True(hard < -idm.ComfortableBraking, $"{hard}");
    }
}
