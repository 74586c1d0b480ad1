/*
 * Measures the simplified far copies of prop meshes against the full mesh they stand for. One test
 * walks each round prop's copies in order, comparing every copy with the one before it for
 * triangles and error, and with the full mesh for colour and distance. Distances come from
 * DistanceTo, which searches all triangles through ClosestOnTriangle, so the claimed errors are
 * checked by geometry worked out here and not by the mesh code itself. The other test covers props
 * that get no copies and edits that discard them.
 */
using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Content.Templates;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Game.Tests.Content;

/// <summary>
/// The far copies props are made with: fewer triangles, the same colours, and never further from the full mesh
/// than they claim (the renderer swaps them in where that is under a pixel).
/// </summary>
public sealed class FarCopiesTests
{
    /// <summary>
    /// Each name needs a matching case in Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> RoundProps() => new() { "fuel cell", "oil drum", "snowman", "cactus", "saguaro", "palm", "dome", "bollard", "buoy", "snowy pine" };

    static Mesh Make(string name) => name switch
    {
        "fuel cell" => ObstacleMeshes.FuelCell(),
        "oil drum" => ObstacleMeshes.OilDrum(),
        "snowman" => ObstacleMeshes.Snowman(),
        "cactus" => ObstacleMeshes.Cactus(),
        "saguaro" => SceneryMeshes.Saguaro(5f),
        "palm" => SceneryMeshes.Palm(9f, 3),
        "dome" => SceneryMeshes.Dome(7f),
        "bollard" => SceneryMeshes.Bollard(),
        "buoy" => ObstacleMeshes.Buoy(),
        "snowy pine" => SceneryMeshes.SnowPine(8f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(RoundProps))]
    public void Copies_are_coarser_keep_every_colour_and_stay_within_their_error(string name)
    {
        var mesh = Make(name);
        var copies = mesh.FarCopies.ToArray();

        Assert.NotEmpty(copies);
        // These two carry the previous copy's figures, starting from the full mesh, so the limits
        // tighten along the chain: from 400 triangles the first copy may have at most 300 and the
        // second 225.
        int last = mesh.TriangleCount;
        float lastError = 0f;
        var colours = mesh.Colors.ToHashSet();
        foreach (var (copy, error) in copies)
        {
            Assert.Null(copy.Problem());
            Assert.True(copy.TriangleCount <= last * 0.75f, $"{copy} saves too little on {last} triangles");
            // Errors must rise strictly from above 0. NaN fails the comparison, and infinity is
            // caught by IsFinite.
            Assert.True(error > lastError && float.IsFinite(error), $"{copy}: error {error} after {lastError}");
            // A stripe or a lid that vanished would show even where the shape's error is under a pixel.
            Assert.Equal(colours, copy.Colors.ToHashSet());
            // Distance is taken both ways because one way can miss a loss: if a copy drops a knob,
            // all its own corners may still lie on the full mesh, while the knob's corners lie far
            // from the copy.
            float copyToFull = copy.Vertices.Max(p => DistanceTo(mesh, p));
            float fullToCopy = mesh.Vertices.Max(p => DistanceTo(copy, p));
            Assert.True(copyToFull <= error + 1e-4f, $"{copy}: a corner lies {copyToFull} from the full mesh, claimed {error}");
            Assert.True(fullToCopy <= error + 1e-4f, $"{copy}: a corner of the full mesh lies {fullToCopy} from it, claimed {error}");
            last = copy.TriangleCount;
            lastError = error;
        }
    }

    [Fact]
    public void Props_without_round_pieces_get_no_copies_and_an_edit_drops_them()
    {
        Assert.True(ObstacleMeshes.Crate().FarCopies.IsEmpty);
        Assert.True(SceneryMeshes.Fence(Color.White).FarCopies.IsEmpty);
        var drum = ObstacleMeshes.OilDrum();
        Assert.False(drum.FarCopies.IsEmpty);
        // Copies describe the shape they were made from, so once the mesh is marked as changed
        // they must no longer be offered.
        drum.MarkChanged();
        Assert.True(drum.FarCopies.IsEmpty);
    }

    /// <summary>
    /// Tries every triangle and keeps the smallest distance. A mesh without triangles gives
    /// float.MaxValue, which fails any claimed error.
    /// </summary>
    static float DistanceTo(Mesh mesh, Vector3 p)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float best = float.MaxValue;
        for (int i = 0; i + 2 < t.Length; i += 3) best = MathF.Min(best, Vector3.Distance(p, ClosestOnTriangle(p, v[t[i]], v[t[i + 1]], v[t[i + 2]])));
        return best;
    }

    // The closest point of a triangle to p, by the region p falls in (corner, edge or face).
    static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // The dot products place p along the edges ab and ac, seen from each corner in turn. Each
        // corner is ruled out before the edges that need it, and the face comes last, so the order
        // of the returns matters.
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // Nearest to edge ab. With a (0,0,0), b (4,0,0), c (0,4,0) and p (1,-2,0), d1 is 4, d3 is
        // -12 and vc is -128, so the point lies 4 / 16 = 0.25 along the edge, at (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Only points over the face get here. Divided by their sum, vb and vc become the weights
        // of b and c, and a takes the rest.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
