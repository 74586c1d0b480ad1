/*
 * Checks the geometry that MeshFactory builds, how Mesh counts changes and refuses bad data, and
 * the box that Bounds gives under a matrix. The solids share one theory: Solids supplies the
 * names, Make turns a name into a mesh, and the test walks its triangles. The other tests build
 * their own data; the vertex limit test also listens to the static Log.Written event, and has to
 * unhook itself at the end.
 */
using System.Numerics;
using Wreckfield.Platform.Render;

namespace Wreckfield.Platform.Tests.Render;

public sealed class MeshTests
{
    public static TheoryData<string> Solids => new() { "box", "sphere", "cylinder", "cone", "wedge" };

    /// <summary>
    /// The last arm takes every name without an arm of its own, so a solid added to Solids needs
    /// one here too, or the wedge is tested under its name.
    /// </summary>
    static Mesh Make(string kind) => kind switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 1, 3), Color.Red, Color.White),
        "sphere" => MeshFactory.Sphere(1.5f, Color.Green),
        "cylinder" => MeshFactory.Cylinder(1f, 2f, Color.Blue),
        "cone" => MeshFactory.Cone(1f, 2f, Color.Blue),
        _ => MeshFactory.Wedge(4f, 2f, 6f, Color.Gray),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_faces_are_wound_clockwise_from_outside_and_their_normals_point_out(string kind)
    {
        var m = Make(kind);
        Assert.Null(m.Problem());
        var v = m.Vertices;
        var t = m.Triangles;
        Vector3 centre = m.Bounds.Center;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // For a = (0,0,0), b = (0,0,1), c = (1,0,0) this gives (0,1,0), so that order faces
            // up.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // From the middle of the bounds to the middle of the triangle. This stands for
            // "outside" only when the centre lies strictly within a convex solid; on a face the
            // dot product would be 0.
            Vector3 outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind}: triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(m.Normals[t[i]], face) > 0f, $"{kind}: normal of triangle {i / 3} disagrees with its winding");
        }
    }

    [Fact]
    public void Plane_shares_a_grid_facing_up_and_recalculated_normals_agree()
    {
        var m = MeshFactory.Plane(10f, 20f, Color.White, 4, 2);
        // Cells share their corners: 4 by 2 cells need 5 by 3 vertices, and two triangles each
        // make 16.
        Assert.Equal(5 * 3, m.VertexCount);
        Assert.Equal(4 * 2 * 2, m.TriangleCount);
        Assert.Equal(new Vector3(5, 0, 10), m.Bounds.Extents);
        m.RecalculateNormals();
        Assert.All(m.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f));
    }

    [Fact]
    public void Revision_moves_on_every_change_and_a_clone_is_independent()
    {
        var m = MeshFactory.Box(Vector3.One, Color.White);
        int r0 = m.Revision;
        // Assigning the very same array still counts as a change.
        m.Colors = m.Colors;
        Assert.Equal(r0 + 1, m.Revision);
        m.Vertices[0] = new Vector3(9, 9, 9);
        Assert.Equal(r0 + 1, m.Revision);         // an edit in place is only seen once marked
        m.MarkChanged();
        Assert.Equal(r0 + 2, m.Revision);

        var c = m.Clone();
        c.Vertices[0] = Vector3.Zero;
        Assert.Equal(new Vector3(9, 9, 9), m.Vertices[0]);
        Assert.NotSame(m.Triangles, c.Triangles);
    }

    [Fact]
    public void A_mesh_over_the_vertex_limit_is_refused_with_an_error_and_keeps_its_data()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string msg) { if (level == LogLevel.Error) errors.Add(msg); }
        Log.Written += OnLog;
        try
        {
            var m = MeshFactory.Box(Vector3.One, Color.White);
            int before = m.VertexCount, rev = m.Revision;
            // One vertex too many: the setter does not throw but logs an error, and both the array
            // and the revision stay.
            m.Vertices = new Vector3[Mesh.MaxVertices + 1];
            Assert.Equal(before, m.VertexCount);
            Assert.Equal(rev, m.Revision);
            Assert.Contains(errors, e => e.Contains("65535"));
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void Problem_names_bad_indices_and_mismatched_arrays()
    {
        var m = new Mesh { Vertices = new Vector3[3], Triangles = new[] { 0, 1, 3 } };
        Assert.Contains("index 3", m.Problem());
        // The index is mended first, so that the next problem reported is the two colours for
        // three vertices.
        m.Triangles = new[] { 0, 1, 2 };
        m.Colors = new Color[2];
        Assert.Contains("colours", m.Problem());
    }

    [Fact]
    public void Transformed_bounds_hold_every_transformed_corner()
    {
        var b = new Bounds(new Vector3(1, 2, 3), new Vector3(1, 0.5f, 2));
        var m = Matrix4x4.CreateScale(2, 1, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f) * Matrix4x4.CreateTranslation(5, -2, 1);
        var w = b.Transformed(m);
        for (int i = 0; i < 8; i++)
        {
            // Each bit of i picks the sign on one axis: i = 5 gives (+1, -1, +1).
            var corner = b.Center + new Vector3((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1, (i & 4) != 0 ? 1 : -1) * b.Extents;
            var p = Vector3.Transform(corner, m);
            Assert.True(Vector3.Abs(p - w.Center).X <= w.Extents.X + 1e-4f && Vector3.Abs(p - w.Center).Y <= w.Extents.Y + 1e-4f && Vector3.Abs(p - w.Center).Z <= w.Extents.Z + 1e-4f);
        }
    }
}
