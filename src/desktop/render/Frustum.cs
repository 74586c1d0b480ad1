using System.Numerics;

namespace Wreckfield.Desktop.Render;

/// <summary>The six planes of a view-projection (row-vector, OpenGL clip), for sphere and box tests.</summary>
internal struct Frustum
{
    Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _l = Norm(c4 + c1), _r = Norm(c4 - c1),
            _b = Norm(c4 + c2), _t = Norm(c4 - c2),
            _n = Norm(c4 + c3), _f = Norm(c4 - c3),
        };
    }

    static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0f ? p / l : p;
    }

    static bool Outside(in Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r;

    static bool Outside(in Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -(MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z);

    /// <summary>
    /// True unless an axis-aligned box (centre, half sizes) lies wholly outside one of the planes. Tighter than
    /// the box's sphere, above all for flat things such as pieces of ground; a box across a corner can still pass.
    /// </summary>
    public readonly bool Box(Vector3 c, Vector3 e) =>
        !(Outside(_l, c, e) || Outside(_r, c, e) || Outside(_b, c, e) || Outside(_t, c, e) || Outside(_n, c, e) || Outside(_f, c, e));

    /// <summary>True when a sphere is at least partly inside.</summary>
    public readonly bool Sphere(Vector3 c, float r) =>
        !(Outside(_l, c, r) || Outside(_r, c, r) || Outside(_b, c, r) || Outside(_t, c, r) || Outside(_n, c, r) || Outside(_f, c, r));
}
