/*
 * Runs the demo scene until its driver asks to quit, then inspects the wreck: launch, crash,
 * score, dents, lost parts, skid marks and loosened fragments. The checks compare the car's own
 * totals with the state of the scene's objects.
 */
using System.Numerics;
using Wreckfield.Content.Scenes;
using Wreckfield.Game.Level;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Loop;

namespace Wreckfield.Game.Tests.Vehicle;

/// <summary>The real car on the real test course, driven through the input by the demo's driver.</summary>
[Collection("engine")]
public sealed class VehicleDemoTests
{
    [Fact]
    public void The_car_launches_crashes_scores_each_obstacle_once_dents_within_bounds_and_loses_parts()
    {
        using var rig = new GameRig(VehicleDemo.Name);
        C_CarController? car = null;
        // The car exists only once the scene is built, so it is searched for over a few frames and
        // kept for the checks after the run.
        Assert.True(rig.FramesUntil(() => (car = rig.Engine.FindFirst<C_CarController>()) != null, 5));
        Assert.True(rig.FramesUntil(() => rig.Engine.QuitRequested, 60 * 45), "the demo did not finish");

        Assert.True(car!.Islaunched);
        Assert.True(car.isCrashed);
        Assert.InRange(car.speed, 0f, 5f); // the wreck came to rest

        var crashed = rig.Engine.FindAll<C_Obstable>(true).Where(o => o.isCrashed).ToList();
        Assert.NotEmpty(crashed);
        // An obstacle paid twice would push crashScore above this sum, and one not paid would
        // leave it below.
        Assert.Equal(crashed.Sum(o => o.points), car.crashScore);  // each obstacle paid exactly once

        Assert.True(car.DentedVertices > 0);
        var mesh = car.deformableMeshFilters[0].Mesh!;
        var original = car.OriginalMeshData[0].meshVerts;
        for (int k = 0; k < original.Length; k++)
            Assert.True(Vector3.Distance(mesh.Vertices[k], original[k]) <= 0.5f + 1e-4f);

        Assert.True(car.PartsBroken >= 1);
        Assert.True(car.SkidmarkBuilder!.numMarks > 0);
        // A fragment whose body is no longer kinematic has been set loose for the physics to move.
        Assert.Contains(rig.Engine.FindAll<C_Fragments>(true), f => !f.rigid!.IsKinematic);
    }
}
