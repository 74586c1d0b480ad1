using System.Numerics;
using Wreckfield.Desktop.Render;
using Xunit;

namespace Wreckfield.Desktop.Tests.Render;

/// <summary>Where a caster's shadow can land: along the light from the caster, never against it or off to the side.</summary>
public class ShadowReachTests
{
    // A 1 m cube standing on the ground at the origin, the sun 45 degrees up, shining towards +x.
    static readonly Vector3 Lo = new(-0.5f, 0f, -0.5f), Hi = new(0.5f, 1f, 0.5f);
    static readonly Vector3 Light = Vector3.Normalize(new Vector3(1f, -1f, 0f));

    public static TheoryData<string, Vector3, Vector3, bool> Receivers => new()
    {
        { "the ground under it", new(-2f, -0.1f, -2f), new(2f, 0f, 2f), true },
        { "the ground where the shadow ends, 1 m on", new(1.2f, -0.1f, -0.2f), new(1.4f, 0f, 0.2f), true },
        { "the ground past the shadow's end", new(1.8f, -0.1f, -0.2f), new(2.2f, 0f, 0.2f), false },
        { "a wall 10 m on, low down", new(9.9f, -10f, -1f), new(10.1f, -8.5f, 1f), true },
        { "a wall 10 m on, above the shadow", new(9.9f, 0f, -1f), new(10.1f, 3f, 1f), false },
        { "behind it, against the light", new(-3f, -0.1f, -1f), new(-1f, 0f, 1f), false },
        { "beside the shadow", new(0f, -0.1f, 1f), new(2f, 0f, 2f), false },
        // Inside the box around the whole sweep down to y = -10, but off the slanted sweep itself.
        { "a corner of the sweep's box", new(-0.5f, -10f, -0.5f), new(0.5f, -9f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Receivers))]
    public void A_shadow_reaches_only_along_the_light(string where, Vector3 rLo, Vector3 rHi, bool reached)
    {
        Assert.True(reached == ShadowReach.Meets(Lo, Hi, Light, 0f, rLo, rHi), where);
    }

    [Fact]
    public void The_margin_grows_the_caster_for_the_filter()
    {
        // Just past the shadow's end on the ground: reached once the caster grows by the filter's reach.
        Vector3 rLo = new(1.65f, -0.1f, -0.2f), rHi = new(1.8f, 0f, 0.2f);
        Assert.False(ShadowReach.Meets(Lo, Hi, Light, 0f, rLo, rHi));
        Assert.True(ShadowReach.Meets(Lo, Hi, Light, 0.1f, rLo, rHi));
        // Straight down, the sun overhead: only what is under the caster.
        Assert.True(ShadowReach.Meets(Lo, Hi, -Vector3.UnitY, 0f, new(0.4f, -1f, 0.4f), new(0.6f, 0f, 0.6f)));
        Assert.False(ShadowReach.Meets(Lo, Hi, -Vector3.UnitY, 0f, new(0.6f, -1f, 0.6f), new(0.8f, 0f, 0.8f)));
    }
}
