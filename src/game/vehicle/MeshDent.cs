using System.Numerics;

namespace Wreckfield.Game.Vehicle;

/// <summary>
/// Presses one impact into a vertex array: every vertex within the damage radius of a contact point moves by the
/// impact vector, deepest at the point and fading to nothing at the radius, plus a fixed per-vertex jitter so the
/// sheet metal crumples unevenly. No vertex ever ends further than <see cref="MaxOffset"/> from its undented place,
/// and a non-finite input never reaches the mesh. Works in place and allocates nothing.
/// </summary>
public static class MeshDent
{
    /// <summary>How far, in mesh units, a vertex may ever move from its undented position.</summary>
    public const float MaxOffset = 0.5f;

    /// <summary>
    /// Dents <paramref name="verts"/> in place. <paramref name="localPoints"/> are the contact points in the mesh's
    /// frame; <paramref name="localVector"/> the dent vector; <paramref name="cos"/> the impact factor 0..1;
    /// <paramref name="rot"/> turns every vertex offset. Returns the number of vertex moves made.
    /// </summary>
    public static int Apply(Vector3[] verts, Vector3[] original, ReadOnlySpan<Vector3> localPoints, Vector3 localVector,
        float cos, float damageRadius, float randomizeVertices, Quaternion rot)
    {
        // A mesh whose vertex count changed since the undented copy was taken cannot be bounded against it.
        if (original.Length != verts.Length) return 0;
        if (!(damageRadius > 0f) || !float.IsFinite(damageRadius)) return 0;
        if (!IsFinite(localVector) || !float.IsFinite(cos) || !float.IsFinite(randomizeVertices) || !IsFinite(rot)) return 0;
        cos = Math.Clamp(cos, 0f, 1f);
        float jitterScale = randomizeVertices / 500f;
        float r2 = damageRadius * damageRadius;
        const float max2 = MaxOffset * MaxOffset;
        bool turn = !rot.IsIdentity;
        int moves = 0;

        for (int p = 0; p < localPoints.Length; p++)
        {
            Vector3 point = localPoints[p];
            if (!IsFinite(point)) continue;
            for (int k = 0; k < verts.Length; k++)
            {
                Vector3 v = verts[k];
                float d2 = Vector3.DistanceSquared(point, v);
                if (!(d2 < r2)) continue;
                float d = MathF.Sqrt(d2);
                Vector3 a = localVector * ((damageRadius - d) / damageRadius * cos);
                Vector3 j = new(MathF.Sin(1000f * v.Y), MathF.Sin(1000f * v.Z), MathF.Sin(1000f * v.X));
                // A vertex whose three sines all vanish has no jitter direction: it gets none rather than NaN.
                float jl = j.Length();
                j = jl > 1e-6f ? j * (jitterScale / jl) : Vector3.Zero;
                Vector3 offset = a + j;
                if (turn) offset = Vector3.Transform(offset, rot);
                v += offset;

                Vector3 fromOriginal = v - original[k];
                float l2 = fromOriginal.LengthSquared();
                // Written as "not within" so that a NaN distance is pulled back too.
                if (!(l2 <= max2))
                    v = float.IsFinite(l2) ? original[k] + fromOriginal * (MaxOffset / MathF.Sqrt(l2)) : original[k];
                verts[k] = v;
                moves++;
            }
        }
        return moves;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
