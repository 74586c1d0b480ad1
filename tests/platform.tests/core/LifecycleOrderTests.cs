using System.Collections;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Tests;

namespace Wreckfield.Platform.Tests.Core;

[Collection("engine")]
public sealed class LifecycleOrderTests
{
    /// <summary>Writes every hook it receives into a shared journal.</summary>
    sealed class Recorder : Component
    {
        // Hooks can run inside AddComponent, before a field could be set, so the journal is shared.
        public static List<string> Journal = new();
        public Action<Recorder, string>? During;
        void Note(string hook) { Journal.Add($"{Name}.{hook}"); During?.Invoke(this, hook); }
        protected internal override void OnCreated() => Note("created");
        protected internal override void OnEnabled() => Note("enabled");
        protected internal override void OnDisabled() => Note("disabled");
        protected internal override void OnFirstActive() => Note("first");
        protected internal override void OnPhysicsStep() => Note("step");
        protected internal override void OnFrame() => Note("frame");
        protected internal override void OnAfterFrame() => Note("after");
        protected internal override void OnRemoved() => Note("removed");
    }

    /// <summary>Overrides nothing: must never be listed for dispatch.</summary>
    sealed class Silent : Component { }

    static (Engine engine, List<string> journal) Start(Action<Scene, List<string>> build)
    {
        var journal = new List<string>();
        Recorder.Journal = journal;
        var e = new Engine();
        e.AddExtraScene(new SceneDefinition("T", s => build(s, journal)));
        e.LoadScene("T");
        return (e, journal);
    }

    static Recorder Add(GameObject go, List<string> _, Action<Recorder, string>? during = null) // the journal is named for the reader
    {
        var r = go.AddComponent<Recorder>();
        r.During = during;
        return r;
    }

    // Each row: what happens to a second object during a phase of the first object's frame, and the
    // journal of that frame and the next, read as "object.hook".
    public static TheoryData<string, string[]> Rows => new()
    {
        // A new object made during a frame hook is created at once and runs its first frame next frame.
        { "create-in-frame", new[] { "a.step", "a.frame", "b.created", "b.enabled", "a.after", "|", "b.first", "a.step", "b.step", "a.frame", "b.frame", "a.after", "b.after" } },
        // Made during a physics step: same, created at once, first call next frame.
        { "create-in-step", new[] { "a.step", "b.created", "b.enabled", "a.frame", "a.after", "|", "b.first", "a.step", "b.step", "a.frame", "b.frame", "a.after", "b.after" } },
        // Deactivated during the step: disabled at once, no further calls until active again.
        { "deactivate-in-step", new[] { "a.step", "b.disabled", "a.frame", "a.after", "|", "a.step", "a.frame", "a.after" } },
        // Removed during the frame: no more hooks this frame; disabled then removed at the frame's end.
        { "remove-in-frame", new[] { "a.step", "b.step", "a.frame", "a.after", "b.disabled", "b.removed", "|", "a.step", "a.frame", "a.after" } },
        // Activated during after-frame: enabled (it was created earlier) and starts next frame.
        { "activate-in-after", new[] { "a.step", "a.frame", "a.after", "b.created", "b.enabled", "|", "b.first", "a.step", "b.step", "a.frame", "b.frame", "a.after", "b.after" } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Hooks_run_in_the_order_of_the_table(string row, string[] expected)
    {
        GameObject? b = null;
        bool armed = false;
        var (e, journal) = Start((s, j) =>
        {
            var a = new GameObject("a");
            Add(a, j, (self, hook) =>
            {
                if (!armed) return;
                switch (row, hook)
                {
                    case ("create-in-frame", "frame"):
                    case ("create-in-step", "step"):
                        armed = false; b = new GameObject("b"); Add(b, j); break;
                    case ("deactivate-in-step", "step"): armed = false; b!.SetActive(false); break;
                    case ("remove-in-frame", "frame"): armed = false; b!.Destroy(); break;
                    case ("activate-in-after", "after"): armed = false; b!.SetActive(true); break;
                }
            });
            if (row is "deactivate-in-step" or "remove-in-frame") { b = new GameObject("b"); Add(b, j); }
            if (row is "activate-in-after") { b = new GameObject("b"); b.SetActive(false); Add(b, j); }
        });
        using (e)
        {
            e.Frame(0.02f);           // first frame: everything starts
            journal.Clear();
            armed = true;
            e.Frame(0.02f);
            journal.Add("|");
            e.Frame(0.02f);
            Assert.Equal(expected, journal);
        }
    }

    [Fact]
    public void Scene_load_creates_enables_then_starts_before_the_first_step()
    {
        var (e, journal) = Start((s, j) =>
        {
            var parent = new GameObject("p");
            Add(parent, j);
            Add(new GameObject("c", parent.Transform), j);
            var off = new GameObject("off");
            off.SetActive(false);
            Add(off, j);
        });
        using (e)
        {
            Assert.Equal(new[] { "p.created", "p.enabled", "c.created", "c.enabled" }, journal);
            journal.Clear();
            e.Frame(0.02f);
            Assert.Equal(new[] { "p.first", "c.first", "p.step", "c.step", "p.frame", "c.frame", "p.after", "c.after" }, journal);
        }
    }

    [Fact]
    public void Switched_off_before_its_first_frame_it_starts_the_frame_after_it_is_switched_on_again()
    {
        var (e, journal) = Start((_, _) => { });
        using (e)
        {
            e.Frame(0.02f);
            var late = new GameObject("late");
            Add(late, journal);
            late.SetActive(false);    // enabled, then off before its first frame: it waits
            for (int i = 0; i < 3; i++) e.Frame(0.02f);
            Assert.Equal(new[] { "late.created", "late.enabled", "late.disabled" }, journal);

            // Switched on by another component's first frame, in the middle of a start pass.
            var waker = new GameObject("waker");
            Add(waker, journal, (_, hook) => { if (hook == "first") late.SetActive(true); });
            journal.Clear();
            e.Frame(0.02f);
            Assert.Equal(new[] { "waker.first", "late.enabled" }, journal.Take(2));
            journal.Clear();
            e.Frame(0.02f);
            Assert.Equal("late.first", journal[0]);

            // And again from plain game code between frames.
            var other = new GameObject("other");
            Add(other, journal);
            other.SetActive(false);
            e.Frame(0.02f);
            e.Frame(0.02f);
            other.SetActive(true);
            journal.Clear();
            e.Frame(0.02f);
            Assert.Equal("other.first", journal[0]);
        }
    }

    [Fact]
    public void Unloading_a_scene_disables_then_removes_and_Exists_turns_false()
    {
        GameObject? keep = null;
        var (e, journal) = Start((s, j) => { keep = new GameObject("k"); Add(keep, j); });
        using (e)
        {
            e.AddExtraScene(new SceneDefinition("U", _ => { }));
            e.Frame(0.02f);
            journal.Clear();
            e.LoadScene("U");
            Assert.Equal(new[] { "k.disabled", "k.removed" }, journal);
            Assert.False(keep!.Exists);
        }
    }

    [Fact]
    public void Only_overridden_hooks_are_dispatched()
    {
        var (e, _) = Start((s, j) => { for (int i = 0; i < 10; i++) new GameObject("s" + i).AddComponent<Silent>(); });
        using (e)
        {
            e.Frame(0.02f);
            Assert.Equal(0, e.Lifecycle.FrameHookCount);
        }
    }

    sealed class Faulty : Component
    {
        public int Frames;
        protected internal override void OnFrame() { Frames++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_failing_hook_is_logged_with_object_and_hook_and_the_component_disabled()
    {
        ErrorLines.Expect("failed in OnFrame and was disabled");
        var lines = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) lines.Add(m); }
        Log.Written += Listen;
        try
        {
            Faulty? f = null;
            List<string>? j0 = null;
            var (e, journal) = Start((s, j) => { j0 = j; f = new GameObject("bad").AddComponent<Faulty>(); Add(new GameObject("good"), j); });
            using (e)
            {
                for (int i = 0; i < 3; i++) e.Frame(0.02f);
                Assert.Equal(1, f!.Frames);
                Assert.False(f.Enabled);
                Assert.Contains(lines, l => l.Contains("\"bad\"") && l.Contains("OnFrame"));
                Assert.Equal(3, journal.Count(x => x == "good.frame")); // the loop went on
            }
        }
        finally { Log.Written -= Listen; }
    }
}
