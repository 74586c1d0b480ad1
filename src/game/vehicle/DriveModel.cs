using System.Numerics;
using Wreckfield.Platform;

namespace Wreckfield.Game.Vehicle;

/// <summary>
/// The vehicle's small formulas in one place: speed in km/h, throttle, drive and brake torque, wheel slip and
/// the upgrade factors. <see cref="C_CarController"/> calls these every frame and step.
/// </summary>
public static class DriveModel
{
    /// <summary>The drag value grows by this much per skidding wheel and step once control has ended.</summary>
    public const float DragIncrement = 0.2f;

    /// <summary>Above this drag value the drag bonus is reported.</summary>
    public const float DragBonusThreshold = 50f;

    /// <summary>Speed in km/h of a velocity in m/s.</summary>
    public static float SpeedKmh(Vector3 velocity) => velocity.Length() * 3.6f;

    /// <summary>The throttle the vehicle uses: the hub's value clamped to 0..1, or 0 when the player has no control.</summary>
    public static float Throttle(float hubInput, bool isControllable) =>
        isControllable && float.IsFinite(hubInput) ? Math.Clamp(hubInput, 0f, 1f) : 0f;

    /// <summary>Scale of an upgrade level 0..100: 1 at level 0 up to 10 at level 100 and beyond.</summary>
    public static float UpgradeFactor(int level) => Mathx.Lerp(1f, 10f, level / 100f);

    /// <summary>Drive torque of one wheel: full at full throttle, scaled by the engine level; none on an undriven wheel.</summary>
    public static float MotorTorque(float motorTorque, float throttle, int engineLevel, bool canTorque) =>
        canTorque ? motorTorque * throttle * UpgradeFactor(engineLevel) : 0f;

    /// <summary>Brake torque of one wheel: full with the throttle released, none at full throttle.</summary>
    public static float BrakeTorque(float brakeTorque, float throttle, bool canBrake) =>
        canBrake ? brakeTorque * (1f - throttle) : 0f;

    /// <summary>A wheel's slip 0..1 from its tyre's forward and sideways slip.</summary>
    public static float WheelSlip(float forwardSlip, float sidewaysSlip)
    {
        float s = MathF.Abs(forwardSlip) + MathF.Abs(sidewaysSlip);
        return float.IsFinite(s) ? Math.Clamp(s, 0f, 1f) : 0f;
    }

    /// <summary>The drag value after one more skidding wheel step.</summary>
    public static float AddDrag(float dragValue) => dragValue + DragIncrement;

    /// <summary>The drag score reported for a drag value: rounded to the nearest whole number, halves to even.</summary>
    public static int DragScore(float dragValue) => (int)MathF.Round(dragValue, MidpointRounding.ToEven);
}
