using System.Reflection;
using Wreckfield.Platform.Physics;

namespace Wreckfield.Platform.Tests.Core;

public sealed class JitWarmupTests
{
    [Fact]
    public void The_physics_exercise_runs_through_on_its_own_world()
    {
        // It runs on a background thread in the game, where a throw would only be logged: catch API misuse here.
        var error = Record.Exception(PhysicsWarmup.Exercise);
        Assert.Null(error);
    }

    [Fact]
    public void Collects_only_methods_that_can_be_compiled_ahead()
    {
        var methods = JitWarmup.Collect([typeof(JitWarmup).Assembly]);
        Assert.Contains(methods, m => m.DeclaringType == typeof(PhysicsWorld) && m.Name == "Step");
        Assert.Contains(methods, m => m is ConstructorInfo && m.DeclaringType == typeof(RigidBody));
        Assert.DoesNotContain(methods, m => m.IsAbstract || m.ContainsGenericParameters || m.DeclaringType!.ContainsGenericParameters);
    }
}
