/*
 * Covers the object tree and the engine's scene handling: copying templates, rotation conventions,
 * parent and child transforms, lookups, and loading scenes at once or over several frames. Tests
 * that need live objects create them in a SceneDefinition's build callback, which runs when the
 * scene is loaded; the pure transform tests use templates and need no engine. Holder is the
 * component they copy, count and search for.
 */
using System.Numerics;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Tests;

namespace Wreckfield.Platform.Tests.Core;

[Collection("engine")]
public sealed class SceneGraphTests
{
    /// <summary>
    /// Has a field for each kind of value a copy must treat in its own way: references into the
    /// tree, to the component itself and out of the tree, a list of references, and a plain array.
    /// Created counts how often the creation hook ran.
    /// </summary>
    sealed class Holder : Component
    {
        public GameObject? Target;
        public Holder? Peer;
        public GameObject? Effect;
        public List<Transform> Points = new();
        public float[] Values = { 1f, 2f };
        public int Created;
        protected internal override void OnCreated() => Created++;
    }

    [Fact]
    public void A_copy_of_a_template_is_independent_and_points_at_its_own_parts()
    {
        var template = GameObject.CreateTemplate("car");
        var wheel = new GameObject("wheel", template.Transform);
        var h = template.AddComponent<Holder>();
        h.Target = wheel;
        h.Peer = h;
        h.Points.Add(wheel.Transform);
        var outside = GameObject.CreateTemplate("effect");
        h.Effect = outside;

        using var e = new Engine();
        GameObject? a = null, b = null;
        e.AddExtraScene(new SceneDefinition("S", _ =>
        {
            // Copies made during the scene build are live objects, so their creation hook runs
            // once each, unlike the template's.
            a = GameObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
            b = GameObject.Instantiate(template);
        }));
        e.LoadScene("S");

        var ha = a!.GetComponent<Holder>()!;
        var hb = b!.GetComponent<Holder>()!;
        Assert.Equal(0, h.Created);                       // the template never runs hooks
        Assert.Equal((1, 1), (ha.Created, hb.Created));
        Assert.Same(a.Transform.Find("wheel")!.GameObject, ha.Target);
        Assert.Same(ha, ha.Peer);
        Assert.Same(a.Transform.Find("wheel"), ha.Points[0]);
        // The list must be a new one as well as its entries pointing at the copy's own wheel; a
        // shared list would let one car change another.
        Assert.NotSame(h.Points, ha.Points);
        // Writing to one copy and reading the other shows that the arrays are separate too.
        ha.Values[0] = 9f;
        Assert.Equal(1f, hb.Values[0]);
        a.Transform.Find("wheel")!.LocalPosition = new Vector3(0, 5, 0);
        Assert.Equal(Vector3.Zero, wheel.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position);
        Assert.Same(outside, ha.Effect); // references outside the copied tree stay as they were
    }

    /// <summary>
    /// The rows at 89° and 271° lie one degree from straight down and straight up, where yaw and
    /// roll almost merge and reading angles back is least stable.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(89f, 120f, 0f)]
    [InlineData(271f, 359f, 5f)]
    public void Euler_angles_round_trip_and_read_back_in_0_to_360(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var back = Mathx.ToEuler(q);
        Assert.All(new[] { back.X, back.Y, back.Z }, v => Assert.InRange(v, 0f, 360f));
        var q2 = Mathx.Euler(back);
        // Different angles can describe one rotation, so the quaternions are compared and not the
        // numbers. The absolute value is needed because q and -q are the same rotation; 0.99999
        // allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{back}");
    }

    [Fact]
    public void Positive_pitch_lowers_the_nose_and_yaw_turns_forward_towards_plus_x()
    {
        var down = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(30, 0, 0));
        var right = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0));
        // Forward pitched by 30° has a Y of -sin 30° = -0.5, just under the limit.
        Assert.True(down.Y < -0.49f);
        Assert.True(right.X > 0.99f);
    }

    [Fact]
    public void World_transforms_follow_the_parent_and_reparenting_keeps_the_world_pose()
    {
        var root = GameObject.CreateTemplate("root");
        var child = new GameObject("child", root.Transform);
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's 90° yaw turns the child's offset of 2 along z into 2 along x, which added
        // to 10 gives 12.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);
        // Without a parent, local and world pose are the same, so the local values must be
        // rewritten here to hold x = 12 and a yaw of 90°.
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);
        Assert.InRange(child.Transform.EulerAngles.Y, 89.99f, 90.01f);
    }

    [Fact]
    public void Lookups_find_components_up_and_down_and_skip_inactive_unless_asked()
    {
        using var e = new Engine();
        e.AddExtraScene(new SceneDefinition("S", _ =>
        {
            var top = new GameObject("top");
            top.AddComponent<Holder>();
            var mid = new GameObject("mid", top.Transform);
            // The leaf is never switched off itself; it counts as inactive only through this
            // parent.
            mid.SetActive(false);
            new GameObject("leaf", mid.Transform).AddComponent<Holder>();
        }));
        e.LoadScene("S");
        // Find follows a path of names and must reach inactive children, or the leaf could not be
        // fetched here.
        var leaf = e.ActiveScene!.RootTransforms[0].Find("mid/leaf")!.GameObject;
        Assert.NotNull(leaf.GetComponentInParent<Holder>(includeInactive: true));
        Assert.Single(e.FindAll<Holder>());
        Assert.Equal(2, e.FindAll<Holder>(includeInactive: true).Count);
        Assert.Null(e.FindObject("leaf"));
        Assert.NotNull(e.FindObject("top"));
    }

    [Fact]
    public void Loading_a_scene_that_is_not_in_the_build_logs_and_changes_nothing()
    {
        using var e = new Engine();
        e.AddToBuild(new SceneDefinition("One", _ => new GameObject("x")));
        e.LoadScene("One");
        // Both failed loads below log an error, and this one declaration covers the two.
        ErrorLines.Expect("cannot be loaded");
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Written += Listen;
        try
        {
            e.LoadScene("Nope");
            // The asynchronous call answers an unknown name with null, so callers have to check
            // before they use the request.
            Assert.Null(e.LoadSceneAsync("Nope"));
        }
        finally { Log.Written -= Listen; }
        Assert.Equal("One", e.ActiveSceneName);
        Assert.Equal(2, errors.Count(m => m.Contains("\"Nope\"")));
    }

    [Fact]
    public void An_asynchronous_load_reports_rising_progress_over_several_frames()
    {
        using var e = new Engine();
        e.AddToBuild(new SceneDefinition("One", _ => { }));
        e.AddToBuild(new SceneDefinition("Two", s => Parts()));
        // The iterator runs only as it is stepped, so each object is made just before its share of
        // the progress is reported: 0.25, 0.5, 0.75 and 1.
        static IEnumerable<float> Parts() { for (int i = 1; i <= 4; i++) { new GameObject("part" + i); yield return i / 4f; } }
        e.LoadScene("One");
        var loaded = new List<string>();
        // Subscribed after "One" has loaded, so the list should hold "Two" alone.
        e.SceneLoaded += s => loaded.Add(s.Name);
        var req = e.LoadSceneAsync("Two")!;
        var seen = new List<float>();
        // The limit of 20 frames ends the loop if the load never finishes, and the check below
        // then fails.
        for (int i = 0; i < 20 && !req.IsDone; i++) { e.Frame(1 / 60f); seen.Add(req.Progress); }
        Assert.True(req.IsDone);
        Assert.True(seen.Count >= 4, $"{seen.Count} frames");
        // A list equal to its sorted self never falls, though it may repeat a value.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(new[] { "Two" }, loaded);
        Assert.Equal(4, e.ActiveScene!.RootTransforms.Count);
    }

    [Fact]
    public void An_object_marked_to_survive_outlives_a_scene_load()
    {
        using var e = new Engine();
        GameObject? keep = null;
        e.AddToBuild(new SceneDefinition("One", _ => { keep = new GameObject("keep"); keep.AddComponent<Holder>(); }));
        e.AddToBuild(new SceneDefinition("Two", _ => { }));
        e.LoadScene("One");
        keep!.SurviveSceneLoads();
        e.LoadScene("Two");
        Assert.True(keep.Exists);
        // Surviving also means the engine still finds the component and the object, not just that
        // the object exists.
        Assert.NotNull(e.FindFirst<Holder>());
        Assert.Same(keep, e.FindObject("keep"));
    }
}
