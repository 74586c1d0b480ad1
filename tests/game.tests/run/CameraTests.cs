/*
 * Steps Mathx.SmoothDamp through one simulated second, feeding position and velocity back in, to
 * check that the gap never grows.
 */
using System.Numerics;
using Wreckfield.Platform;

namespace Wreckfield.Game.Tests.Run;

public sealed class CameraTests
{
    [Fact]
    public void The_position_smoothing_settles_on_the_target_without_overshoot()
    {
        var v = Vector3.Zero;
        var p = new Vector3(0, 0, -10);
        var target = new Vector3(0, 2, 5);
        float lastGap = float.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            p = Mathx.SmoothDamp(p, target, ref v, 0.05f, 0.02f);
            float gap = Vector3.Distance(p, target);
            Assert.True(gap <= lastGap + 1e-5f);
            // Negative while p is short of the target along the path: at the start it is -(2·2 +
            // 15·15) = -229.
            Assert.True(Vector3.Dot(target - new Vector3(0, 0, -10), p - target) <= 1e-5f, "passed the target");
            lastGap = gap;
        }
        Assert.True(lastGap < 1e-3f);
    }
}
