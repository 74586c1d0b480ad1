using System.Numerics;
using Wreckfield.Game.Level;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Tests.Run;

public sealed class FlipCounterTests
{
    /// <summary>Sets one rotation per physics step on a vehicle with a flip counter and returns the bonuses raised.</summary>
    static List<int> Raised(IEnumerable<Quaternion> poses)
    {
        GameStatics.ResetAll();
        var raised = new List<int>();
        C_GameManager._checkflipnowevent += raised.Add;
        try
        {
            using var e = new Engine();
            GameObject? car = null;
            e.AddExtraScene(new SceneDefinition("T", _ => { car = new GameObject("car"); car.AddComponent<Checkrotation>(); }));
            e.LoadScene("T");
            foreach (var q in poses)
            {
                car!.Transform.Rotation = q;
                e.Frame(0.02f); // one physics step a frame
            }
        }
        finally { GameStatics.ResetAll(); }
        return raised;
    }

    static IEnumerable<Quaternion> About(Vector3 axis, float from, float to, float step = 5f)
    {
        int n = (int)MathF.Round(MathF.Abs(to - from) / step);
        for (int i = 0; i <= n; i++) yield return Quaternion.CreateFromAxisAngle(axis, (from + (to - from) * i / n) * Mathx.Deg2Rad);
    }

    // Pitch read back as an Euler angle stays within 270..360 and 0..90, so a long steady fall is a saw-tooth:
    // fall a quarter turn, jump back up (a rise, which counts nothing), fall again.
    static IEnumerable<Quaternion> FallingPitch(int quarterTurns) =>
        About(Vector3.UnitX, 0f, -90f).Concat(Enumerable.Range(1, quarterTurns - 1).SelectMany(_ => About(Vector3.UnitX, 89f, -1f)));

    [Fact]
    public void A_falling_pitch_pays_1000_at_half_a_turn_and_2000_at_a_whole_turn()
    {
        Assert.Empty(Raised(FallingPitch(1)));
        Assert.Equal(new[] { 1000 }, Raised(FallingPitch(2)));
        Assert.Equal(new[] { 1000, 2000 }, Raised(FallingPitch(4)));
    }

    [Fact]
    public void A_real_somersault_earns_a_flip_bonus()
    {
        // Whichever axis gets there first, two full somersaults pay two bonuses.
        Assert.Equal(2, Raised(About(Vector3.UnitX, 2f, 722f)).Count);
    }

    [Fact]
    public void Pitch_that_only_rises_pays_nothing()
    {
        Assert.Empty(Raised(About(Vector3.UnitX, -85f, 85f))); // read back as 275 rising through 360 to 85
    }

    [Fact]
    public void A_paid_pitch_level_is_not_paid_again_by_the_roll_which_pays_only_at_its_own_second_half_turn()
    {
        var pitchHalfTurn = About(Vector3.UnitX, 0f, -85f)          // falls 85 (0 -> 275)
            .Concat(About(Vector3.UnitX, 85f, 0f));                  // jumps up (no count) and falls 85 more...
        var poses = pitchHalfTurn.Concat(About(Vector3.UnitX, 10f, 0f)) // ...and 10: 180 in all -> 1000
            .Concat(About(Vector3.UnitZ, 0f, -180f))                 // roll half turn: level 1 was paid -> nothing
            .Concat(About(Vector3.UnitZ, -180f, -360f));             // second roll half turn -> 200
        Assert.Equal(new[] { 1000, 200 }, Raised(poses));
    }

    [Theory]
    [InlineData(10f, 350f, 20f)]  // through 0 the short way: a fall of 20
    [InlineData(350f, 10f, 0f)]   // the same the other way is a rise, which counts nothing
    public void A_wrap_through_zero_is_taken_the_short_way(float from, float to, float counted)
    {
        GameStatics.ResetAll();
        using var e = new Engine();
        Checkrotation? c = null;
        e.AddExtraScene(new SceneDefinition("T", _ => c = new GameObject("car").AddComponent<Checkrotation>()));
        e.LoadScene("T");
        c!.Transform.Rotation = Mathx.Euler(0, 0, from);
        e.Frame(0.02f);
        float before = c.WindupRotationz;
        c.Transform.Rotation = Mathx.Euler(0, 0, to);
        e.Frame(0.02f);
        Assert.Equal(counted, c.WindupRotationz - before, 3);
    }
}
