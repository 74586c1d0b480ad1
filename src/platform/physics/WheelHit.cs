using System.Numerics;

namespace Wreckfield.Platform.Physics;

/// <summary>A wheel's contact with the ground in the last physics step.</summary>
public struct WheelHit
{
    /// <summary>World position where the wheel touches the ground, metres.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit world normal of the ground at the contact.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Unit world direction the tyre rolls in (steered forward laid on the ground).</summary>
    public Vector3 ForwardDir { get; internal set; }

    /// <summary>Unit world direction across the tyre, to its right.</summary>
    public Vector3 SidewaysDir { get; internal set; }

    /// <summary>Suspension load pressing the tyre on the ground, newtons.</summary>
    public float Force { get; internal set; }

    /// <summary>Longitudinal slip: positive when the tyre spins faster than the ground passes (wheelspin), negative when braking; about ±1 when sliding.</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Lateral slip: the sideways share of the contact's speed, positive when sliding to the right; about ±1 when sliding.</summary>
    public float SidewaysSlip { get; internal set; }

    /// <summary>The collider under the wheel.</summary>
    public Collider? Collider { get; internal set; }
}
