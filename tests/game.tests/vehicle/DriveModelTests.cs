/*
 * Checks the car's drive formulas as pure functions, with no engine, scene or physics. One table
 * covers speed, throttle, torque, brake and slip, and a separate test repeats the drag step to
 * find where the bonus threshold is passed.
 */
using System.Numerics;
using Wreckfield.Game.Vehicle;

namespace Wreckfield.Game.Tests.Vehicle;

public sealed class DriveModelTests
{
    // kind, a, b, c, expected
    [Theory]
    [InlineData("speed", 10f, 0f, 0f, 36f)]
    [InlineData("speed", 3f, 4f, 0f, 18f)]
    [InlineData("throttle", 1.3f, 1f, 0f, 1f)]
    [InlineData("throttle", -0.5f, 1f, 0f, 0f)]
    [InlineData("throttle", 0.7f, 0f, 0f, 0f)]          // not controllable
    [InlineData("motor", 1f, 0f, 1f, 1000f)]            // throttle, engine level, driven
    [InlineData("motor", 1f, 50f, 1f, 5500f)]
    [InlineData("motor", 1f, 100f, 1f, 10000f)]
    [InlineData("motor", 1f, 250f, 1f, 10000f)]          // a level above 100 still gives 10000
    [InlineData("motor", 0.5f, 0f, 1f, 500f)]
    [InlineData("motor", 1f, 0f, 0f, 0f)]                // undriven wheel
    [InlineData("brake", 0f, 1f, 0f, 1000f)]             // throttle, braked
    [InlineData("brake", 0.25f, 1f, 0f, 750f)]
    [InlineData("brake", 1f, 1f, 0f, 0f)]
    [InlineData("brake", 0f, 0f, 0f, 0f)]                // unbraked wheel
    [InlineData("slip", -0.3f, 0.9f, 0f, 1f)]            // forward, sideways
    [InlineData("slip", 0.1f, -0.15f, 0f, 0.25f)]
    [InlineData("slip", float.NaN, 0f, 0f, 0f)]
    public void Speed_throttle_torque_brake_and_slip_follow_their_tables(string kind, float a, float b, float c, float expected)
    {
        // The meaning of a, b and c depends on the kind, and switches are passed as 0 or 1.
        // Torques start from 1000. Motor torque grows by 90 a level, so level 50 gives 1000 + 50 *
        // 90 = 5500, and stops growing at level 100. Slip adds the absolute values and caps at 1:
        // 0.1 + 0.15 = 0.25, while 0.3 + 0.9 gives 1.
        float actual = kind switch
        {
            "speed" => DriveModel.SpeedKmh(new Vector3(a, b, c)),
            "throttle" => DriveModel.Throttle(a, b > 0f),
            "motor" => DriveModel.MotorTorque(1000f, a, (int)b, c > 0f),
            "brake" => DriveModel.BrakeTorque(1000f, a, b > 0f),
            "slip" => DriveModel.WheelSlip(a, b),
            _ => throw new ArgumentException(kind),
        };
        Assert.Equal(expected, actual, 3);
    }

    [Fact]
    public void The_drag_value_passes_50_at_its_250th_increment_and_reports_50()
    {
        float drag = 0f;
        // Each call works on the last result, so float rounding builds up as in a run. Multiplying
        // one step by 250 could land on the other side of the strict comparison.
        for (int i = 1; i <= 249; i++) drag = DriveModel.AddDrag(drag);
        Assert.False(drag > DriveModel.DragBonusThreshold);
        drag = DriveModel.AddDrag(drag);
        Assert.True(drag > DriveModel.DragBonusThreshold);
        Assert.Equal(50, DriveModel.DragScore(drag));
    }
}
