using System.Numerics;
using Wreckfield.Desktop.Render;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Xunit;

namespace Wreckfield.Desktop.Tests.Render;

/// <summary>What meshes cast their shadows with: boxes as the shared unit cube, twins as one mesh, nothing else changed.</summary>
public class ShadowProxiesTests
{
    static Mesh Box() => MeshFactory.Box(new Vector3(0.4f, 0.8f, 4f), Color.Rgb(200, 120, 40), Color.White);

    static Mesh Edited(Func<Mesh, Mesh> edit) => edit(Box());

    public static TheoryData<string, bool> Shapes => new()
    {
        { "box", true },
        { "box off the origin", true },
        { "one corner moved", false },
        { "a face missing", false },
        { "turned inside out", false },
        { "two triangles of a face on one edge", false },
        { "cylinder", false },
        { "flat", false },
    };

    static Mesh Shape(string name) => name switch
    {
        "box" => Box(),
        "box off the origin" => Edited(m => { m.Vertices = m.Vertices.Select(v => v + new Vector3(3.1f, 0.7f, -12.3f)).ToArray(); return m; }),
        "one corner moved" => Edited(m =>
        {
            var top = m.Vertices.Max(v => v.Y);
            m.Vertices = m.Vertices.Select(v => v.Y == top && v.X > 0 && v.Z > 0 ? v + new Vector3(0f, 0.3f, 0f) : v).ToArray();
            return m;
        }),
        "a face missing" => Edited(m => { m.Triangles = m.Triangles[..30]; return m; }),
        "turned inside out" => Edited(m =>
        {
            var t = (int[])m.Triangles.Clone();
            for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            m.Triangles = t;
            return m;
        }),
        "two triangles of a face on one edge" => Edited(m =>
        {
            // The first quad a b c d split as (a b c) + (b c d) instead of (a b c) + (a c d): half of it twice, the rest open.
            var t = (int[])m.Triangles.Clone();
            (t[3], t[4], t[5]) = (t[1], t[2], t[5]);
            m.Triangles = t;
            return m;
        }),
        "cylinder" => MeshFactory.Cylinder(0.3f, 0.9f, Color.White, 4),
        _ => MeshFactory.Box(new Vector3(2f, 0f, 2f), Color.White),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_closed_outward_boxes_cast_as_the_unit_cube(string name, bool box)
    {
        var mesh = Shape(name);
        Assert.Equal(box, ShadowProxies.IsBox(mesh));

        var proxies = new ShadowProxies();
        var proxy = proxies.For(mesh, 1, out var local);
        if (!box)
        {
            Assert.Same(mesh, proxy);
            Assert.Equal(Matrix4x4.Identity, local);
            return;
        }
        Assert.Same(ShadowProxies.UnitCube, proxy);
        // The stretched cube's corners are the box's own.
        var corners = ShadowProxies.UnitCube.Vertices.Select(v => Vector3.Transform(v, local)).Distinct().ToList();
        Assert.Equal(8, corners.Count);
        foreach (var c in corners)
            Assert.Contains(mesh.Vertices, v => Vector3.Distance(v, c) < 1e-5f);
    }

    [Fact]
    public void Meshes_of_one_shape_share_a_caster_until_one_is_edited()
    {
        var proxies = new ShadowProxies();
        Mesh Drum(Color c) => MeshFactory.Cylinder(0.3f, 0.9f, c, 12);
        Mesh red = Drum(Color.Rgb(200, 30, 20)), blue = Drum(Color.Rgb(20, 30, 200)), taller = MeshFactory.Cylinder(0.3f, 1.2f, Color.White, 12);

        Assert.Same(red, proxies.For(red, 1, out _));
        Assert.Same(red, proxies.For(blue, 1, out var local));
        Assert.Equal(Matrix4x4.Identity, local);
        Assert.Same(taller, proxies.For(taller, 1, out _));

        // Dented: the blue drum casts as itself from then on, and so does the red one when it is edited.
        blue.Vertices = blue.Vertices.Select(v => v * 0.9f).ToArray();
        Assert.Same(blue, proxies.For(blue, 2, out _));
        red.Vertices = red.Vertices.Select(v => v * 1.1f).ToArray();
        var twin = Drum(Color.White);
        Assert.Same(twin, proxies.For(twin, 2, out _));
        Assert.Same(red, proxies.For(red, 2, out _));

        // Meshes that change all the time are never shared.
        var live = Drum(Color.White);
        live.IsDynamic = true;
        Assert.Same(live, proxies.For(live, 3, out _));
    }

    [Fact]
    public void Meshes_not_cast_for_a_while_are_forgotten()
    {
        var proxies = new ShadowProxies();
        proxies.For(Box(), 1, out _);
        var kept = MeshFactory.Cylinder(0.3f, 0.9f, Color.White, 12);
        proxies.For(kept, 1, out _);
        proxies.For(kept, 700, out _);
        proxies.DropIdle(700, 600);
        Assert.Equal(1, proxies.Count);
    }
}
