using System.Numerics;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>
/// Traffic on the course: it waits until the player's vehicle launches, then drives along world z up to its limit.
/// Anything with a body, or on the obstacle or wheel layers, that hits it stops it until the next launch; from then on
/// physics has it, so a car ploughing into it sends it flying.
/// </summary>
public sealed class AIcarontrack : Component
{
    public enum Direction { Forward = 0, Reverse = 1 }

    /// <summary>Layers whose objects stop the traffic when they touch it (obstacles and wheels).</summary>
    public const int StopLayerA = 9, StopLayerB = 10;

    public Direction Currentdirection = Direction.Forward;
    /// <summary>World z where the vehicle stops.</summary>
    public float Limitvalue = 0.5f;
    /// <summary>Metres per second.</summary>
    public float Speed = 5f;
    /// <summary>The body that is moved.</summary>
    [Editor] public RigidBody? rigidbodyobj;
    /// <summary>True while driving.</summary>
    public bool isStartnow;

    C_CarController.Isvehiclelauncheddel? _checknow;

    protected override void OnEnabled()
    {
        _checknow ??= Checknow;
        C_CarController.isvehiclelaunchedevent += _checknow;
    }

    protected override void OnDisabled()
    {
        if (_checknow != null) C_CarController.isvehiclelaunchedevent -= _checknow;
    }

    /// <summary>The player's vehicle has launched: start driving.</summary>
    public void Checknow() => isStartnow = true;

    protected override void OnAfterFrame()
    {
        if (!isStartnow || rigidbodyobj == null) return;
        Vector3 p = rigidbodyobj.Position;
        float step = Speed * Time.DeltaTime;
        if (Currentdirection == Direction.Forward)
        {
            if (p.Z <= Limitvalue) rigidbodyobj.Position = p + new Vector3(0f, 0f, step);
        }
        else if (p.Z >= Limitvalue) rigidbodyobj.Position = p - new Vector3(0f, 0f, step);
    }

    protected override void OnCollisionStart(Collision collision)
    {
        var other = collision.GameObject;
        if (other == null) return;
        if (other.Layer is StopLayerA or StopLayerB || collision.RigidBody != null) isStartnow = false;
    }
}
