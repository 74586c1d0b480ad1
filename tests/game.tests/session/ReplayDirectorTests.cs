/*
 * Checks how the replay director divides a run into camera shots, using a made-up path and no
 * engine. The constructor takes the path, launch step, impact steps and step length. The tests
 * then read the shot list, the playback rate at chosen steps and the camera placed for a step.
 */
using System.Numerics;
using Wreckfield.Game.Session;

namespace Wreckfield.Game.Tests.Session;

public sealed class ReplayDirectorTests
{
    // Straight up the course at 10 m/s, 50 steps a second, from z = 0 on flat ground.
    static Vector3[] Path(int n) => Enumerable.Range(0, n).Select(i => new Vector3(0f, 0.5f, i * 0.2f)).ToArray();

    [Fact]
    public void The_cuts_cover_the_run_trackside_at_the_launch_and_close_at_the_impacts_with_close_hits_sharing_one()
    {
        var path = Path(900);
        // A step of 0.02 s makes 50 steps a second, the factor that turns the director's times
        // into steps below.
        var d = new ReplayDirector(path, launch: 200, impacts: [210, 400, 420, 600], stepSeconds: 0.02f);
        var shots = d.Shots;

        Assert.Equal(0, shots[0].From);
        Assert.Equal(899, shots[^1].To);
        // With the two end checks, this proves that steps 0 to 899 are covered without gaps or
        // overlaps.
        for (int i = 1; i < shots.Count; i++) Assert.Equal(shots[i - 1].To + 1, shots[i].From);
        Assert.Equal(
            [ReplayShotKind.LowChase, ReplayShotKind.Trackside, ReplayShotKind.Flyby, ReplayShotKind.Impact, ReplayShotKind.Flyby, ReplayShotKind.Impact, ReplayShotKind.Wide],
            shots.Select(s => s.Kind));
        Assert.Equal((200 - (int)(ReplayDirector.LaunchLead * 50), 200 + (int)(ReplayDirector.LaunchHold * 50)), (shots[1].From, shots[1].To));
        Assert.Equal(370, shots[3].From);   // 0.6 s before the hit at 400; 420 shares it, 210 was already trackside
        Assert.Equal(570, shots[5].From);

        // Slowest right at the impacts it cuts to, full speed away from them.
        Assert.Equal(ReplayDirector.ImpactRate, d.RateAt(400), 3);
        Assert.Equal(ReplayDirector.ImpactRate, d.RateAt(600), 3);
        Assert.Equal(1f, d.RateAt(500));
        // The hit at 210 falls inside the trackside shot and gets no impact shot, so it plays at
        // full speed.
        Assert.Equal(1f, d.RateAt(210));

        foreach (int step in new[] { 0, 150, 200, 300, 400, 610, 800, 899 })
        {
            d.Place(step, path[step], out var at, out var rotation, out float fov);
            var look = Vector3.Transform(Vector3.UnitZ, rotation);
            // A dot product above 0.95 keeps the aim within about 18 degrees of a point 0.4 m
            // above the car's position.
            Assert.True(Vector3.Dot(look, Vector3.Normalize(path[step] + Vector3.UnitY * 0.4f - at)) > 0.95f, $"step {step}: the car is out of view");
            Assert.True(at.Y >= 0.8f - 1e-4f, $"step {step}: the camera is under the ground");
            Assert.InRange(fov, 18f, 65f);
        }
        // The trackside camera stands still while the car goes past it.
        d.Place(shots[1].From, path[shots[1].From], out var first, out _, out _);
        // Step 250 must still lie in the trackside shot, so this relies on LaunchHold being at
        // least one second.
        d.Place(250, path[250], out var later, out _, out _);
        Assert.Equal(first, later);
    }

    [Fact]
    public void A_run_without_a_launch_is_one_low_chase()
    {
        var d = new ReplayDirector(Path(300), launch: -1, impacts: [], stepSeconds: 0.02f);
        var shot = Assert.Single(d.Shots);
        Assert.Equal((0, 299, ReplayShotKind.LowChase), (shot.From, shot.To, shot.Kind));
        // An empty path gives no shots at all, not one shot with an end before its start.
        Assert.Empty(new ReplayDirector([], -1, [], 0.02f).Shots);
    }
}
