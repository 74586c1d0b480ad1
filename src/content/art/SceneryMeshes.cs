/*
 * Builds roadside and horizon scenery out of coloured boxes, cylinders, cones and balls. A method
 * starts a fresh MeshKit, adds parts by size, colour, centre and rotation in degrees, then has
 * Done turn them into a named Mesh, so no state is carried from one call to the next. Parts are
 * placed by their centres, with y up and the ground at zero, which is why half heights recur in
 * the positions. Methods that take a seed give the same shape for the same seed, as long as the
 * order of the random draws stays the same. A glowing mesh is modelled in the coordinates of its
 * partner (post and lamp, dome and windows, tower and trim), so both need the same placement and
 * must be changed together.
 */
using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Art;

/// <summary>
/// The scenery of the ten places as low-poly meshes standing on their origins: desert, snow, docks, jungle,
/// canyon, scrapyard, harbour, moon, lava and neon pieces. Glowing parts (lamps, lava, neon) are separate meshes
/// so they can take an emissive material.
/// </summary>
public static class SceneryMeshes
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---- desert -----------------------------------------------------------------------------------

    public static Mesh Saguaro(float height)
    {
        var k = new MeshKit();
        Color g = Color.Rgb(90, 150, 84), d = Color.Rgb(70, 124, 70);
        float r = height * 0.07f;
        // All sizes are fractions of height, so the cactus keeps its proportions at any scale. The
        // ball has the trunk's radius and sits on its top end, rounding it off.
        k.Cyl(r, height, g, V(0, height * 0.5f, 0), segments: 8).Ball(r, g, V(0, height, 0), segments: 8, rings: 4);
        // An arm is a lying cylinder plus a standing one. The lying piece spans x from -0.23 to
        // -0.01 of the height, and the standing piece starts at 0.45 of the height, on the lying
        // one's axis, so the elbow closes without a gap.
        k.Cyl(r * 0.7f, height * 0.22f, d, V(-height * 0.12f, height * 0.45f, 0), V(0, 0, 90), 6).Cyl(r * 0.7f, height * 0.3f, d, V(-height * 0.22f, height * 0.6f, 0), segments: 6);
        k.Cyl(r * 0.6f, height * 0.18f, d, V(height * 0.1f, height * 0.6f, 0), V(0, 0, 90), 6).Cyl(r * 0.6f, height * 0.22f, d, V(height * 0.18f, height * 0.72f, 0), segments: 6);
        return k.Done("saguaro");
    }

    /// <summary>A long, soft sand dune.</summary>
    public static Mesh Dune(Color sand) => new MeshKit().Ball(1f, sand, V(0, 0, 0), new Vector3(14f, 3.2f, 22f), 10, 5).Done("dune");

    /// <summary>A flat-topped mesa in layered reds, far off.</summary>
    public static Mesh Mesa(Color rock)
    {
        var k = new MeshKit();
        // The tiers rest on one another: 0 to 16, 16 to 26, then 26 to 27.2 for the dark cap.
        // Changing one tier's height means moving the centres of those above it.
        k.Cyl(18f, 16f, rock, V(0, 8f, 0), segments: 7).Cyl(14f, 10f, Color.Lerp(rock, Color.White, 0.12f), V(0, 21f, 0), segments: 7);
        k.Cyl(12f, 1.2f, Color.Lerp(rock, Color.Black, 0.15f), V(0, 26.6f, 0), segments: 7);
        return k.Done("mesa");
    }

    public static Mesh DeadTree()
    {
        var k = new MeshKit();
        var bark = Color.Rgb(120, 96, 76);
        // The branch centres are worked out from their tilt so that the lower ends land on the
        // trunk's axis. The 1.6 m branch at 40 degrees reaches back 0.8 * sin 40 = 0.51 in x,
        // which cancels its 0.5 offset. A new length or angle needs a new centre.
        k.Cyl(0.18f, 3.2f, bark, V(0, 1.6f, 0), segments: 5).Cyl(0.09f, 1.6f, bark, V(0.5f, 2.8f, 0), V(0, 0, -40), 4).Cyl(0.08f, 1.3f, bark, V(-0.45f, 2.4f, 0.1f), V(10, 0, 45), 4);
        return k.Done("dead tree");
    }

    /// <summary>A stretch of ranch fence: posts and two rails, 6 m long along z.</summary>
    public static Mesh Fence(Color wood)
    {
        var k = new MeshKit();
        // Posts stand at z = -3, -1, 1 and 3. The rails are 6.2 m long, so they run slightly past
        // the end posts, and panels set 6 m apart overlap instead of showing a slit.
        for (int i = 0; i < 4; i++) k.Box(V(0.14f, 1.3f, 0.14f), wood, V(0, 0.65f, -3f + i * 2f));
        k.Box(V(0.08f, 0.14f, 6.2f), wood, V(0, 0.95f, 0)).Box(V(0.08f, 0.14f, 6.2f), wood, V(0, 0.5f, 0));
        return k.Done("fence");
    }

    // ---- snow -------------------------------------------------------------------------------------

    public static Mesh SnowPine(float height)
    {
        var k = new MeshKit();
        k.Cyl(height * 0.05f, height * 0.3f, Palette.Bark, V(0, height * 0.15f, 0), segments: 6);
        for (int i = 0; i < 3; i++)
        {
            // The tier's foot is at 0.25, 0.47 or 0.69 of the height, and h * 0.5 lifts the cone
            // to its centre. Tiers overlap because the lowest ends at 0.67, above the foot of the
            // second. The top one ends at 0.99 of the height.
            float r = height * (0.28f - i * 0.06f), h = height * (0.42f - i * 0.06f), y = height * (0.25f + i * 0.22f) + h * 0.5f;
            k.Cone(r, h, Color.Rgb(44, 92, 70), V(0, y, 0), segments: 6);
            // The snow starts just above the middle of the green cone, where that cone has
            // narrowed to about 0.49 r. At 0.62 r the snow lies outside it, and its tip stands
            // 0.01 h higher, so the green does not show through.
            k.Cone(r * 0.62f, h * 0.5f, Color.Rgb(238, 244, 250), V(0, y + h * 0.26f, 0), segments: 6);
        }
        return k.Done("snowy pine");
    }

    /// <summary>
    /// The ball is centred on the ground, so its lower half is buried and a mound 1.2 m high
    /// remains.
    /// </summary>
    public static Mesh Snowbank() => new MeshKit().Ball(1f, Color.Rgb(240, 246, 252), V(0, 0, 0), new Vector3(3.2f, 1.2f, 5f), 9, 5).Done("snowbank");

    /// <summary>A snow-capped peak on the horizon.</summary>
    public static Mesh Peak(float height)
    {
        var k = new MeshKit();
        k.Cone(height * 0.8f, height, Color.Rgb(110, 124, 150), V(0, height * 0.5f, 0), segments: 7);
        // The cap runs from 0.58 to 1.0 of the height and shares the peak's tip. The rock's radius
        // at 0.58 is 0.8 * 0.42 = 0.336 of the height, so 0.34 keeps the snow just outside the
        // rock. Narrowing the cap would sink it into the slope.
        k.Cone(height * 0.34f, height * 0.42f, Color.Rgb(246, 250, 255), V(0, height * 0.79f, 0), segments: 7);
        return k.Done("peak");
    }

    public static Mesh Cabin()
    {
        var k = new MeshKit();
        // The roof slabs tilt in opposite directions and meet over the middle: half of 2.6 m at 30
        // degrees covers 1.13 m, a little more than the 1.1 m offset, so the ridge is closed at a
        // height of about 3.95.
        k.Box(V(5f, 2.6f, 4f), Color.Rgb(130, 82, 52), V(0, 1.3f, 0)).Box(V(5.6f, 0.3f, 2.6f), Color.Rgb(240, 246, 252), V(0, 3.3f, -1.1f), V(-30, 0, 0)).Box(V(5.6f, 0.3f, 2.6f), Color.Rgb(240, 246, 252), V(0, 3.3f, 1.1f), V(30, 0, 0));
        // The window is centred 2 cm beyond the wall face at z = 2, so its front stands clear of
        // the wall and the two surfaces do not fight for the same depth.
        k.Box(V(0.9f, 0.8f, 0.05f), Color.Rgb(255, 200, 110), V(1.2f, 1.5f, 2.02f)).Box(V(0.6f, 1.2f, 0.6f), Color.Rgb(90, 84, 84), V(-1.6f, 3.8f, 0));
        return k.Done("cabin");
    }

    // ---- docks and harbour ------------------------------------------------------------------------

    /// <summary>A stack of containers, <paramref name="high"/> tall, in random liveries.</summary>
    public static Mesh ContainerStack(int seed, int high)
    {
        var k = new MeshKit();
        // The seed decides the colours alone; the size and place of the boxes follow from the
        // loop. Adding or removing a paint changes what existing seeds pick.
        var rng = new Random(seed);
        var paints = new[] { Color.Rgb(200, 70, 50), Color.Rgb(40, 110, 170), Color.Rgb(226, 160, 40), Color.Rgb(60, 140, 90), Color.Rgb(180, 180, 186), Color.Rgb(120, 60, 120) };
        for (int y = 0; y < high; y++)
            for (int z = 0; z < 2; z++)
            {
                var c = paints[rng.Next(paints.Length)];
                // Levels are 2.6 m apart for boxes 2.55 m high, and the two in a level are 6.1 m
                // apart for 6 m of length. The narrow gaps left over make the containers read as
                // separate.
                k.Box(V(2.4f, 2.55f, 6f), c, V(0, 1.3f + y * 2.6f, -3.05f + z * 6.1f), top: Color.Lerp(c, Color.White, 0.15f));
                // A darker rib round the middle, 3 cm proud of each side wall. It is lower than
                // the container, so it does not break through the roof.
                k.Box(V(2.46f, 2.3f, 0.12f), Color.Lerp(c, Color.Black, 0.2f), V(0, 1.3f + y * 2.6f, -3.05f + z * 6.1f));
            }
        return k.Done("container stack");
    }

    /// <summary>A quay gantry crane: four legs, a beam reaching out over the water, a cab.</summary>
    public static Mesh Crane(Color paint)
    {
        var k = new MeshKit();
        foreach (float x in new[] { -5f, 5f })
            foreach (float z in new[] { -3f, 3f }) k.Box(V(0.8f, 24f, 0.8f), paint, V(x, 12f, z));
        // The beam rests on the legs at y = 24 and is centred at x = 8, so it spans -9 to 25. The
        // long overhang is on the +x side, which should therefore face the water.
        k.Box(V(34f, 1.6f, 1.2f), paint, V(8f, 24.8f, 0)).Box(V(12f, 1.2f, 7.2f), paint, V(0, 18f, 0));
        // The cab hangs just below the beam. The cable spans y 16 to 24, from the underside of the
        // beam to the spreader added next, whose top is at 16.1, so these heights depend on one
        // another.
        k.Box(V(3f, 2.4f, 3f), Color.Rgb(230, 230, 226), V(4f, 22.6f, 0)).Box(V(0.2f, 8f, 0.2f), Color.Rgb(40, 40, 44), V(16f, 20f, 0));
        k.Box(V(2.4f, 0.6f, 6f), Color.Rgb(40, 40, 44), V(16f, 15.8f, 0));
        return k.Done("gantry crane");
    }

    /// <summary>A lamp post, 7 m, its arm towards +x; the lamp itself is <see cref="LampHead"/>.</summary>
    public static Mesh LampPost(Color paint)
    {
        var k = new MeshKit();
        // The dark housing at the arm's end has its underside at y = 6.8. LampHead spans 6.75 to
        // 6.81 at the same x, so it sits slightly inside the housing and shows below it. Move both
        // together.
        k.Cyl(0.12f, 7f, paint, V(0, 3.5f, 0), segments: 6).Box(V(1.4f, 0.12f, 0.12f), paint, V(0.6f, 7f, 0)).Box(V(0.6f, 0.2f, 0.4f), Color.Rgb(40, 40, 44), V(1.2f, 6.9f, 0));
        return k.Done("lamp post");
    }

    /// <summary>The glowing lens under a lamp post's arm.</summary>
    public static Mesh LampHead() => new MeshKit().Box(V(0.5f, 0.06f, 0.34f), Color.White, V(1.2f, 6.78f, 0)).Done("lamp head");

    public static Mesh Bollard() => new MeshKit().Cyl(0.25f, 0.6f, Color.Rgb(40, 44, 50), V(0, 0.3f, 0), segments: 8).Cyl(0.32f, 0.12f, Color.Rgb(40, 44, 50), V(0, 0.62f, 0), segments: 8).Done("bollard");

    public static Mesh Warehouse(Color wall, Color roof)
    {
        var k = new MeshKit();
        // The roof halves are tilted 14 degrees up towards the middle and cross slightly at the
        // ridge, near y = 10.1. Their outer edges pass the walls at x = 8.37 and come down to
        // about 7.9, just under the wall tops.
        k.Box(V(16f, 8f, 30f), wall, V(0, 4f, 0)).Box(V(9f, 0.4f, 31f), roof, V(-4f, 9f, 0), V(0, 0, 14)).Box(V(9f, 0.4f, 31f), roof, V(4f, 9f, 0), V(0, 0, -14));
        // Four doors along the +x wall alone, at z = -10.5, -3.5, 3.5 and 10.5. They are centred 2
        // cm outside the wall so that they remain visible.
        for (int i = 0; i < 4; i++) k.Box(V(0.1f, 4.5f, 5f), Color.Lerp(wall, Color.Black, 0.3f), V(8.02f, 2.3f, -10.5f + i * 7f));
        return k.Done("warehouse");
    }

    /// <summary>A fishing boat, bow towards +z.</summary>
    public static Mesh Boat(Color hull)
    {
        var k = new MeshKit();
        // The hull reaches from y = -0.2 to 1.4, so a boat placed at water level sits a little in
        // the water. The bow wedge is added at the hull's bottom height and with its width, so the
        // sides run on.
        k.Box(V(3.2f, 1.6f, 9f), hull, V(0, 0.6f, 0), top: Color.Rgb(170, 140, 100)).Add(MeshFactory.Wedge(3.2f, 1.6f, 3f, hull), V(0, -0.2f, 5.9f), V(0, 0, 0), Vector3.One);
        // The wheelhouse stands on the deck at 1.4. The dark band is 5 cm larger on each side and
        // encloses it like a strip of glazing, which saves modelling separate windows.
        k.Box(V(2.2f, 2f, 3f), Color.Rgb(238, 238, 232), V(0, 2.4f, -1.5f)).Box(V(2.3f, 0.5f, 3.1f), Color.Rgb(50, 70, 90), V(0, 2.8f, -1.5f));
        k.Cyl(0.1f, 6f, Color.Rgb(230, 230, 226), V(0, 4.4f, 1.5f), segments: 5);
        return k.Done("boat");
    }

    public static Mesh Lighthouse()
    {
        var k = new MeshKit();
        // Five 4 m drums stack to y = 20, with radii falling from 2.2 to 1.2. Even drums are white
        // and odd ones red, so the tower begins and ends in white.
        for (int i = 0; i < 5; i++) k.Add(MeshFactory.Cylinder(2.2f - i * 0.25f, 4f, i % 2 == 0 ? Color.White : Color.Rgb(210, 50, 40), 10), V(0, 2f + i * 4f, 0), default, Vector3.One);
        // The gallery ends at 20.4 and the roof cone begins at 22.4. The space between them is
        // left for LighthouseLamp.
        k.Cyl(1.6f, 0.4f, Color.Rgb(40, 40, 44), V(0, 20.2f, 0)).Cone(1.4f, 1.6f, Color.Rgb(210, 50, 40), V(0, 23.2f, 0));
        return k.Done("lighthouse");
    }

    /// <summary>
    /// Spans y 20.4 to 22.2, standing on the gallery of Lighthouse and below its roof. It must be
    /// placed exactly where the tower is.
    /// </summary>
    public static Mesh LighthouseLamp() => new MeshKit().Cyl(1.1f, 1.8f, Color.White, V(0, 21.3f, 0), segments: 8).Done("lighthouse lamp");

    /// <summary>A dark, still puddle, 4 m across.</summary>
    public static Mesh Puddle() => new MeshKit().Cyl(2f, 0.02f, Color.Rgb(60, 74, 88), V(0, 0.03f, 0), segments: 10).Done("puddle");

    // ---- jungle -----------------------------------------------------------------------------------

    public static Mesh Palm(float height, int seed)
    {
        var k = new MeshKit();
        var rng = new Random(seed);
        // Total lean in degrees, from 6 up to 16. This is the first draw from the seed, and the
        // frond angles follow, so an extra draw in between would reshape existing palms.
        float lean = 6f + (float)rng.NextDouble() * 10f;
        // The trunk in segments leaning further as it rises.
        Vector3 p = Vector3.Zero;
        for (int i = 0; i < 5; i++)
        {
            // Tilt grows by a fifth of the lean per segment: a lean of 10 gives 2, 4, 6, 8 and 10
            // degrees, which bends the trunk into a curve.
            float tilt = lean * (i + 1) / 5f;
            var dir = Vector3.Transform(Vector3.UnitY, Mathx.Euler(0, 0, -tilt));
            float seg = height / 5f;
            // p is the top of the trunk so far. The cylinder is centred half a segment beyond it
            // and turned by the same angle as dir, so segments join end to end. After the loop p
            // is the crown, where the fronds attach.
            k.Cyl(height * 0.035f * (1.15f - i * 0.08f), seg, i % 2 == 0 ? Color.Rgb(140, 108, 74) : Color.Rgb(122, 94, 64), p + dir * seg * 0.5f, V(0, 0, -tilt), 6);
            p += dir * seg;
        }
        for (int f = 0; f < 7; f++)
        {
            // Fronds are 51.4 degrees apart and the random extra stays below 20, so neighbours
            // cannot swap places or coincide.
            float yaw = f * 360f / 7f + (float)rng.NextDouble() * 20f;
            var frond = Mathx.Euler(35f, yaw, 0f);
            // The same pitch and yaw turn both the box and its offset, so the frond points away
            // from the crown while drooping. Its centre is 0.19 of the height out and its half
            // length 0.21, so the inner end passes through the crown.
            k.Box(V(0.9f, 0.06f, height * 0.42f), f % 2 == 0 ? Color.Rgb(70, 150, 60) : Color.Rgb(54, 126, 52), p + Vector3.Transform(V(0, 0, height * 0.19f), frond) - V(0, 0.3f, 0), V(35f, yaw, 0));
        }
        k.Ball(height * 0.05f, Color.Rgb(110, 84, 50), p - V(0, 0.2f, 0), segments: 6, rings: 4);
        return k.Done("palm");
    }

    /// <summary>A hut on stilts under a thatched cone.</summary>
    public static Mesh Hut()
    {
        var k = new MeshKit();
        var wood = Color.Rgb(140, 100, 64);
        foreach (float x in new[] { -1.6f, 1.6f })
            foreach (float z in new[] { -1.6f, 1.6f }) k.Box(V(0.2f, 1.4f, 0.2f), wood, V(x, 0.7f, z));
        // The floor lies on the stilts at 1.4 and the walls stand on it at 1.6, reaching 3.6,
        // where the thatch begins. A new stilt height shifts all of these.
        k.Box(V(3.8f, 0.2f, 3.8f), wood, V(0, 1.5f, 0)).Box(V(3.2f, 2f, 3.2f), Color.Rgb(190, 150, 100), V(0, 2.6f, 0));
        k.Cone(3.2f, 2.6f, Color.Rgb(206, 176, 100), V(0, 4.9f, 0), segments: 8).Box(V(0.9f, 1.4f, 0.05f), Color.Rgb(60, 40, 30), V(0, 2.3f, 1.62f));
        return k.Done("hut");
    }

    public static Mesh Bush(Color leaves)
    {
        var k = new MeshKit();
        // The three balls dip about 0.2 m below the origin, so the bush still meets ground that
        // falls away slightly.
        k.Ball(1.1f, leaves, V(0, 0.7f, 0), new Vector3(1.2f, 0.8f, 1f), 7, 4).Ball(0.8f, Color.Lerp(leaves, Color.White, 0.1f), V(0.8f, 0.6f, 0.3f), null, 6, 4).Ball(0.7f, Color.Lerp(leaves, Color.Black, 0.15f), V(-0.7f, 0.5f, -0.2f), null, 6, 4);
        return k.Done("bush");
    }

    // ---- canyon -----------------------------------------------------------------------------------

    /// <summary>A slab of cliff, 40 m long along z, layered in bands.</summary>
    public static Mesh Cliff(Color rock, int seed)
    {
        var k = new MeshKit();
        var rng = new Random(seed);
        float h = 22f + (float)rng.NextDouble() * 14f;
        for (int band = 0; band < 5; band++)
        {
            // Each band is a fifth of the height: with h = 30, bands start at 0, 6, 12, 18 and 24.
            // The boxes are 5 cm taller than that, so no slit opens between them.
            float y = band * h / 5f, step = (float)rng.NextDouble() * 2f;
            var c = Color.Lerp(rock, band % 2 == 0 ? Color.White : Color.Black, 0.08f + 0.04f * band);
            // Higher bands are narrower and shifted towards +x, so the -x face climbs in steps
            // while the +x face stays nearly upright. At most 7.6 m comes off the 12 m, which
            // leaves the width positive. The draws for length, z and yaw run in argument order, so
            // reordering them changes the seeded cliffs.
            k.Box(V(12f - band * 1.4f - step, h / 5f + 0.05f, 40f + (float)rng.NextDouble() * 4f), c, V(band * 0.8f, y + h / 10f, (float)rng.NextDouble() * 2f), V(0, (float)rng.NextDouble() * 6f - 3f, 0));
        }
        return k.Done("cliff");
    }

    /// <summary>A natural rock arch spanning 16 m across x.</summary>
    public static Mesh Arch(Color rock)
    {
        var k = new MeshKit();
        k.Box(V(4f, 14f, 5f), rock, V(-8f, 7f, 0)).Box(V(4.5f, 14f, 5.5f), Color.Lerp(rock, Color.Black, 0.08f), V(8f, 7f, 0));
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.PI * i / 6f;
            // The stones follow half an ellipse from the top of one pillar to the other: i = 0 is
            // at (-8, 14), i = 3 at (0, 19) and i = 6 at (8, 14). Rotation goes from 90 through 0
            // to -90 degrees, turning each stone with the curve.
            k.Box(V(4.6f, 3.4f, 5f), Color.Lerp(rock, Color.White, 0.06f * (i % 2)), V(-8f * MathF.Cos(a), 14f + 5f * MathF.Sin(a), 0), V(0, 0, (a - MathF.PI / 2f) * Mathx.Rad2Deg * -1f));
        }
        return k.Done("arch");
    }

    /// <summary>A tall rock spire.</summary>
    public static Mesh Spire(Color rock) =>
        new MeshKit().Cyl(3f, 10f, rock, V(0, 5f, 0), segments: 6).Cyl(2.2f, 8f, Color.Lerp(rock, Color.White, 0.1f), V(0.4f, 14f, 0), segments: 6).Cone(2f, 4f, rock, V(0.4f, 20f, 0), segments: 6).Done("spire");

    // ---- scrapyard --------------------------------------------------------------------------------

    /// <summary>A heap of scrapped car bodies.</summary>
    public static Mesh ScrapHeap(int seed)
    {
        var k = new MeshKit();
        var rng = new Random(seed);
        var shades = new[] { Color.Rgb(150, 84, 52), Color.Rgb(110, 116, 120), Color.Rgb(170, 60, 50), Color.Rgb(70, 100, 150), Color.Rgb(190, 170, 80) };
        for (int i = 0; i < 9; i++)
        {
            // Four bodies lie at the bottom, three above and two on top. The steps of 1.2 equal a
            // body's height.
            float y = i < 4 ? 0.6f : i < 7 ? 1.8f : 3f;
            // Yaw needs just half a turn, since a plain box looks the same after 180 degrees. Tilt
            // stays within 15 degrees either way, so the layers still read as a heap.
            k.Box(V(1.8f, 1.2f, 4f), shades[rng.Next(shades.Length)], V((float)rng.NextDouble() * 6f - 3f, y, (float)rng.NextDouble() * 6f - 3f),
                V((float)rng.NextDouble() * 30f - 15f, (float)rng.NextDouble() * 180f, (float)rng.NextDouble() * 30f - 15f));
        }
        return k.Done("scrap heap");
    }

    public static Mesh TyrePile()
    {
        var k = new MeshKit();
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3 - i; j++)
                k.Cyl(0.45f, 0.26f, Color.Rgb(30, 30, 34), V(-0.5f * (2 - i) + j * 1f, 0.45f + i * 0.82f, 0), V(90, 0, 0), 10);
        return k.Done("tyre pile");
    }

    /// <summary>A scrap crane: a tracked base, a jib and a magnet on its cable.</summary>
    public static Mesh MagnetCrane()
    {
        var k = new MeshKit();
        var yellow = Color.Rgb(236, 186, 40);
        k.Box(V(4f, 1f, 5f), Color.Rgb(40, 40, 44), V(0, 0.5f, 0)).Box(V(3.4f, 2.4f, 3.6f), yellow, V(0, 2.2f, 0)).Box(V(1.6f, 1.4f, 1.4f), Color.Rgb(60, 80, 100), V(0.7f, 4f, 1f));
        // The jib rises towards +z and its tip comes out near y = 12.2, z = 12.8. The cable hangs
        // from there down to 6.3, inside the magnet's top, so a new jib angle means moving cable
        // and magnet too.
        k.Box(V(0.7f, 0.7f, 16f), yellow, V(0, 8f, 6f), V(-32, 0, 0)).Box(V(0.08f, 6f, 0.08f), Color.Rgb(30, 30, 30), V(0, 9.3f, 13f));
        k.Cyl(1.2f, 0.5f, Color.Rgb(60, 60, 66), V(0, 6.1f, 13f), segments: 10);
        return k.Done("magnet crane");
    }

    /// <summary>A chain-link fence panel with posts, 8 m along z.</summary>
    public static Mesh ChainFence()
    {
        var k = new MeshKit();
        var steel = Color.Rgb(150, 156, 160);
        // Posts stand at both ends and in the middle, so the end posts of panels set 8 m apart
        // coincide.
        foreach (float z in new[] { -4f, 0f, 4f }) k.Box(V(0.1f, 2.6f, 0.1f), steel, V(0, 1.3f, z));
        k.Box(V(0.03f, 2.2f, 8f), Color.Rgb(120, 128, 130), V(0, 1.3f, 0)).Box(V(0.08f, 0.08f, 8f), steel, V(0, 2.5f, 0));
        return k.Done("chain fence");
    }

    // ---- moon -------------------------------------------------------------------------------------

    /// <summary>A crater: a raised ring of regolith around a dark floor.</summary>
    public static Mesh Crater(Color regolith, float radius)
    {
        var k = new MeshKit();
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * i / 12f;
            // Twelve blocks are 30 degrees apart, about 0.52 of the radius along the ring. At 0.6
            // long they overlap and close the rim. The yaw lays the long side along the circle
            // instead of towards the centre.
            k.Box(V(radius * 0.6f, radius * 0.2f, radius * 0.35f), Color.Lerp(regolith, Color.White, 0.08f * (i % 2)), V(MathF.Cos(a) * radius, radius * 0.06f, MathF.Sin(a) * radius), V(0, -a * Mathx.Rad2Deg + 90f, 0));
        }
        k.Cyl(radius * 0.95f, 0.04f, Color.Lerp(regolith, Color.Black, 0.35f), V(0, 0.03f, 0), segments: 12);
        return k.Done("crater");
    }

    public static Mesh Dome(float radius)
    {
        var k = new MeshKit();
        // The ball is centred at ground level, so its upper half forms the dome. The slightly
        // wider skirt hides the line where it meets the ground.
        k.Ball(radius, Color.Rgb(226, 230, 238), V(0, 0, 0), null, 12, 8).Cyl(radius * 1.02f, 0.6f, Color.Rgb(120, 126, 140), V(0, 0.3f, 0), segments: 12);
        k.Box(V(radius * 0.5f, radius * 0.45f, radius * 0.8f), Color.Rgb(200, 204, 212), V(0, radius * 0.22f, radius * 0.95f));
        return k.Done("dome");
    }

    /// <summary>The lit windows of a dome (emissive).</summary>
    public static Mesh DomeWindows(float radius)
    {
        var k = new MeshKit();
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8f;
            // At 0.35 of the radius up, the dome's own radius is about 0.937 of the full one, so
            // 0.93 puts the panes at its skin. Call this with the radius given to Dome, or they
            // float or sink.
            k.Box(V(radius * 0.3f, radius * 0.12f, 0.1f), Color.White, V(MathF.Cos(a) * radius * 0.93f, radius * 0.35f, MathF.Sin(a) * radius * 0.93f), V(0, -a * Mathx.Rad2Deg + 90f, 0));
        }
        return k.Done("dome windows");
    }

    /// <summary>A dish antenna on a lattice mast.</summary>
    public static Mesh Antenna()
    {
        var k = new MeshKit();
        var steel = Color.Rgb(200, 204, 210);
        k.Cyl(0.25f, 9f, steel, V(0, 4.5f, 0), segments: 6).Box(V(2f, 0.3f, 2f), Color.Rgb(100, 104, 112), V(0, 0.15f, 0));
        // The ball is flattened to 0.3 along z to make the dish, which faces +z. The thin rod runs
        // from inside it to beyond its front.
        k.Ball(3f, Color.Rgb(236, 238, 242), V(0, 10f, 0.6f), new Vector3(1f, 1f, 0.3f), 12, 6).Cyl(0.08f, 2.5f, steel, V(0, 10f, 1.8f), V(90, 0, 0), 5);
        return k.Done("antenna");
    }

    /// <summary>A lander: a squat body on four splayed legs.</summary>
    public static Mesh Lander()
    {
        var k = new MeshKit();
        k.Box(V(3f, 2f, 3f), Color.Rgb(230, 190, 70), V(0, 2.4f, 0)).Cyl(1.2f, 1.4f, Color.Rgb(210, 214, 222), V(0, 4f, 0), segments: 8);
        foreach (float a in new[] { 45f, 135f, 225f, 315f })
        {
            // d points outwards at the leg's angle. The 30 degree tilt puts the leg's foot about
            // 0.65 m further out than its centre at 2, which is why the pad sits at 2.6.
            var d = Vector3.Transform(Vector3.UnitX, Mathx.Euler(0, a, 0));
            k.Box(V(0.15f, 2.6f, 0.15f), Color.Rgb(160, 164, 172), d * 2f + V(0, 1.2f, 0), V(0, a, 30)).Cyl(0.4f, 0.1f, Color.Rgb(160, 164, 172), d * 2.6f + V(0, 0.05f, 0));
        }
        return k.Done("lander");
    }

    /// <summary>The earth hanging in the black sky: blue oceans, green and white.</summary>
    public static Mesh Planet()
    {
        var k = new MeshKit();
        // A ball of radius 1 about the origin, not standing on it, so the size comes from the
        // caller's scaling. Land and cloud are smaller balls breaking the surface on the -z side,
        // which is the side to turn to the viewer.
        k.Ball(1f, Color.Rgb(60, 120, 210), V(0, 0, 0), null, 16, 10).Ball(0.4f, Color.Rgb(90, 160, 90), V(0.5f, 0.3f, -0.7f), null, 8, 5).Ball(0.35f, Color.Rgb(240, 244, 250), V(-0.2f, 0.8f, -0.55f), new Vector3(1.4f, 0.5f, 1f), 8, 5);
        return k.Done("planet");
    }

    // ---- lava -------------------------------------------------------------------------------------

    /// <summary>A pool of glowing lava (emissive), 6 m across, with a crust.</summary>
    public static Mesh LavaPool(int seed)
    {
        var k = new MeshKit();
        var rng = new Random(seed);
        // The ball is pressed to a sheet reaching 8 cm above the ground. Its x width stays 6 m,
        // while the seed sets the z width between 4.2 and 7.2 m.
        k.Ball(3f, Color.Rgb(255, 120, 30), V(0, 0.02f, 0), new Vector3(1f, 0.02f, 0.7f + (float)rng.NextDouble() * 0.5f), 10, 3);
        return k.Done("lava pool");
    }

    /// <summary>A black basalt column cluster.</summary>
    public static Mesh Basalt(int seed)
    {
        var k = new MeshKit();
        var rng = new Random(seed);
        for (int i = 0; i < 5; i++)
        {
            float h = 2f + (float)rng.NextDouble() * 5f;
            // Centres are drawn within 1.5 m of the origin in x and z, so columns 1.6 m across
            // tend to merge into a cluster. Half the random height as y keeps their feet on the
            // ground.
            k.Cyl(0.8f, h, Color.Lerp(Color.Rgb(46, 40, 42), Color.Rgb(70, 60, 60), (float)rng.NextDouble()), V((float)rng.NextDouble() * 3f - 1.5f, h * 0.5f, (float)rng.NextDouble() * 3f - 1.5f), segments: 6);
        }
        return k.Done("basalt");
    }

    /// <summary>A volcano on the horizon; its glowing crater is <see cref="VolcanoGlow"/>.</summary>
    public static Mesh Volcano() =>
        new MeshKit().Add(MeshFactory.Cylinder(1f, 1f, Color.Rgb(60, 44, 44), 9), V(0, 0, 0), default, Vector3.One).Cone(110f, 70f, Color.Rgb(58, 42, 42), V(0, 35f, 0), segments: 9).Done("volcano");

    /// <summary>
    /// At this height the cone of Volcano has a radius of about 16 to 18 m at the disc's middle and
    /// lower edge. The 18 m disc therefore shows as a ring around the slope.
    /// </summary>
    public static Mesh VolcanoGlow() => new MeshKit().Cyl(18f, 3f, Color.White, V(0, 60f, 0), segments: 9).Done("volcano glow");

    // ---- neon -------------------------------------------------------------------------------------

    /// <summary>A tower of dark blocks; its glowing trim is <see cref="NeonTowerTrim"/>.</summary>
    public static Mesh NeonTower(float height) =>
        new MeshKit().Box(V(4f, height, 4f), Color.Rgb(22, 18, 40), V(0, height * 0.5f, 0), top: Color.Rgb(40, 30, 70)).Done("neon tower");

    public static Mesh NeonTowerTrim(float height)
    {
        var k = new MeshKit();
        foreach (float x in new[] { -2.02f, 2.02f })
            foreach (float z in new[] { -2.02f, 2.02f }) k.Box(V(0.12f, height, 0.12f), Color.White, V(x, height * 0.5f, z));
        // Bands are at y = 4, 10, 16 and so on, strictly below the top. A height of 20 gets three,
        // and a height of 4 or less gets none.
        for (float y = 4f; y < height; y += 6f) k.Box(V(4.1f, 0.15f, 4.1f), Color.White, V(0, y, 0));
        return k.Done("neon tower trim");
    }

    /// <summary>A wireframe pyramid of glowing bars.</summary>
    public static Mesh NeonPyramid(float size)
    {
        var k = new MeshKit();
        var apex = V(0, size * 0.8f, 0);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var c = V(x * size * 0.5f, 0.1f, z * size * 0.5f);
            var mid = (c + apex) * 0.5f;
            var d = apex - c;
            float len = d.Length();
            var yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
            // A bar's length lies along z, so yaw turns it to the apex's bearing and a negative
            // pitch lifts its far end. With size 10, the corner (-5, 0.1, -5) gives d = (5, 7.9,
            // 5), a length of 10.6, a yaw of 45 and a pitch of -48 degrees.
            var pitch = -MathF.Asin(d.Y / len) * Mathx.Rad2Deg;
            k.Box(V(0.2f, 0.2f, len), Color.White, mid, V(pitch, yaw, 0));
        }
        k.Box(V(size, 0.2f, 0.2f), Color.White, V(0, 0.1f, -size * 0.5f)).Box(V(size, 0.2f, 0.2f), Color.White, V(0, 0.1f, size * 0.5f));
        k.Box(V(0.2f, 0.2f, size), Color.White, V(-size * 0.5f, 0.1f, 0)).Box(V(0.2f, 0.2f, size), Color.White, V(size * 0.5f, 0.1f, 0));
        return k.Done("neon pyramid");
    }

    /// <summary>A setting sun of stripes standing on the horizon.</summary>
    public static Mesh StripedSun(float radius)
    {
        var k = new MeshKit();
        for (int i = 0; i < 9; i++)
        {
            // Centres of nine equal slices from bottom to top: -0.89 of the radius for i = 0,
            // about 0 for i = 4 and 0.89 for i = 8.
            float y = radius * (i / 9f * 2f - 1f + 0.11f);
            // The width of the disc at this height by Pythagoras, so the stripes together outline
            // a circle. Stripes narrower than 1 are dropped, which affects very small suns.
            float w = 2f * MathF.Sqrt(MathF.Max(0f, radius * radius - y * y));
            if (w < 1f) continue;
            // A slice is two ninths of the radius. The lower four fill 55 percent of theirs and
            // the rest 90, so the dark gaps are wide near the horizon and thin above.
            float h = radius * 2f / 9f * (i < 4 ? 0.55f : 0.9f);
            k.Box(V(w, h, 0.5f), Color.Lerp(Color.Rgb(255, 60, 140), Color.Rgb(255, 210, 80), i / 8f), V(0, y + radius, 0));
        }
        return k.Done("striped sun");
    }
}
