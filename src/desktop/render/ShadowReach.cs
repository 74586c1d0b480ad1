using System.Numerics;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// Whether a caster's shadow can touch a box: some point of the caster's box, moved along the light, lands in it.
/// Tighter than the box around the whole sweep, which for a long shadow thrown at a slant holds far more than the
/// shadow itself (a fence's sweep box covers a square where its shadow is a thin slanted strip).
/// </summary>
internal static class ShadowReach
{
    /// <summary>
    /// True when the caster box [<paramref name="lo"/>, <paramref name="hi"/>] grown by <paramref name="margin"/>,
    /// moved any distance along <paramref name="light"/> (the direction the light travels), meets the receiver box.
    /// </summary>
    public static bool Meets(Vector3 lo, Vector3 hi, Vector3 light, float margin, Vector3 rLo, Vector3 rHi)
    {
        float t0 = 0f, t1 = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float cl = lo[k] - margin, ch = hi[k] + margin, d = light[k];
            // Along this axis the moved box overlaps the receiver while cl + d t <= rHi and ch + d t >= rLo.
            float a = rHi[k] - cl, b = rLo[k] - ch;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (a < 0f || b > 0f) return false;
                continue;
            }
            float ta = a / d, tb = b / d;
            if (d > 0f) { t1 = MathF.Min(t1, ta); t0 = MathF.Max(t0, tb); }
            else { t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb); }
            if (t0 > t1) return false;
        }
        return true;
    }
}
