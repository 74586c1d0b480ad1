/*
 * Checks that denting a mesh keeps its vertices finite and near their starting places, and that
 * the dent fades to nothing at the radius. Both tests pass MeshDent.Apply a working copy to change
 * and the untouched vertices to measure from.
 */
using System.Numerics;
using Wreckfield.Game.Vehicle;

namespace Wreckfield.Game.Tests.Vehicle;

public sealed class MeshDentTests
{
    /// <summary>
    /// A flat sheet of 21 by 21 vertices, 0.05 apart, from -0.5 to 0.5 on x and z.
    /// </summary>
    static Vector3[] Grid()
    {
        var v = new List<Vector3>();
        for (int x = -10; x <= 10; x++)
            for (int z = -10; z <= 10; z++) v.Add(new Vector3(x * 0.05f, 0f, z * 0.05f));
        return v.ToArray();
    }

    [Theory]
    [InlineData(0f, -3f, 0f)]          // a hard hit, over and over
    [InlineData(0f, -1e30f, 0f)]       // absurd impact speeds
    [InlineData(float.NaN, 0f, 0f)]    // garbage from a broken contact
    [InlineData(float.PositiveInfinity, 0f, 1f)]
    public void Dents_never_move_a_vertex_more_than_half_a_unit_nor_make_a_NaN(float x, float y, float z)
    {
        var original = Grid();
        var verts = (Vector3[])original.Clone();
        Span<Vector3> points = [Vector3.Zero, new Vector3(0.2f, 0f, 0.1f)];
        // Forty hits on the same spots would add up far beyond the limit if each were bounded only
        // against the previous shape.
        for (int hit = 0; hit < 40; hit++)
            MeshDent.Apply(verts, original, points, new Vector3(x, y, z), 1f, 0.5f, 1f, Quaternion.Identity);
        for (int k = 0; k < verts.Length; k++)
        {
            Assert.True(float.IsFinite(verts[k].X) && float.IsFinite(verts[k].Y) && float.IsFinite(verts[k].Z));
            Assert.True(Vector3.Distance(verts[k], original[k]) <= MeshDent.MaxOffset + 1e-5f);
        }
    }

    [Fact]
    public void A_vertex_at_the_contact_moves_by_the_dent_vector_and_one_at_the_radius_stays()
    {
        // The second vertex is exactly 0.5 from the contact, which is the radius. At the contact
        // the move is -0.2 * 0.5 = -0.1.
        Vector3[] original = [new(0.3f, 0.2f, 0.1f), new(0.8f, 0.2f, 0.1f)];
        var verts = (Vector3[])original.Clone();
        Span<Vector3> points = [original[0]];
        MeshDent.Apply(verts, original, points, new Vector3(0f, -0.2f, 0f), 0.5f, 0.5f, 0f, Quaternion.Identity);
        Assert.Equal(original[0] + new Vector3(0f, -0.1f, 0f), verts[0]);
        Assert.Equal(original[1], verts[1]);
    }
}
