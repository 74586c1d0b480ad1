using System.Numerics;
using Wreckfield.Game.Vehicle;

namespace Wreckfield.Game.Tests.Vehicle;

public sealed class SkidmarkTests
{
    [Fact]
    public void The_ring_wraps_overwriting_the_oldest_and_never_joins_a_strip_to_an_overwritten_section()
    {
        var marks = Wreckfield.Platform.Scenes.GameObject.CreateTemplate("Skidmarks").AddComponent<C_Skidmarks>();
        marks.maxMarks = 8;
        int last = -1;
        for (int i = 0; i < 11; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 1.7f, last);
        Assert.Equal(10, last);
        Assert.Equal(11, marks.numMarks);
        Assert.Equal(1f, marks.skidmarks[10 % 8].intensity);

        marks.Rebuild();
        // Sections 3..10 are kept; 3 is the oldest, so the quad ending at 4 is dropped with it: 6 quads.
        Assert.Equal(6, marks.QuadCount);

        // An index the ring no longer holds starts a new strip instead of bridging to whatever replaced it.
        int stale = marks.AddSkidMark(new Vector3(5f, 0f, 0f), Vector3.UnitY, 0.5f, 1);
        Assert.Equal(-1, marks.skidmarks[stale % 8].lastIndex);
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));
        Assert.Equal(12, marks.numMarks);
        foreach (var s in marks.skidmarks) Assert.True(float.IsFinite(s.posl.X) && float.IsFinite(s.posr.Z));
    }
}
