/*
 * Models obstacles by adding coloured boxes, cylinders, cones and balls to a fresh MeshKit, which
 * Done turns into a named mesh. No state is kept between calls: ObstacleTemplates holds these
 * methods as delegates, and its Build runs them when a kind is first asked for, then keeps the
 * resulting template. Colliders come from the sizes written in that table, not from the geometry
 * here, so a change of outline usually needs a matching change there. Glow meshes go on a child
 * object under an unlit material and must use the same local coordinates as the body they
 * decorate.
 */
using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Templates;

/// <summary>The obstacles' low-poly meshes, each standing on its own origin; glowing parts are separate meshes.</summary>
public static class ObstacleMeshes
{
    /// <summary>
    /// Shorthand for positions and box sizes, and also for rotations, which are Euler angles in
    /// degrees: V(0, 0, 90) tips an upright cylinder over to lie along x.
    /// </summary>
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static Mesh Crate()
    {
        var k = new MeshKit();
        // With an edge of 1.1, h is 0.55 and e is 0.561. A batten 0.02 thick centred at e spans
        // 0.551 to 0.571, just clear of the face, so the two surfaces never coincide and flicker.
        float s = ObstacleTemplates.CrateSize, h = s * 0.5f, e = s * 0.51f;
        var dark = Color.Rgb(150, 100, 56);
        k.Box(new Vector3(s), Color.Rgb(204, 150, 88), V(0, h, 0), top: Color.Rgb(222, 172, 108));
        // Battens on every side face so the boxes read as crates.
        k.Box(V(0.14f, s * 0.98f, 0.02f), dark, V(0, h, e)).Box(V(0.14f, s * 0.98f, 0.02f), dark, V(0, h, -e));
        k.Box(V(0.02f, s * 0.98f, 0.14f), dark, V(e, h, 0)).Box(V(0.02f, s * 0.98f, 0.14f), dark, V(-e, h, 0));
        return k.Done("crate");
    }

    static Mesh Drum(string name, Color body, Color hoops, Color lid)
    {
        // Parts are placed by their centres, so a body 1.15 high sits at 0.575 to put its foot at
        // zero. The hoops are 1.5 cm wider in radius than the body, and the lid spans 1.15 to
        // 1.17, resting on top.
        var k = new MeshKit();
        k.Cyl(0.38f, 1.15f, body, V(0, 0.575f, 0), segments: 12);
        foreach (float y in new[] { 0.25f, 0.9f }) k.Cyl(0.395f, 0.07f, hoops, V(0, y, 0), segments: 12);
        k.Cyl(0.3f, 0.02f, lid, V(0, 1.16f, 0));
        return k.Done(name);
    }

    public static Mesh Barrel() => Drum("barrel", Palette.Crates[2], Color.Rgb(60, 70, 84), Color.Rgb(250, 200, 60));

    public static Mesh OilDrum() => Drum("oil drum", Color.Rgb(176, 58, 40), Color.Rgb(236, 190, 60), Color.Rgb(70, 50, 40));

    public static Mesh Cone()
    {
        var k = new MeshKit();
        var orange = Palette.RampOrange;
        k.Box(V(0.5f, 0.05f, 0.5f), orange, V(0, 0.025f, 0));
        k.Cone(0.2f, 0.72f, orange, V(0, 0.41f, 0), segments: 10);
        // The band is a straight cylinder around a tapering cone, so its radius must beat the
        // cone's at the band's lower edge: at y 0.37 the cone is 0.2 * 0.40 / 0.72 = 0.11 wide in
        // radius, against 0.135.
        k.Cyl(0.135f, 0.1f, Color.White, V(0, 0.42f, 0));
        return k.Done("cone");
    }

    public static Mesh HayBale()
    {
        var k = new MeshKit();
        k.Box(V(1.3f, 0.8f, 0.8f), Color.Rgb(224, 190, 96), V(0, 0.4f, 0), top: Color.Rgb(238, 208, 120));
        // One box makes a whole strap: it runs right through the bale and shows only where it is 1
        // cm larger on each side.
        foreach (float x in new[] { -0.35f, 0.35f }) k.Box(V(0.04f, 0.82f, 0.82f), Color.Rgb(150, 110, 60), V(x, 0.4f, 0));
        return k.Done("hay bale");
    }

    public static Mesh Cactus()
    {
        var k = new MeshKit();
        var green = Color.Rgb(84, 148, 82);
        var dark = Color.Rgb(64, 120, 66);
        // The ball is centred on the trunk's top end, so its upper half rounds the trunk off at
        // 2.78.
        k.Cyl(0.28f, 2.5f, green, V(0, 1.25f, 0), segments: 8).Ball(0.28f, green, V(0, 2.5f, 0), segments: 8, rings: 4);
        // Two arms bent upwards.
        k.Cyl(0.16f, 0.5f, dark, V(-0.4f, 1.2f, 0), V(0, 0, 90)).Cyl(0.16f, 0.8f, dark, V(-0.62f, 1.55f, 0)).Ball(0.16f, dark, V(-0.62f, 1.95f, 0), segments: 6, rings: 4);
        // The level piece spans x 0.15 to 0.55, so its inner end is buried in the trunk (radius
        // 0.28) and its outer end in the upright piece at 0.52. Move these together or the arm
        // comes apart.
        k.Cyl(0.14f, 0.4f, dark, V(0.35f, 1.6f, 0), V(0, 0, 90)).Cyl(0.14f, 0.6f, dark, V(0.52f, 1.88f, 0)).Ball(0.14f, dark, V(0.52f, 2.18f, 0), segments: 6, rings: 4);
        return k.Done("cactus");
    }

    public static Mesh IceBlock()
    {
        var k = new MeshKit();
        k.Box(new Vector3(1.1f), Color.Rgb(176, 222, 244), V(0, 0.55f, 0), top: Color.Rgb(226, 246, 255));
        k.Box(V(1.12f, 0.08f, 1.12f), Color.Rgb(236, 250, 255), V(0, 1.07f, 0));
        return k.Done("ice block");
    }

    public static Mesh Snowman()
    {
        var k = new MeshKit();
        var snow = Color.Rgb(244, 248, 252);
        k.Ball(0.55f, snow, V(0, 0.5f, 0), segments: 10, rings: 7).Ball(0.4f, snow, V(0, 1.18f, 0), segments: 10, rings: 7).Ball(0.28f, snow, V(0, 1.68f, 0), segments: 9, rings: 6);
        // Pitched 90 degrees to lie along z; it spans z 0.23 to 0.53, so its root is hidden inside
        // the head of radius 0.28.
        k.Cone(0.06f, 0.3f, Color.Rgb(250, 130, 30), V(0, 1.68f, 0.38f), V(90, 0, 0), 6);
        k.Cyl(0.2f, 0.22f, Color.Rgb(30, 30, 34), V(0, 2.0f, 0)).Cyl(0.3f, 0.03f, Color.Rgb(30, 30, 34), V(0, 1.9f, 0));
        k.Box(V(0.9f, 0.12f, 0.12f), Color.Rgb(210, 40, 50), V(0, 1.42f, 0));
        return k.Done("snowman");
    }

    public static Mesh Container()
    {
        var k = new MeshKit();
        // The fixed seed gives the same paint on every build. The bound passed to Next must match
        // the number of colours in the array.
        var rng = new Random(5);
        var paint = new[] { Color.Rgb(200, 70, 50), Color.Rgb(40, 110, 170), Color.Rgb(226, 160, 40), Color.Rgb(60, 140, 90) }[rng.Next(4)];
        k.Box(V(6.0f, 2.6f, 2.4f), paint, V(0, 1.3f, 0), top: Color.Lerp(paint, Color.White, 0.15f));
        // Corrugations along both long sides, doors at one end.
        for (int i = 0; i < 14; i++)
        {
            // Ribs run from -2.7 to -2.7 + 13 * 0.415 = 2.695, inside the 6 m body. Each is 2.46
            // deep against the body's 2.4, so a single box shows 3 cm on both long sides.
            float x = -2.7f + i * 0.415f;
            k.Box(V(0.12f, 2.4f, 2.46f), Color.Lerp(paint, Color.Black, 0.18f), V(x, 1.3f, 0));
        }
        k.Box(V(0.05f, 2.5f, 2.3f), Color.Lerp(paint, Color.Black, 0.3f), V(3.01f, 1.3f, 0));
        return k.Done("container");
    }

    public static Mesh Pallet()
    {
        var k = new MeshKit();
        var wood = Color.Rgb(196, 160, 110);
        // Five boards 0.16 wide at a pitch of 0.21 leave 5 cm gaps. They span y 0.13 to 0.16,
        // lying exactly on runners 0.13 high.
        for (int i = 0; i < 5; i++) k.Box(V(1.2f, 0.03f, 0.16f), wood, V(0, 0.145f, -0.42f + i * 0.21f));
        foreach (float x in new[] { -0.52f, 0f, 0.52f }) k.Box(V(0.12f, 0.13f, 1.0f), Color.Rgb(170, 134, 90), V(x, 0.065f, 0));
        return k.Done("pallet");
    }

    public static Mesh Log()
    {
        var k = new MeshKit();
        k.Cyl(0.3f, 3.0f, Color.Rgb(120, 82, 52), V(0, 0.3f, 0), V(0, 0, 90), 9);
        foreach (float x in new[] { -1.51f, 1.51f }) k.Cyl(0.26f, 0.02f, Color.Rgb(214, 178, 120), V(x, 0.3f, 0), V(0, 0, 90), 9);
        k.Box(V(0.4f, 0.18f, 0.18f), Color.Rgb(80, 130, 60), V(0.6f, 0.6f, 0)); // moss
        return k.Done("log");
    }

    public static Mesh TyreStack()
    {
        var k = new MeshKit();
        for (int i = 0; i < 4; i++)
        {
            // Tyres 0.24 high at a pitch of 0.25 leave a 1 cm groove between neighbours. The
            // darker core ends 1.5 cm above its tyre, so on the top one it shows as the hole.
            k.Cyl(0.45f, 0.24f, Color.Rgb(34, 34, 38), V(0, 0.12f + i * 0.25f, 0), segments: 12);
            k.Cyl(0.24f, 0.25f, Color.Rgb(20, 20, 22), V(0, 0.13f + i * 0.25f, 0), segments: 8);
        }
        return k.Done("tyre stack");
    }

    public static Mesh CarCube()
    {
        var k = new MeshKit();
        // Seeded so the cube looks the same on every build. The layers draw width, shade and yaw
        // in that order, so adding or reordering draws changes all that follow.
        var rng = new Random(11);
        var shades = new[] { Color.Rgb(170, 60, 50), Color.Rgb(70, 100, 150), Color.Rgb(190, 170, 80), Color.Rgb(120, 120, 126), Color.Rgb(90, 70, 60) };
        // The core stays visible in the 2 cm gaps between layers, which are 0.17 high at a pitch
        // of 0.19.
        k.Box(V(1.6f, 1.2f, 1.6f), shades[3], V(0, 0.6f, 0));
        // Crumpled layers of old paint squeezed together.
        for (int i = 0; i < 6; i++)
            k.Box(V(1.62f + (float)rng.NextDouble() * 0.04f, 0.17f, 1.62f), shades[rng.Next(shades.Length)], V(0, 0.12f + i * 0.19f, 0), V(0, (float)rng.NextDouble() * 6f - 3f, 0));
        return k.Done("crushed car");
    }

    public static Mesh Wreck()
    {
        var k = new MeshKit();
        var rust = Color.Rgb(150, 84, 52);
        k.Box(V(1.8f, 0.7f, 4.0f), Color.Rgb(110, 120, 110), V(0, 0.55f, 0), top: rust);
        k.Box(V(1.5f, 0.5f, 1.9f), Color.Rgb(96, 104, 98), V(0, 1.1f, -0.3f), top: rust);
        // Wider than the cabin by 1 cm a side but shorter than it, so the dark glass shows only
        // along the flanks.
        k.Box(V(1.52f, 0.3f, 1.7f), Color.Rgb(30, 36, 40), V(0, 1.1f, -0.3f));
        // Only two wheels remain, at diagonally opposite corners; the pairs are x and z.
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, -1.3f) }) k.Cyl(0.32f, 0.25f, Color.Rgb(34, 34, 38), V(x, 0.3f, z), V(0, 0, 90), 10);
        return k.Done("wreck");
    }

    /// <summary>A faceted boulder in a colour, about 1.6 m across, resting on its origin.</summary>
    public static Mesh Boulder(Color color)
    {
        var k = new MeshKit();
        // Boulder and lava rock differ only in colour here, so reshaping this rock also means
        // repositioning LavaCracks.
        k.Add(Props.Rock(7, 1.8f, color), V(0, 0.75f, 0), default, new Vector3(1f, 1.2f, 1f));
        return k.Done("boulder");
    }

    /// <summary>Glowing cracks across a lava rock.</summary>
    public static Mesh LavaCracks()
    {
        var k = new MeshKit();
        var hot = Color.Rgb(255, 180, 80);
        k.Box(V(1.5f, 0.06f, 0.08f), hot, V(0, 0.9f, 0.62f), V(0, 10, 25)).Box(V(0.08f, 0.06f, 1.4f), hot, V(0.62f, 0.7f, 0), V(20, 0, 0));
        k.Box(V(1.3f, 0.06f, 0.08f), hot, V(0, 0.6f, -0.7f), V(0, -15, -20)).Box(V(0.08f, 0.9f, 0.08f), hot, V(-0.74f, 0.7f, 0.1f), V(0, 0, 12));
        return k.Done("lava cracks");
    }

    public static Mesh Buoy()
    {
        var k = new MeshKit();
        // The sections stack end to end: red 0 to 0.5, white 0.5 to 0.7, cone 0.7 to 1.3. The mast
        // starts at 1.25, sunk into the cone's tip.
        k.Cyl(0.45f, 0.5f, Color.Rgb(220, 50, 40), V(0, 0.25f, 0), segments: 12).Cyl(0.45f, 0.2f, Color.White, V(0, 0.6f, 0), segments: 12);
        k.Cone(0.4f, 0.6f, Color.Rgb(220, 50, 40), V(0, 1.0f, 0), segments: 12).Cyl(0.04f, 0.3f, Color.Rgb(60, 60, 66), V(0, 1.4f, 0));
        return k.Done("buoy");
    }

    public static Mesh FishCrate()
    {
        var k = new MeshKit();
        var blue = Color.Rgb(40, 120, 200);
        k.Box(V(0.9f, 0.45f, 0.65f), blue, V(0, 0.225f, 0), top: Color.Rgb(200, 220, 230));
        k.Box(V(0.92f, 0.06f, 0.67f), Color.Lerp(blue, Color.White, 0.2f), V(0, 0.42f, 0));
        return k.Done("fish crate");
    }

    public static Mesh FuelCell()
    {
        var k = new MeshKit();
        // The ball is flattened to 0.35 of its height, giving a dome of about 0.16 above the
        // cylinder's end at 1.45, near the 1.6 height in the obstacle table.
        k.Cyl(0.45f, 1.4f, Color.Rgb(230, 234, 240), V(0, 0.75f, 0), segments: 12).Ball(0.45f, Color.Rgb(230, 234, 240), V(0, 1.45f, 0), new Vector3(1f, 0.35f, 1f), 12, 5);
        k.Cyl(0.5f, 0.1f, Color.Rgb(80, 86, 96), V(0, 0.05f, 0), segments: 12);
        return k.Done("fuel cell");
    }

    /// <summary>
    /// Radius 0.46 lifts the bands 1 cm off the 0.45 tank. They are white because the hue comes
    /// from the material's glow colour.
    /// </summary>
    public static Mesh FuelCellGlow() => new MeshKit().Cyl(0.46f, 0.12f, Color.White, V(0, 1.0f, 0), segments: 12).Cyl(0.46f, 0.06f, Color.White, V(0, 0.5f, 0), segments: 12).Done("fuel cell band");

    public static Mesh NeonCube() => new MeshKit().Box(new Vector3(1.16f), Color.Rgb(30, 24, 50), V(0, 0.6f, 0), top: Color.Rgb(46, 36, 72)).Done("neon cube");

    public static Mesh NeonCubeEdges()
    {
        var k = new MeshKit();
        const float h = 0.6f, t = 0.07f, s = 1.2f;
        // Four passes of three bars give the twelve edges. h is both half the edge and the cube's
        // centre height, so h + a is 0 or 1.2: with a = -0.6 and b = 0.6 the across bar lies at
        // the bottom and the along bar at the top.
        foreach (float a in new[] { -h, h })
            foreach (float b in new[] { -h, h })
            {
                k.Box(V(t, s, t), Color.White, V(a, h, b));          // uprights
                k.Box(V(s, t, t), Color.White, V(0, h + a, b));       // across
                k.Box(V(t, t, s), Color.White, V(a, h + b, 0));       // along
            }
        return k.Done("neon cube edges");
    }

    public static Mesh NeonPylon()
    {
        var k = new MeshKit();
        k.Box(V(0.6f, 0.2f, 0.6f), Color.Rgb(24, 24, 34), V(0, 0.1f, 0)).Box(V(0.4f, 2.6f, 0.4f), Color.Rgb(30, 26, 46), V(0, 1.5f, 0));
        return k.Done("neon pylon");
    }

    public static Mesh NeonPylonStrips()
    {
        var k = new MeshKit();
        // Centred at 0.21, just outside the column's corner at 0.2, each strip wraps the corner
        // and shows on both adjoining faces.
        foreach (float x in new[] { -0.21f, 0.21f })
            foreach (float z in new[] { -0.21f, 0.21f }) k.Box(V(0.05f, 2.5f, 0.05f), Color.White, V(x, 1.5f, z));
        k.Box(V(0.46f, 0.1f, 0.46f), Color.White, V(0, 2.82f, 0));
        return k.Done("neon pylon strips");
    }
}
