namespace Wreckfield.Platform.Physics;

/// <summary>How a value passed to AddForce or AddTorque changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m) acting for one physics step; mass counts.</summary>
    Force,
    /// <summary>An impulse in N·s (angular: N·m·s) applied at once; mass counts.</summary>
    Impulse,
    /// <summary>A change of velocity in m/s (angular: rad/s) applied at once; mass is ignored.</summary>
    VelocityChange,
    /// <summary>An acceleration in m/s² (angular: rad/s²) acting for one physics step; mass is ignored.</summary>
    Acceleration,
}
