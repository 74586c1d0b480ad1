/*
 * Dresses a course with drawn scenery, chosen by the theme and parented under a single "Scenery"
 * object. Build makes a Placer, which holds the root, the z range and a random generator seeded
 * from the theme number, then runs the method of the theme's style, then adds the lamps and the
 * grandstand. The style methods pair meshes with materials and leave the positions to the Placer,
 * or give exact ones through At. Scatter and Backdrop draw from the shared generator, so the order
 * of those calls decides the layout: a call added, removed or moved shifts whatever is scattered
 * after it. Pieces that glow, light or smoke hang as children on an object that has already been
 * placed.
 */
using System.Numerics;
using Wreckfield.Content.Living;
using Wreckfield.Content.Art;
using Wreckfield.Content.Templates;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// Lines a course with its theme's place: what stands beside the track, what rises on the horizon, the water of
/// the ports, the lamps of the night courses (each a point light), and the grandstand by the ramp that every
/// course has. Scenery is drawn only; nothing here collides.
/// </summary>
public static class SceneryBuilder
{
    /// <summary>
    /// Offsets are measured from the centre line at x = 0, so Edge + 4f means four metres outside
    /// the track. The far limits handed to Scatter and Backdrop are mostly plain distances from the
    /// centre line, not from the edge.
    /// </summary>
    const float Edge = CourseBuilder.TrackHalfWidth;

    /// <summary>Builds the scenery of a theme for a course ending at <paramref name="finishZ"/>.</summary>
    public static void Build(ThemeDescription theme, float finishZ)
    {
        var root = new GameObject("Scenery").Transform;
        // The seed depends on the theme number alone (theme 3 gives 324), so a theme repeats the
        // same draws on each build. The range starts 60 m behind the spawn and ends 140 m past the
        // finish: with the default 70 m run-up and a finish at z = 260 it runs from -130 to 400.
        var s = new Placer(root, new Random(theme.Number * 101 + 21), theme.SpawnZ - 60f, finishZ + 140f)
        {
            // The roads the background cars drive on stay free.
            KeepsClear = (x, z) => SceneLife.KeepsClear(theme, x, z),
        };
        // There is no default case: a style without a line here gets no scenery of its own, just
        // the lamps and the grandstand below.
        switch (theme.Scenery)
        {
            case SceneryStyle.Desert: Desert(s, theme); break;
            case SceneryStyle.SnowPass: SnowPass(s); break;
            case SceneryStyle.Docks: Docks(s); break;
            case SceneryStyle.Jungle: Jungle(s); break;
            case SceneryStyle.Canyon: Canyon(s); break;
            case SceneryStyle.Scrapyard: Scrapyard(s); break;
            case SceneryStyle.Harbour: Harbour(s); break;
            case SceneryStyle.MoonBase: MoonBase(s, theme); break;
            case SceneryStyle.LavaFields: LavaFields(s); break;
            case SceneryStyle.NeonGrid: NeonGrid(s); break;
        }
        // Lamps places its posts through At and Grandstand goes straight to the root; neither
        // draws a random number, so changing them leaves the scattered pieces where they are.
        Lamps(s, theme, finishZ);
        Grandstand(root, theme);
    }

    // ---- the places -------------------------------------------------------------------------------

    static void Desert(Placer s, ThemeDescription theme)
    {
        var plant = Mat("desert plants");
        s.Scatter("Saguaro", [SceneryMeshes.Saguaro(6f), SceneryMeshes.Saguaro(4.5f)], plant, 44, Edge + 4f, 90f, 0.7f, 1.4f);
        s.Scatter("Dead Tree", [SceneryMeshes.DeadTree()], plant, 10, Edge + 8f, 70f, 0.8f, 1.3f);
        s.Scatter("Dune", [SceneryMeshes.Dune(Color.Lerp(theme.Ground, Color.White, 0.06f))], Mat("dunes"), 26, Edge + 30f, 160f, 0.8f, 1.8f, shadows: false);
        s.Scatter("Rock", [Props.Rock(1, 1.5f, Color.Rgb(196, 150, 104)), Props.Rock(2, 1.5f, Color.Rgb(180, 132, 92))], Mat("rock"), 30, Edge + 2f, 60f, 0.6f, 2f);
        s.Row("Fence", SceneryMeshes.Fence(Color.Rgb(150, 112, 76)), Mat("fence"), Edge + 1.5f, 6.2f);
        s.Backdrop("Mesa", SceneryMeshes.Mesa(Color.Rgb(192, 112, 72)), Mat("mesa"), 10, 260f, 520f, 0.8f, 1.6f);
    }

    static void SnowPass(Placer s)
    {
        s.Scatter("Snowy Pine", [SceneryMeshes.SnowPine(9f), SceneryMeshes.SnowPine(6.5f)], Mat("pines"), 150, Edge + 4f, 100f, 0.7f, 1.5f);
        s.Scatter("Snowbank", [SceneryMeshes.Snowbank()], Mat("snowbank", smooth: 0.3f), 40, Edge + 0.5f, 40f, 0.7f, 1.6f, shadows: false);
        s.Scatter("Ice Rock", [Props.Rock(4, 1.6f, Color.Rgb(170, 196, 220)), Props.Rock(5, 1.6f, Color.Rgb(150, 170, 196))], Mat("ice rock", smooth: 0.6f), 24, Edge + 2f, 60f, 0.6f, 2f);
        // Equal scale limits pin the size at 1, though a number is still drawn for it.
        s.Scatter("Cabin", [SceneryMeshes.Cabin()], Mat("cabin"), 5, Edge + 14f, 50f, 1f, 1f);
        s.Backdrop("Peak", SceneryMeshes.Peak(90f), Mat("peaks"), 16, 220f, 480f, 0.7f, 1.5f);
    }

    static void Docks(Placer s)
    {
        Water(s, Color.Rgb(18, 30, 52), right: true);
        var steel = Mat("containers", smooth: 0.3f);
        // Containers keep to the negative side, opposite the water, and the yaw step of 90 leaves
        // them square to the track at 0, 90, 180 or 270 degrees.
        s.Scatter("Container Stack", [SceneryMeshes.ContainerStack(1, 2), SceneryMeshes.ContainerStack(2, 3), SceneryMeshes.ContainerStack(3, 1)], steel, 40, Edge + 4f, 70f, 1f, 1f, side: -1, yawStep: 90f);
        s.Row("Bollard", SceneryMeshes.Bollard(), Mat("bollards"), Edge + 3f, 9f, side: 1);
        s.Every("Gantry Crane", SceneryMeshes.Crane(Color.Rgb(220, 80, 40)), Mat("cranes", smooth: 0.3f), Edge + 10f, 90f, side: 1, yaw: 90f);
        s.Backdrop("Warehouse", SceneryMeshes.Warehouse(Color.Rgb(70, 78, 96), Color.Rgb(50, 54, 66)), Mat("warehouses"), 10, 90f, 200f, 1f, 1.4f, side: -1);
    }

    static void Jungle(Placer s)
    {
        var leaves = Mat("jungle");
        s.Scatter("Palm", [SceneryMeshes.Palm(10f, 1), SceneryMeshes.Palm(8f, 2), SceneryMeshes.Palm(12f, 3)], leaves, 110, Edge + 3f, 80f, 0.8f, 1.3f);
        s.Scatter("Tree", [Props.RoundTree(9f)], leaves, 50, Edge + 20f, 110f, 0.9f, 1.8f);
        s.Scatter("Bush", [SceneryMeshes.Bush(Color.Rgb(60, 130, 56)), SceneryMeshes.Bush(Color.Rgb(84, 150, 60))], leaves, 70, Edge + 0.5f, 40f, 0.7f, 1.6f, shadows: false);
        s.Scatter("Hut", [SceneryMeshes.Hut()], Mat("huts"), 12, Edge + 8f, 40f, 1f, 1.3f);
        // The bush mesh doubles as a hill here: a scale of 18 to 30 makes it landscape, so changes
        // to the bush's shape show on the horizon too.
        s.Backdrop("Jungle Hill", SceneryMeshes.Bush(Color.Rgb(40, 96, 50)), leaves, 24, 180f, 420f, 18f, 30f);
    }

    static void Canyon(Placer s)
    {
        var rock = Color.Rgb(176, 88, 56);
        var cliff = Mat("cliffs");
        // Cliff walls close on both sides the whole way, the course running down the canyon floor between them.
        // Every wall is its own shape, so each would be a draw of its own: four in a row make one mesh instead.
        var left = new MeshBuilder();
        var right = new MeshBuilder();
        // The z of the first wall in the current chunk. Walls are stored relative to it, and the
        // finished mesh is placed at it.
        float chunkZ = s.From;
        int inChunk = 0;
        for (float z = s.From; z < s.To; z += 40f)
        {
            // Within a full chunk this shift is 0, 40, 80 and then 120 m.
            var along = Matrix4x4.CreateTranslation(0f, 0f, z - chunkZ);
            // The half turn comes first and the shift second, since System.Numerics applies the
            // left matrix first. The other way round, the turn would also swing the shift, and the
            // walls would run backwards from the chunk's start.
            left.AddMesh(SceneryMeshes.Cliff(rock, (int)z), Matrix4x4.CreateFromQuaternion(Mathx.Euler(0f, 180f, 0f)) * along);
            // The 7 added to z gives this side a different shape number from the wall facing it.
            right.AddMesh(SceneryMeshes.Cliff(Color.Lerp(rock, Color.Rgb(150, 70, 44), 0.5f), (int)z + 7), along);
            // A chunk is closed when it holds four walls or when no further wall fits before the
            // end. Without the second test a short last chunk would never be placed: a range from
            // -130 to 400 takes 14 walls, which go out as 4, 4, 4 and 2.
            if (++inChunk < 4 && z + 40f < s.To) continue;
            s.At("Cliff", left.ToMesh("cliff"), cliff, new Vector3(-Edge - 26f, 0f, chunkZ), 0f, 1f);
            s.At("Cliff", right.ToMesh("cliff"), cliff, new Vector3(Edge + 26f, 0f, chunkZ), 0f, 1f);
            // Both builders are reused, so they must be emptied here, or each later mesh would
            // repeat the walls of the chunks before it.
            left.Clear();
            right.Clear();
            // The loop adds 40 to z next, so this is where the following wall will stand.
            chunkZ = z + 40f;
            inChunk = 0;
        }
        // With alternate set, the side argument is ignored; arches begin on the negative side and
        // change over every 140 m.
        s.Every("Rock Arch", SceneryMeshes.Arch(Color.Lerp(rock, Color.White, 0.05f)), cliff, Edge + 14f, 140f, side: 0, yaw: 0f, alternate: true);
        s.Scatter("Boulder", [Props.Rock(8, 2.4f, Color.Rgb(168, 92, 62)), Props.Rock(9, 2.4f, Color.Rgb(150, 80, 54))], Mat("boulders"), 40, Edge + 1f, 12f, 0.8f, 2.2f);
        s.Backdrop("Spire", SceneryMeshes.Spire(Color.Rgb(190, 100, 64)), cliff, 14, 120f, 260f, 1f, 2f);
    }

    static void Scrapyard(Placer s)
    {
        var scrap = Mat("scrap", smooth: 0.3f);
        s.Scatter("Scrap Heap", [SceneryMeshes.ScrapHeap(1), SceneryMeshes.ScrapHeap(2), SceneryMeshes.ScrapHeap(3)], scrap, 60, Edge + 4f, 70f, 0.9f, 1.5f);
        s.Scatter("Tyre Pile", [SceneryMeshes.TyrePile()], Mat("tyres", smooth: 0.1f), 30, Edge + 2f, 30f, 0.9f, 1.3f);
        s.Row("Chain Fence", SceneryMeshes.ChainFence(), Mat("fence", smooth: 0.4f), Edge + 2f, 8f);
        s.Every("Magnet Crane", SceneryMeshes.MagnetCrane(), Mat("crane", smooth: 0.3f), Edge + 12f, 110f, side: 0, yaw: -90f, alternate: true);
        s.Backdrop("Scrap Mountain", SceneryMeshes.ScrapHeap(9), scrap, 16, 110f, 260f, 4f, 7f);
    }

    static void Harbour(Placer s)
    {
        Water(s, Color.Rgb(44, 64, 76), right: true);
        s.Scatter("Boat", [SceneryMeshes.Boat(Color.Rgb(200, 60, 50)), SceneryMeshes.Boat(Color.Rgb(40, 100, 150)), SceneryMeshes.Boat(Color.Rgb(230, 230, 220))],
            Mat("boats", smooth: 0.4f), 22, Edge + 12f, 60f, 1f, 1.3f, side: 1, yawStep: 180f);
        s.Row("Bollard", SceneryMeshes.Bollard(), Mat("bollards"), Edge + 3f, 9f, side: 1);
        // The near limit is 1 m from the centre line, so puddles lie on the track itself as well
        // as just beside it.
        s.Scatter("Puddle", [SceneryMeshes.Puddle()], Mat("puddles", smooth: 0.95f), 40, 1f, Edge + 6f, 0.6f, 1.8f, shadows: false);
        s.Scatter("Fish Crates", [SceneryMeshes.ContainerStack(4, 1)], Mat("sheds", smooth: 0.3f), 14, Edge + 4f, 40f, 1f, 1f, side: -1, yawStep: 90f);
        s.Backdrop("Warehouse", SceneryMeshes.Warehouse(Color.Rgb(150, 120, 96), Color.Rgb(70, 80, 90)), Mat("warehouses"), 10, 70f, 160f, 1f, 1.3f, side: -1);
        // The range ends 140 m past the finish, so this stands 60 m before the finish line.
        var tower = s.At("Lighthouse", SceneryMeshes.Lighthouse(), Mat("lighthouse", smooth: 0.3f), new Vector3(Edge + 70f, 0f, s.To - 200f), 0f, 1.4f);
        Glow("Lighthouse Lamp", SceneryMeshes.LighthouseLamp(), Color.Rgb(255, 236, 170), tower.Transform);
        // The height is local to the tower, whose scale of 1.4 raises the light to about 42 m.
        PointLight(tower.Transform, new Vector3(0f, 30f, 0f), Color.Rgb(255, 230, 160), 3f, 70f);
    }

    static void MoonBase(Placer s, ThemeDescription theme)
    {
        var regolith = Color.Lerp(theme.Ground, Color.White, 0.05f);
        s.Scatter("Crater", [SceneryMeshes.Crater(regolith, 6f), SceneryMeshes.Crater(regolith, 10f)], Mat("craters"), 40, Edge + 6f, 140f, 0.7f, 1.6f, shadows: false);
        s.Scatter("Moon Rock", [Props.Rock(11, 1.4f, Color.Rgb(150, 150, 156)), Props.Rock(12, 1.4f, Color.Rgb(120, 120, 128))], Mat("moon rocks"), 40, Edge + 1f, 60f, 0.6f, 2.2f);
        var domes = Mat("domes", smooth: 0.6f);
        foreach (var (name, radius, count) in new[] { ("Dome", 6f, 8), ("Small Dome", 3.5f, 8) })
        {
            // Scatter may leave pieces out, so the windows are hung on the domes it returns rather
            // than on a count of eight.
            var placed = s.Scatter(name, [SceneryMeshes.Dome(radius)], domes, count, Edge + 14f, 60f, 1f, 1f);
            var windows = SceneryMeshes.DomeWindows(radius);
            foreach (var d in placed) Glow("Dome Windows", windows, Color.Rgb(140, 220, 255), d.Transform);
        }
        s.Scatter("Antenna", [SceneryMeshes.Antenna()], Mat("antennas", smooth: 0.5f), 10, Edge + 8f, 50f, 1f, 1.5f);
        s.Scatter("Lander", [SceneryMeshes.Lander()], Mat("landers", smooth: 0.5f), 4, Edge + 20f, 60f, 1f, 1f);
        // The earth, low over the course ahead.
        var earth = s.At("Earth", SceneryMeshes.Planet(), new Material("earth") { Unlit = true }, new Vector3(-260f, 230f, s.To + 700f), 0f, 60f);
        earth.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    static void LavaFields(Placer s)
    {
        var pools = s.Scatter("Lava Pool", [SceneryMeshes.LavaPool(1), SceneryMeshes.LavaPool(2)], new Material("lava") { Unlit = true, Color = Color.Rgb(255, 140, 60) }, 40, Edge + 2f, 80f, 0.8f, 2f, shadows: false);
        var rocks = s.Scatter("Smoking Rock", [Props.Rock(21, 2.2f, Color.Rgb(50, 40, 40)), Props.Rock(22, 2.2f, Color.Rgb(66, 52, 50))], Mat("basalt rocks"), 36, Edge + 1f, 50f, 0.8f, 2f);
        s.Scatter("Basalt", [SceneryMeshes.Basalt(1), SceneryMeshes.Basalt(2)], Mat("basalt"), 24, Edge + 6f, 70f, 0.8f, 1.5f);
        // Smoke rises from every third rock; a few pools light their surroundings.
        for (int i = 0; i < rocks.Count; i += 3) Smoke(rocks[i].Transform);
        // Picks pools 0, 4 and 8, so there are never more than three lights however many pools are
        // scattered.
        for (int i = 0; i < pools.Count && i < 12; i += 4) PointLight(pools[i].Transform, new Vector3(0f, 1.5f, 0f), Color.Rgb(255, 110, 40), 2.2f, 16f);
        var volcano = s.At("Volcano", SceneryMeshes.Volcano(), Mat("volcano"), new Vector3(180f, 0f, s.To + 300f), 0f, 1.6f);
        Glow("Volcano Glow", SceneryMeshes.VolcanoGlow(), Color.Rgb(255, 120, 40), volcano.Transform);
        s.Backdrop("Volcanic Ridge", SceneryMeshes.Peak(60f), Mat("ridges"), 12, 220f, 420f, 0.8f, 1.4f);
    }

    static void NeonGrid(Placer s)
    {
        // Glowing grid lines across the ground: two lanes of them beside the track and cross lines every 20 m.
        var cyan = new Material("grid lines") { Unlit = true, Color = Color.Rgb(0, 200, 255) };
        var magenta = new Material("grid lines pink") { Unlit = true, Color = Color.Rgb(255, 40, 190) };
        // A line is 120 m wide and is centred 62 m outside the edge, so it covers 2 to 122 m from
        // the track and leaves the road bare. Changing the width means moving the centre in the
        // two calls below as well.
        var cross = MeshFactory.Box(new Vector3(120f, 0.02f, 0.18f), Color.White);
        for (float z = s.From; z < s.To; z += 20f)
        {
            s.At("Grid Line", cross, cyan, new Vector3(-Edge - 62f, 0.04f, z), 0f, 1f).GetComponent<MeshRenderer>()!.CastShadows = false;
            s.At("Grid Line", cross, cyan, new Vector3(Edge + 62f, 0.04f, z), 0f, 1f).GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        var along = MeshFactory.Box(new Vector3(0.18f, 0.02f, s.To - s.From), Color.White);
        // Seven lines on each side, 18 m apart, from 2 m to 110 m outside the edge; the innermost
        // pair is magenta. Each is one box as long as the range, hence the midpoint for its z.
        for (int i = 0; i < 7; i++)
            foreach (float side in new[] { -1f, 1f })
                s.At("Grid Line", along, i == 0 ? magenta : cyan, new Vector3(side * (Edge + 2f + i * 18f), 0.04f, (s.From + s.To) * 0.5f), 0f, 1f).GetComponent<MeshRenderer>()!.CastShadows = false;

        var towers = Mat("towers", smooth: 0.6f);
        foreach (var (h, count) in new[] { (24f, 16), (40f, 10), (14f, 16) })
        {
            var placed = s.Scatter("Neon Tower", [SceneryMeshes.NeonTower(h)], towers, count, Edge + 10f, 110f, 1f, 1f);
            var trim = SceneryMeshes.NeonTowerTrim(h);
            // The colours alternate over the towers actually placed. GlowMaterial hands back the
            // same two materials each time, and the trim mesh is shared by the towers of one
            // height.
            for (int i = 0; i < placed.Count; i++) Glow("Trim", trim, i % 2 == 0 ? Color.Rgb(0, 230, 255) : Color.Rgb(255, 50, 200), placed[i].Transform);
        }
        var pyramids = s.Scatter("Neon Pyramid", [SceneryMeshes.NeonPyramid(10f)], magenta, 12, Edge + 20f, 90f, 1f, 2f, shadows: false);
        var sun = s.At("Grid Sun", SceneryMeshes.StripedSun(120f), new Material("grid sun") { Unlit = true }, new Vector3(0f, -20f, s.To + 1100f), 0f, 1f);
        sun.GetComponent<MeshRenderer>()!.CastShadows = false;
        _ = pyramids;
    }

    // ---- shared pieces ----------------------------------------------------------------------------

    // Water to one side of the course, from the quay edge out to the horizon.
    static void Water(Placer s, Color color, bool right)
    {
        // The shoreline lies 22 m outside the track. Pieces meant for dry land on this side belong
        // nearer than that.
        float side = right ? 1f : -1f, inner = Edge + 22f;
        var sea = new Material("water", color) { Smoothness = 0.9f };
        // The centre is pushed out by half the 4000 m width, so the near edge of the sea meets the
        // quay and the rest reaches away from the course.
        var go = s.At("Water", MeshFactory.Plane(4000f, 6000f, Color.White), sea, new Vector3(side * (inner + 2000f), 0.25f, s.From + 2000f), 0f, 1f);
        go.GetComponent<MeshRenderer>()!.CastShadows = false;
        var quay = MeshFactory.Box(new Vector3(1.2f, 0.5f, s.To - s.From), Color.Rgb(150, 150, 150));
        s.At("Quay Edge", quay, Mat("quay"), new Vector3(side * inner, 0.25f, (s.From + s.To) * 0.5f), 0f, 1f);
    }

    // Lamp posts along both sides of the run-up and the field, each lighting the course around it.
    static void Lamps(Placer s, ThemeDescription theme, float finishZ)
    {
        if (theme.LampCount <= 0) return;
        var post = SceneryMeshes.LampPost(Color.Rgb(60, 64, 72));
        var head = SceneryMeshes.LampHead();
        var paint = Mat("lamp posts", smooth: 0.4f);
        // The lamps stop at z = 260 even when the finish is farther off, which keeps a given count
        // from thinning out over a long course.
        float from = theme.SpawnZ + 4f, to = MathF.Min(finishZ, 260f);
        // The spacing between lamps on the same side; the loop advances by half of it because the
        // sides alternate. With 11 lamps from -66 to 260 this is 65.2, so a lamp stands every 32.6
        // m. Math.Max avoids dividing by zero for a single lamp, which then stands at the start.
        float step = (to - from) / Math.Max(1, theme.LampCount - 1) * 2f;
        int n = 0;
        // The 0.1 m of slack keeps the last lamp when the repeated float additions overshoot the
        // end slightly, and the count check stops any extra one.
        for (float z = from; z <= to + 0.1f && n < theme.LampCount; z += step * 0.5f, n++)
        {
            float side = n % 2 == 0 ? -1f : 1f;
            // Posts on the positive side are turned half round, so the light's local x of 1.2
            // points towards the road on both sides: it ends up at 6.3 m from the centre line for
            // a post at 7.5 m. At makes no check against KeepsClear, so posts stand even where the
            // background roads run.
            var lamp = s.At("Lamp Post", post, paint, new Vector3(side * 7.5f, 0f, z), side < 0 ? 0f : 180f, 1f);
            Glow("Lamp", head, theme.LampColor, lamp.Transform);
            PointLight(lamp.Transform, new Vector3(1.2f, 6.4f, 0f), theme.LampColor, 2.4f, 20f);
        }
    }

    // A grandstand beside the ramp, for the crowd that comes to watch the wrecks.
    static void Grandstand(Transform root, ThemeDescription theme)
    {
        var stand = new Material("stand") { Smoothness = 0.2f };
        // Each step is 3 m farther out and 0.8 m higher than the last, matching the box's width
        // and height, so the boxes meet at their edges. Their centres run from x = -17, y = 0.4 to
        // x = -26, y = 2.8, and each takes 15 percent more of the accent colour.
        for (int step = 0; step < 4; step++)
            CourseBuilder.Visual("Grandstand Step", MeshFactory.Box(new Vector3(3f, 0.8f, 36f), Color.Lerp(theme.RoadMarking, theme.Accent, 0.15f * step)), stand,
                new Vector3(-17f - step * 3f, 0.4f + step * 0.8f, 10f), root);
        // Centred over the four steps, which span x from -27.5 to -15.5, and 1 m wider than them
        // on every side.
        CourseBuilder.Visual("Grandstand Roof", MeshFactory.Box(new Vector3(14f, 0.3f, 38f), theme.Accent), stand, new Vector3(-21.5f, 6.5f, 10f), root);
    }

    /// <summary>
    /// The child keeps the parent's position, turn and scale, so the glowing mesh has to be
    /// modelled in the same space as the parent's mesh.
    /// </summary>
    static void Glow(string name, Mesh mesh, Color color, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = GlowMaterial(color);
        r.CastShadows = false;
    }

    /// <summary>
    /// Static, so the materials outlive a scene and are shared by all glows of equal colour;
    /// altering one changes each object that uses it.
    /// </summary>
    static readonly Dictionary<Color, Material> GlowMaterials = new();

    static Material GlowMaterial(Color color)
    {
        // The lookup and the insertion share one lock, so two threads asking for a new colour
        // still receive the same material.
        lock (GlowMaterials)
        {
            if (!GlowMaterials.TryGetValue(color, out var m)) GlowMaterials[color] = m = new Material("glow", color) { Unlit = true };
            return m;
        }
    }

    /// <summary>
    /// The offset is in the parent's space, so it turns and scales with the parent. Shadows are off
    /// for these lights.
    /// </summary>
    static void PointLight(Transform parent, Vector3 local, Color color, float intensity, float range)
    {
        var go = new GameObject("Lamp Light", parent);
        go.Transform.LocalPosition = local;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        light.Shadows = false;
    }

    static void Smoke(Transform parent)
    {
        // The 1 m lift is added to the parent's position rather than set as a local offset, so the
        // rock's random yaw and scale do not alter it.
        var go = GameObject.Instantiate(EffectTemplates.VentSmoke, parent.Position + new Vector3(0f, 1f, 0f), Mathx.Euler(-90f, 0f, 0f), parent);
        go.Name = "Smoke";
    }

    /// <summary>
    /// Makes a new material on each call, even for a name already used; pieces that should share
    /// one need it kept in a local, as the style methods do.
    /// </summary>
    static Material Mat(string name, float smooth = 0.1f) => new(name) { Smoothness = smooth };

    /// <summary>Puts scenery beside the course: scattered, in rows along it, at intervals, or far off.</summary>
    sealed class Placer(Transform root, Random rng, float from, float to)
    {
        public float From => from;
        public float To => to;

        /// <summary>
        /// Uniform between a and b, and always exactly one draw, even when both are equal. The cast
        /// to float can round up to 1, so b itself is possible.
        /// </summary>
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);

        /// <summary>Where scattered and far-off pieces must not stand.</summary>
        public Func<float, float, bool>? KeepsClear { get; init; }

        /// <summary>
        /// The common last step of all placing. It neither draws random numbers nor asks
        /// KeepsClear, so a caller that names an exact spot always gets its piece.
        /// </summary>
        public GameObject At(string name, Mesh mesh, Material material, Vector3 position, float yaw, float scale)
        {
            var go = CourseBuilder.Visual(name, mesh, material, position, root);
            go.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
            go.Transform.LocalScale = new Vector3(scale);
            return go;
        }

        /// <summary>Scatters <paramref name="count"/> pieces between two distances from the course's centre line.</summary>
        public List<GameObject> Scatter(string name, Mesh[] meshes, Material material, int count, float near, float far, float minScale, float maxScale,
            int side = 0, float yawStep = 0f, bool shadows = true)
        {
            // The count is an upper limit: blocked spots are dropped, so the list can be shorter
            // and its indexes need not match the loop's.
            var placed = new List<GameObject>(count);
            for (int i = 0; i < count; i++)
            {
                // With no side given, even indexes go to negative x and odd ones to positive x.
                float sign = side != 0 ? side : (i % 2 == 0 ? -1f : 1f);
                // A step of 90 gives Next(4), that is 0 to 3, and so a yaw of 0, 90, 180 or 270.
                // Without a step any angle may come up.
                float yaw = yawStep > 0f ? yawStep * rng.Next((int)(360f / yawStep)) : R(0f, 360f);
                var at = new Vector3(sign * R(near, far), 0f, R(from, to));
                float scale = R(minScale, maxScale);
                // Tested after all the piece's numbers are drawn, so a blocked spot does not shift
                // the pieces that follow. Just the centre point is tested, not the piece's size,
                // and no other spot is tried.
                if (KeepsClear?.Invoke(at.X, at.Z) == true) continue;
                var go = At(name, meshes[i % meshes.Length], material, at, yaw, scale);
                go.GetComponent<MeshRenderer>()!.CastShadows = shadows;
                placed.Add(go);
            }
            return placed;
        }

        /// <summary>One piece every <paramref name="step"/> metres along a line beside the course (both sides unless one is given).</summary>
        public void Row(string name, Mesh mesh, Material material, float offset, float step, int side = 0)
        {
            for (float z = from; z < to; z += step)
            {
                // Side 0 passes both this test and the next, which is how one call fills both
                // sides; -1 or 1 passes one.
                if (side <= 0) At(name, mesh, material, new Vector3(-offset, 0f, z), 0f, 1f);
                if (side >= 0) At(name, mesh, material, new Vector3(offset, 0f, z), 0f, 1f);
            }
        }

        /// <summary>One piece every <paramref name="step"/> metres, on one side, or alternating sides.</summary>
        public void Every(string name, Mesh mesh, Material material, float offset, float step, int side, float yaw, bool alternate = false)
        {
            int n = 0;
            // Starts half a step in: from -130 with a step of 90 the pieces stand at -85, 5, 95
            // and so on.
            for (float z = from + step * 0.5f; z < to; z += step, n++)
            {
                // Alternating overrides the side. Otherwise side 0 means the positive side, unlike
                // in Row, where it means both.
                float sign = alternate ? (n % 2 == 0 ? -1f : 1f) : (side == 0 ? 1f : side);
                // The extra half turn on the negative side shows the same face of the piece to the
                // track from either side.
                At(name, mesh, material, new Vector3(sign * offset, 0f, z), sign < 0f ? yaw + 180f : yaw, 1f);
            }
        }

        /// <summary>Big pieces far off on the horizon, along the whole course and beyond its end.</summary>
        public void Backdrop(string name, Mesh mesh, Material material, int count, float near, float far, float minScale, float maxScale, int side = 0)
        {
            for (int i = 0; i < count; i++)
            {
                float sign = side != 0 ? side : (i % 2 == 0 ? -1f : 1f);
                // The range reaches 100 m further back and 400 m further ahead than the scattered
                // pieces, so the horizon is still filled when seen from the end of the course.
                var at = new Vector3(sign * R(near, far), 0f, R(from - 100f, to + 400f));
                float yaw = R(0f, 360f), scale = R(minScale, maxScale);
                // As in Scatter, the draws come first and a blocked piece is skipped without
                // another try, so fewer than count may stand.
                if (KeepsClear?.Invoke(at.X, at.Z) == true) continue;
                var go = At(name, mesh, material, at, yaw, scale);
                go.GetComponent<MeshRenderer>()!.CastShadows = false;
            }
        }
    }
}
