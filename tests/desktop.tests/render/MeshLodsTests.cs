using System.Numerics;
using Wreckfield.Desktop.Render;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Xunit;

namespace Wreckfield.Desktop.Tests.Render;

/// <summary>The far copies of small meshes: fewer triangles, no cracks, never further from the source than they claim.</summary>
public class MeshLodsTests
{
    // Faceted like the game's props: every face has its own corners.
    static Mesh Drum() => MeshFactory.Cylinder(0.3f, 0.9f, Color.Rgb(180, 40, 30), 24);

    static Mesh Ball() => MeshFactory.Sphere(2f, Color.White, 24, 16);

    // Thin and tall: the coarsest grid is wider than the pole, which once left a copy with nothing in it.
    static Mesh Pole() => MeshFactory.Cylinder(0.05f, 3f, Color.Rgb(90, 90, 96), 12);

    // A drum with a thin stripe of colour round it, 6 cm tall: merging its rims away takes the stripe with it.
    static Mesh Banded()
    {
        var b = new MeshBuilder();
        b.AddMesh(MeshFactory.Cylinder(0.38f, 1.15f, Color.Rgb(176, 58, 40), 16), Matrix4x4.Identity);
        b.AddMesh(MeshFactory.Cylinder(0.395f, 0.06f, Color.Rgb(236, 190, 60), 16), Matrix4x4.CreateTranslation(0f, 0.3f, 0f));
        return b.ToMesh("banded drum");
    }

    public static TheoryData<string> Shapes => new() { "drum", "ball", "pole", "banded" };

    static Mesh Shape(string name) => name switch { "drum" => Drum(), "ball" => Ball(), "banded" => Banded(), _ => Pole() };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Copies_get_coarser_and_stay_within_their_error(string name)
    {
        var mesh = Shape(name);
        var lods = MeshLods.TryBuild(mesh)!;

        Assert.NotNull(lods);
        int last = mesh.TriangleCount;
        float lastError = 0f;
        for (int i = 0; i < lods.Levels.Length; i++)
        {
            var level = lods.Levels[i];
            float error = lods.Errors[i];
            Assert.Null(level.Problem());
            Assert.True(level.TriangleCount > 0, $"{level} has nothing left to draw");
            Assert.True(level.TriangleCount < last, $"{level} is no coarser than {last} triangles");
            Assert.Equal(mesh.Bounds, level.Bounds);
            Assert.True(error > lastError);
            Assert.Same(level, lods.For(error));
            // Every vertex of the copy lies within its error of the source's.
            foreach (var p in level.Vertices)
                Assert.True(mesh.Vertices.Min(v => Vector3.Distance(v, p)) <= error + 1e-5f, $"{level} moved a vertex more than {error}");
            // Detail that vanished (most of a stripe's side) was at most as large as the error claimed.
            foreach (var colour in mesh.Colors.Distinct())
                if (SideArea(level, colour) < 0.5f * SideArea(mesh, colour)) Assert.True(error >= 0.06f, $"{level} lost the sides coloured {colour} at error {error}");
            last = level.TriangleCount;
            lastError = error;
        }
    }

    [Fact]
    public void Far_copies_made_with_a_mesh_are_used_where_they_save_and_dropped_once_it_changes()
    {
        var mesh = MeshFactory.Cylinder(0.5f, 1f, Color.White, 24);
        var six = MeshFactory.Cylinder(0.5f, 1f, Color.White, 6);
        var twelve = MeshFactory.Cylinder(0.5f, 1f, Color.White, 12);
        var almost = MeshFactory.Cylinder(0.5f, 1f, Color.White, 22);
        mesh.SetFarCopies([new FarCopy(almost, 0.001f), new FarCopy(twelve, 0.017f), new FarCopy(six, 0.067f)]);

        var lods = MeshLods.TryBuild(mesh)!;
        // The 22-sided copy saves too little to be worth a level; the other two come in order of their error.
        Assert.DoesNotContain(almost, lods.Levels.ToArray());
        Assert.Same(twelve, lods.For(0.02f));
        Assert.Same(six, lods.For(0.07f));
        Assert.Same(mesh, lods.For(0.01f));
        Assert.Equal(mesh.Bounds, six.Bounds);

        mesh.MarkChanged();
        var after = MeshLods.TryBuild(mesh);
        Assert.True(after == null || !after.Levels.ToArray().Contains(six));
    }

    // The area of a colour's faces that face sideways (not up or down).
    static float SideArea(Mesh mesh, Color colour)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float area = 0f;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (mesh.Colors[t[i]] != colour) continue;
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (MathF.Abs(n.Y) < 0.5f * n.Length()) area += 0.5f * n.Length();
        }
        return area;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_closed_mesh_stays_closed(string name)
    {
        var mesh = Shape(name);
        foreach (var level in MeshLods.TryBuild(mesh)!.Levels)
        {
            // Edges by position (faces do not share corners): a crack would leave an edge on one triangle only.
            var count = new Dictionary<(Vector3, Vector3), int>();
            var v = level.Vertices;
            var t = level.Triangles;
            for (int i = 0; i < t.Length; i += 3)
                for (int k = 0; k < 3; k++)
                {
                    Vector3 a = v[t[i + k]], b = v[t[i + (k + 1) % 3]];
                    var key = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                    count[key] = count.GetValueOrDefault(key) + 1;
                }
            Assert.All(count, e => Assert.True(e.Value % 2 == 0, $"{level}: edge {e.Key} is on {e.Value} triangle(s)"));
            Assert.All(Enumerable.Range(0, t.Length / 3), i => Assert.True(v[t[i * 3]] != v[t[i * 3 + 1]] && v[t[i * 3 + 1]] != v[t[i * 3 + 2]] && v[t[i * 3]] != v[t[i * 3 + 2]]));
        }
    }

    [Fact]
    public void The_renderer_gets_the_source_near_and_the_coarsest_copy_far()
    {
        var mesh = Drum();
        var lods = MeshLods.TryBuild(mesh)!;
        Assert.Same(mesh, lods.For(0f));
        Assert.Same(lods.Levels[^1], lods.For(float.MaxValue));
    }

    [Fact]
    public void Changing_meshes_small_meshes_and_broken_meshes_get_no_copies()
    {
        var dynamic = Drum();
        dynamic.IsDynamic = true;
        var broken = Drum();
        broken.Colors = [Color.White];
        Assert.Null(MeshLods.TryBuild(dynamic));
        Assert.Null(MeshLods.TryBuild(MeshFactory.Box(Vector3.One, Color.White)));
        Assert.Null(MeshLods.TryBuild(broken));
        Assert.Null(MeshLods.TryBuild(new Mesh("empty")));
    }

    [Fact]
    public void An_edited_source_leaves_its_copies_out_of_date()
    {
        var mesh = Drum();
        var lods = MeshLods.TryBuild(mesh)!;
        Assert.True(lods.Current);
        mesh.MarkChanged();
        Assert.False(lods.Current);
    }
}
