/*
 * Checks how the engine schedules work: delayed calls, sequences, removal during a frame, and
 * fixed steps. The tests drive an `Engine` by hand, with no window or real clock, so time passes
 * only through `Frame`, directly or through `Run`. `WithCaller` loads scene "A" with one `Caller`,
 * whose counters and `Steps` list record what ran and in what order. Scene "B" is empty and serves
 * to tear "A" down. `Time.TimeScale` and `Killer.Frames` are static, so the tests that change them
 * set them back at the end.
 */
using System.Collections;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Tests.Core;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because the engine's
/// time state is static.
/// </summary>
[Collection("engine")]
public sealed class SchedulingTests
{
    sealed class Caller : Component
    {
        public int Shown, Hidden;
        public readonly List<string> Steps = new();
        public void Show() => Shown++;
        public void Hide() => Hidden++;

        /// <summary>
        /// `Steps` gets an entry before the first wait and after each one, so the list shows
        /// exactly which wait a sequence is stuck on.
        /// </summary>
        public IEnumerator Timed(float scaled, float real)
        {
            Steps.Add("start");
            yield return Wait.Seconds(scaled);
            Steps.Add("scaled");
            yield return Wait.RealSeconds(real);
            Steps.Add("real");
        }

        public IEnumerator RealFirst()
        {
            yield return Wait.RealSeconds(0.5f);
            Steps.Add("real");
        }
    }

    static Engine WithCaller(out Caller caller)
    {
        var e = new Engine();
        Caller? c = null;
        // The builder lambda hands the component out through the captured `c`. It is read right
        // after `LoadScene`, so this relies on the scene being built before that call returns.
        e.AddExtraScene(new SceneDefinition("A", _ => c = new GameObject("m").AddComponent<Caller>()));
        e.AddExtraScene(new SceneDefinition("B", _ => { }));
        e.LoadScene("A");
        caller = c!;
        return e;
    }

    static void Run(Engine e, float seconds, float dt = 1 / 60f)
    {
        // `t` is a sum of rounded floats, so the small tolerance stops one extra frame from
        // running when the sum lands just under the target. For 0.25 s at 1/60 s this gives 15
        // frames.
        for (float t = 0; t < seconds - 1e-4f; t += dt) e.Frame(dt);
    }

    [Fact]
    public void A_delayed_call_cancelled_by_name_never_runs_and_others_still_do()
    {
        using var e = WithCaller(out var c);
        c.CallLater(c.Show, 1f);
        c.CallLater(c.Hide, 0.5f);
        Assert.True(c.IsCallPending(nameof(Caller.Show)));
        // A quarter second is shorter than both delays, so both calls are still waiting when one
        // is cancelled.
        Run(e, 0.25f);
        c.CancelCall(nameof(Caller.Show));
        Assert.False(c.IsCallPending(nameof(Caller.Show)));
        Run(e, 1.5f);
        Assert.Equal((0, 1), (c.Shown, c.Hidden));
    }

    [Fact]
    public void Delayed_calls_and_sequences_die_with_their_scene()
    {
        using var e = WithCaller(out var c);
        c.CallLater(c.Show, 0.5f);
        c.StartSequence(c.Timed(0.5f, 0.1f));
        // No frame has run yet, so the expected "start" shows that a sequence runs up to its first
        // wait without needing one.
        e.LoadScene("B");
        Run(e, 2f);
        Assert.Equal(0, c.Shown);
        Assert.Equal(new[] { "start" }, c.Steps);
        Assert.False(c.Exists);
    }

    [Fact]
    public void Under_time_scale_zero_real_seconds_pass_and_scaled_seconds_do_not()
    {
        using var e = WithCaller(out var c);
        Time.TimeScale = 0f;
        c.StartSequence(c.Timed(0.5f, 0.1f));
        c.StartSequence(c.RealFirst());
        c.CallLater(c.Show, 0.1f);
        Run(e, 2f);
        Assert.Equal(new[] { "start", "real" }, c.Steps); // the real-time sequence finished, the scaled one waits
        Assert.Equal(0, c.Shown);
        Time.TimeScale = 1f;
        // One scaled second covers the 0.5 s wait, then the 0.1 s real wait, and also the 0.1 s
        // delayed call that stood still until now.
        Run(e, 1f);
        Assert.Equal(new[] { "start", "real", "scaled", "real" }, c.Steps);
        Assert.Equal(1, c.Shown);
    }

    [Fact]
    public void Removing_objects_while_the_loop_iterates_them_is_safe()
    {
        var e = new Engine();
        var all = new List<GameObject>();
        e.AddExtraScene(new SceneDefinition("A", _ =>
        {
            for (int i = 0; i < 20; i++) { var go = new GameObject("n" + i); go.AddComponent<Killer>().All = all; all.Add(go); }
        }));
        using (e)
        {
            e.LoadScene("A");
            e.Frame(1 / 60f);
            e.Frame(1 / 60f);
            Assert.All(all, go => Assert.False(go.Exists));
            Assert.Equal(1, Killer.Frames); // the first one removed everyone, itself included, so no one else ran
        }
        // The counter is static and would otherwise carry over into a later run in the same
        // process.
        Killer.Frames = 0;
    }

    sealed class Killer : Component
    {
        public static int Frames;
        public List<GameObject> All = null!;
        protected internal override void OnFrame()
        {
            Frames++;
            foreach (var go in All) go.Destroy();
        }
    }

    [Fact]
    public void A_slow_frame_runs_a_bounded_number_of_fixed_steps()
    {
        using var e = WithCaller(out _);
        e.Frame(5f); // a five-second hitch
        Assert.InRange(e.StepsLastFrame, 1, 6);
        // Five seconds would owe 250 steps of 0.02 s. Exactly one step here shows that the backlog
        // was dropped, not carried into the next frame.
        e.Frame(0.02f);
        Assert.Equal(1, e.StepsLastFrame);
    }
}
