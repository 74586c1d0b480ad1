using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Wreckfield.Platform.Physics;

/// <summary>Welds this object's body to the connected body (or the world) in their present relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override void CreateParts(JWorld world, JRigidBody body1, JRigidBody body2, Vector3 anchor, Quaternion frame)
    {
        var ball = world.CreateConstraint<BallSocket>(body1, body2);
        ball.Initialize(anchor);
        Parts.Add(ball);
        var angle = world.CreateConstraint<FixedAngle>(body1, body2);
        angle.Initialize();
        Parts.Add(angle);
    }
}
