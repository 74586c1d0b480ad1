using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Art;

/// <summary>
/// Puts low-poly meshes together from boxes, cylinders, cones and balls, each placed by a centre, an optional
/// turn (Euler degrees) and scale: scenery and obstacles read as a list of their pieces.
/// </summary>
internal sealed class MeshKit
{
    readonly MeshBuilder _b = new();

    public MeshKit Box(Vector3 size, Color side, Vector3 at, Vector3 euler = default, Color? top = null) =>
        Add(MeshFactory.Box(size, side, top ?? side), at, euler, Vector3.One);

    public MeshKit Cyl(float radius, float height, Color color, Vector3 at, Vector3 euler = default, int segments = 10) =>
        Add(MeshFactory.Cylinder(radius, height, color, segments), at, euler, Vector3.One);

    public MeshKit Cone(float radius, float height, Color color, Vector3 at, Vector3 euler = default, int segments = 8) =>
        Add(MeshFactory.Cone(radius, height, color, segments), at, euler, Vector3.One);

    public MeshKit Ball(float radius, Color color, Vector3 at, Vector3? scale = null, int segments = 8, int rings = 6) =>
        Add(MeshFactory.Sphere(radius, color, segments, rings), at, default, scale ?? Vector3.One);

    public MeshKit Add(Mesh mesh, Vector3 at, Vector3 euler, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(euler)) * Matrix4x4.CreateTranslation(at);
        _b.AddMesh(mesh, m);
        return this;
    }

    public Mesh Done(string name) => _b.ToMesh(name);
}
