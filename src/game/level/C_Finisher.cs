using System.Numerics;
using Wreckfield.Game.Session;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>
/// The finish line: the vehicle crossing this trigger completes the course. Its own body counts; a panel still
/// hanging on it counts only while it is close to the body, so a bumper torn off and bouncing on ahead of the wreck
/// does not finish the course for it.
/// </summary>
public sealed class C_Finisher : Component
{
    /// <summary>How far (metres) from the vehicle's body a part of it may be and still count as the vehicle.</summary>
    public const float PartReach = 3.5f;

    protected override void OnTriggerEntered(Collider other)
    {
        var car = other.GameObject.GetComponentInParent<C_CarController>(true);
        if (car == null || !Counts(car, other)) return;
        var manager = C_GameManager.Instance;
        if (manager != null) manager.gameCompleted = true;
    }

    static bool Counts(C_CarController car, Collider other)
    {
        var body = other.GameObject.GetComponentInParent<RigidBody>(true);
        if (body == null || body.GameObject == car.GameObject) return true;
        return Vector3.Distance(other.Transform.Position, car.Transform.Position) <= PartReach;
    }
}
