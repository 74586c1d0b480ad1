using Wreckfield.Game.Session;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>The finish line: the vehicle, or any part still hanging on it, crossing this trigger completes the course.</summary>
public sealed class C_Finisher : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.GameObject.GetComponentInParent<C_CarController>(true) == null) return;
        var manager = C_GameManager.Instance;
        if (manager != null) manager.gameCompleted = true;
    }
}
