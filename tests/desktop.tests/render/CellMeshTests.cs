using System.Numerics;
using Wreckfield.Desktop.Render;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Xunit;

namespace Wreckfield.Desktop.Tests.Render;

/// <summary>The ground drawn from its cells: nothing lost or drawn twice, shadows only where a caster can throw one.</summary>
public class CellMeshTests
{
    // 200 m square, 7,200 triangles, lying at y = 0 around the origin.
    static Mesh Ground() => MeshFactory.Plane(200f, 200f, Color.White, 60, 60);

    static readonly Frustum Everything = Frustum.From(Matrix4x4.CreateOrthographic(10_000f, 10_000f, -10_000f, 10_000f));
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.5f, -1f, 0f));   // the way the light travels

    // The four lists by CellMesh.Part, in the mesh's own corner order.
    static List<(int, int, int)>[] Parts(CellMesh cells, Mesh mesh, in Frustum frustum)
    {
        var a = new ushort[4][];
        for (int p = 0; p < 4; p++) a[p] = new ushort[mesh.Triangles.Length];
        var counts = cells.WriteIndices(Matrix4x4.Identity, frustum, Vector3.Zero, a[0], a[1], a[2], a[3]);
        var parts = new List<(int, int, int)>[4];
        for (int p = 0; p < 4; p++)
        {
            // Back to the mesh's own corner order (the lists are in OpenGL's).
            parts[p] = new List<(int, int, int)>();
            for (int i = 0; i < counts[p]; i += 3) parts[p].Add((a[p][i], a[p][i + 2], a[p][i + 1]));
        }
        return parts;
    }

    // With and without the shadow lookup, lamps or not.
    static (List<(int, int, int)> shadowed, List<(int, int, int)> lit) Lists(CellMesh cells, Mesh mesh, in Frustum frustum)
    {
        var p = Parts(cells, mesh, frustum);
        return ([.. p[CellMesh.Part(true, false)], .. p[CellMesh.Part(true, true)]], [.. p[CellMesh.Part(false, false)], .. p[CellMesh.Part(false, true)]]);
    }

    static Vector3 Centre(Mesh m, (int a, int b, int c) t) => (m.Vertices[t.a] + m.Vertices[t.b] + m.Vertices[t.c]) / 3f;

    static void Mark(CellMesh cells, Bounds caster, float margin = 0.5f)
    {
        cells.BeginMarks();
        cells.MarkShadow(caster, Sun, Matrix4x4.Identity, 0f, margin);
    }

    [Fact]
    public void Every_triangle_in_view_is_drawn_once_in_one_of_the_two_lists()
    {
        var mesh = Ground();
        var cells = CellMesh.TryCut(mesh)!;
        Mark(cells, new Bounds(new Vector3(10f, 1f, -20f), new Vector3(1f)));
        var (shadowed, lit) = Lists(cells, mesh, Everything);

        var expected = new List<(int, int, int)>();
        for (int i = 0; i < mesh.Triangles.Length; i += 3) expected.Add((mesh.Triangles[i], mesh.Triangles[i + 1], mesh.Triangles[i + 2]));
        Assert.NotEmpty(shadowed);
        Assert.Equal(expected.OrderBy(t => t), shadowed.Concat(lit).OrderBy(t => t));
    }

    // The triangle whose outline holds the point (seen from above).
    static (int, int, int) Holding(Mesh m, IEnumerable<(int a, int b, int c)> tris, Vector3 p)
    {
        static float Side(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
        foreach (var t in tris)
        {
            Vector3 a = m.Vertices[t.a], b = m.Vertices[t.b], c = m.Vertices[t.c];
            float d1 = Side(a, b, p), d2 = Side(b, c, p), d3 = Side(c, a, p);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return t;
        }
        throw new InvalidOperationException($"no triangle under {p}");
    }

    [Fact]
    public void A_caster_marks_where_its_shadow_falls_and_nothing_far_away()
    {
        var mesh = Ground();
        var cells = CellMesh.TryCut(mesh)!;
        // A 10 m pole at x = 40: the sun throws its shadow 5 m along +x.
        Mark(cells, new Bounds(new Vector3(40f, 5f, 0f), new Vector3(0.2f, 5f, 0.2f)));
        var (shadowed, lit) = Lists(cells, mesh, Everything);

        // The ground at its foot and at the far end of its shadow is drawn with the shadow lookup...
        foreach (var spot in new[] { new Vector3(40f, 0f, 0f), new Vector3(42.5f, 0f, 0.1f), new Vector3(44.9f, 0f, -0.1f) })
            Assert.Contains(Holding(mesh, shadowed.Concat(lit), spot), shadowed);
        // ...and nothing well away from it is.
        Assert.All(shadowed, t => Assert.True(Vector3.Distance(Centre(mesh, t), new Vector3(42.5f, 0f, 0f)) < 12f, $"{Centre(mesh, t)} marked"));
        Assert.Contains(Holding(mesh, lit, new Vector3(30f, 0f, 0f)), lit);   // a few metres on the side away from the sun
    }

    [Fact]
    public void With_no_casters_everything_is_drawn_without_the_lookup_and_with_all_marked_nothing_is()
    {
        var mesh = Ground();
        var cells = CellMesh.TryCut(mesh)!;
        cells.BeginMarks();
        var (shadowed, lit) = Lists(cells, mesh, Everything);
        Assert.Empty(shadowed);
        Assert.Equal(mesh.TriangleCount, lit.Count);

        cells.BeginMarks();
        cells.MarkAll();
        (shadowed, lit) = Lists(cells, mesh, Everything);
        Assert.Empty(lit);
        Assert.Equal(mesh.TriangleCount, shadowed.Count);
    }

    [Fact]
    public void A_lamp_marks_the_ground_it_can_light_and_the_two_splits_combine()
    {
        var mesh = Ground();
        var cells = CellMesh.TryCut(mesh)!;
        var lamp = new Vector3(-30f, 6f, 20f);
        const float range = 12f;
        cells.BeginMarks();
        cells.MarkShadow(new Bounds(new Vector3(-30f, 1f, 20f), new Vector3(1f)), Sun, Matrix4x4.Identity, 0f, 0.5f);
        cells.MarkLamp(lamp, range, Matrix4x4.Identity);
        var parts = Parts(cells, mesh, Everything);
        var lit = parts[CellMesh.Part(false, true)].Concat(parts[CellMesh.Part(true, true)]).ToList();
        var dark = parts[CellMesh.Part(false, false)].Concat(parts[CellMesh.Part(true, false)]).ToList();

        // Every triangle the lamp's light can touch is in a lamp list (its sphere meets the ground in a circle)...
        Assert.All(dark, t => Assert.True(Vector3.Distance(Centre(mesh, t), lamp) > range - 4f, $"{Centre(mesh, t)} left unlit"));
        Assert.Contains(Holding(mesh, lit, new Vector3(-30f, 0f, 20f)), lit);
        // ...nothing far off is, and the shadow and lamp marks go together where both reach.
        Assert.All(lit, t => Assert.True(Vector3.Distance(Centre(mesh, t), lamp) < range + 12f, $"{Centre(mesh, t)} lit"));
        Assert.Contains(Holding(mesh, lit, new Vector3(-30f, 0f, 20f)), parts[CellMesh.Part(true, true)]);
        Assert.Equal(mesh.TriangleCount, parts.Sum(p => p.Count));
    }

    [Fact]
    public void Ground_out_of_view_is_left_out()
    {
        var mesh = Ground();
        var cells = CellMesh.TryCut(mesh)!;
        cells.BeginMarks();
        // Looking straight down at the -x half from above.
        var view = Matrix4x4.CreateLookAt(new Vector3(-50f, 100f, 0f), new Vector3(-50f, 0f, 0f), Vector3.UnitZ);
        var proj = Matrix4x4.CreateOrthographic(100f, 200f, 1f, 500f);
        var (_, lit) = Lists(cells, mesh, Frustum.From(view * proj));
        Assert.Contains(lit, t => Centre(mesh, t).X < -60f);
        Assert.DoesNotContain(lit, t => Centre(mesh, t).X > 50f);
        Assert.True(lit.Count < mesh.TriangleCount * 3 / 4, $"{lit.Count} of {mesh.TriangleCount} listed");
    }

    [Fact]
    public void Small_or_changing_meshes_are_drawn_whole()
    {
        Assert.Null(CellMesh.TryCut(MeshFactory.Plane(10f, 10f, Color.White, 4, 4)));
        var dynamic = Ground();
        dynamic.IsDynamic = true;
        Assert.Null(CellMesh.TryCut(dynamic));

        var edited = Ground();
        var cells = CellMesh.TryCut(edited)!;
        Assert.True(cells.Current);
        edited.MarkChanged();
        Assert.False(cells.Current);
    }

    [Fact]
    public void A_flat_box_below_the_view_is_culled_though_its_sphere_reaches_in()
    {
        // Looking down -z from the origin, 90 degrees high: the view's lower edge runs along y = z.
        var frustum = Frustum.From(Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 1f, 0.1f, 1000f));
        // A thin slab 40 m wide and 20 m deep, 40 m down and 10 to 30 m ahead: wholly under that edge.
        var half = new Vector3(20f, 0.1f, 10f);
        var below = new Vector3(0f, -40f, -20f);
        Assert.True(frustum.Sphere(below, half.Length()));
        Assert.False(frustum.Box(below, half));
        // Raised to 25 m down, its far side comes into view.
        Assert.True(frustum.Box(new Vector3(0f, -25f, -20f), half));
    }
}
