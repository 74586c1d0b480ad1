/*
 * Supplies the fixed data from which each theme's scene is assembled: colours, light, fog, ramp,
 * course sizes, obstacles, scenery, weather and sound. There is no logic here. ThemeScene takes
 * one entry at a time, and its Definition wraps that entry in a scene whose Build sets the sky,
 * gravity, camera, finish flag and screens from it and passes it on to CourseBuilder and SceneLife
 * for the course. The static imports let the obstacle recipes name shapes and kinds bare, as in
 * new(Stack, HayBale, 4). Fields that an entry leaves out keep whatever ThemeDescription gives
 * them, so a change to a default there reaches each theme that is silent about it.
 */
using Wreckfield.Platform;
using static Wreckfield.Content.Scenes.ObstacleKind;
using static Wreckfield.Content.Scenes.SetPieceShape;

namespace Wreckfield.Content.Scenes;

/// <summary>The ten themes in play order, each a place of its own.</summary>
public static class Themes
{
    /// <summary>
    /// The entries are ordered by Number, which runs from 1 without gaps, so the theme at index i
    /// has Number i + 1; inserting or moving an entry means renumbering to keep that true.
    /// CourseLength grows with the order: 390 to 462 first, then by 42 or 43 a step up to 800,
    /// which is 338 spread over eight steps, 42.25 each, rounded. RunUpLength broadly shrinks over
    /// the same range, from 190 to 115, though not at each step (151 is followed by 152). The list
    /// is built once, when the class is initialised, and the field can't be reassigned.
    /// </summary>
    public static readonly IReadOnlyList<ThemeDescription> All =
    [
        new()
        {
            // This entry sets no Gravity, FogColor, Night or sun angles, so those come from
            // ThemeDescription. ThemeScene negates Gravity to pull downwards, so an entry gives it
            // as a positive number: 6.5 in Moon Base becomes (0, -6.5, 0). A null FogColor makes
            // the fog take SkyHorizon, which blends distant ground into the sky; changing
            // SkyHorizon then recolours the fog too. Accent also paints the finish flag's cloth
            // and the first colour of the confetti. RampHeight over RampLength gives the average
            // rise: 5 / 26 is about 0.19 here, against 3.6 / 12 = 0.3 in Frost Pass, so change the
            // two together to keep a slope.
            Number = 1, Title = "Dust Bowl", Tagline = "Cacti, hay and oil drums under a desert sun",
            SkyTop = Color.Rgb(86, 150, 222), SkyHorizon = Color.Rgb(246, 214, 166), SunColor = Color.Rgb(255, 236, 200),
            AmbientSky = Color.Rgb(140, 150, 170), AmbientGround = Color.Rgb(120, 96, 62), FogDensity = 0.0032f,
            Ground = Color.Rgb(214, 176, 118), GroundAlt = Color.Rgb(188, 146, 94), Swell = 2.6f,
            Road = Color.Rgb(96, 88, 84), Accent = Color.Rgb(255, 170, 60), CourseLength = 390f,
            RunUpLength = 190f, RampLength = 26f, RampHeight = 5f, RampKick = 0.25f, RampStyle = RampStyle.Timber,
            Obstacles = new()
            {
                LandingItem = Cone, Tower = new(Stack, HayBale, 4),
                Cycle = [new(Stack, HayBale, 3, 12f), new(Row, OilDrum, 6), new(Wall, Adobe, 8), new(Scatter, Cactus, 5, 3f)],
            },
            Scenery = SceneryStyle.Desert, Weather = Weather.Dust, Ambience = AmbientLoop.Breeze,
        },
        new()
        {
            Number = 2, Title = "Frost Pass", Tagline = "Snowmen, ice blocks and drifts on a mountain pass",
            SkyTop = Color.Rgb(110, 160, 226), SkyHorizon = Color.Rgb(226, 236, 248), SunColor = Color.Rgb(255, 246, 236), SunPitch = 28f, SunYaw = 40f,
            AmbientSky = Color.Rgb(150, 170, 200), AmbientGround = Color.Rgb(150, 160, 176), FogDensity = 0.0045f,
            Ground = Color.Rgb(232, 240, 248), GroundAlt = Color.Rgb(206, 220, 236), Swell = 3.2f,
            Road = Color.Rgb(150, 156, 166), RoadMarking = Color.Rgb(220, 60, 60), Accent = Color.Rgb(60, 160, 255), CourseLength = 462f,
            RunUpLength = 192f, RampLength = 12f, RampHeight = 3.6f, RampStyle = RampStyle.Snow,
            Obstacles = new()
            {
                LandingItem = Snowman, LandingCount = 12, Tower = new(Stack, IceBlock, 4),
                Cycle = [new(Stack, IceBlock, 3, 10f), new(Row, Snowman, 5), new(Wall, SnowBlock, 9), new(Stack, Crate, 2, 15f)],
            },
            Scenery = SceneryStyle.SnowPass, Weather = Weather.Snow, Ambience = AmbientLoop.Blizzard,
        },
        new()
        {
            Number = 3, Title = "Night Docks", Tagline = "Containers and cranes under the quay lamps",
            SkyTop = Color.Rgb(8, 12, 30), SkyHorizon = Color.Rgb(44, 46, 80), Night = true,
            SunColor = Color.Rgb(150, 170, 230), SunIntensity = 0.35f, SunPitch = 40f, SunYaw = 150f,
            AmbientSky = Color.Rgb(40, 50, 84), AmbientGround = Color.Rgb(30, 30, 40), FogDensity = 0.004f,
            Ground = Color.Rgb(64, 66, 76), GroundAlt = Color.Rgb(52, 54, 62), Swell = 0f,
            Road = Color.Rgb(46, 48, 56), RoadMarking = Color.Rgb(250, 220, 90), Accent = Color.Rgb(255, 92, 160), CourseLength = 504f,
            RunUpLength = 192f, RampLength = 14f, RampHeight = 3.4f, RampStyle = RampStyle.Steel,
            Obstacles = new()
            {
                LandingItem = Pallet, Tower = new(Stack, Crate, 4),
                Cycle = [new(Solo, Container, 1), new(Stack, Crate, 3, 12f), new(Row, Barrel, 6), new(Wall, Brick, 9), new(Stack, FishCrate, 4, 8f)],
            },
            Scenery = SceneryStyle.Docks, Ambience = AmbientLoop.Waterfront, LampCount = 16, LampColor = Color.Rgb(255, 176, 90),
        },
        new()
        {
            Number = 4, Title = "Jungle Run", Tagline = "Palms, stilt huts and fallen logs in the steaming green",
            SkyTop = Color.Rgb(92, 170, 200), SkyHorizon = Color.Rgb(200, 228, 186), SunColor = Color.Rgb(255, 240, 200), SunPitch = 60f,
            AmbientSky = Color.Rgb(110, 136, 112), AmbientGround = Color.Rgb(54, 80, 46), FogDensity = 0.0065f,
            Ground = Color.Rgb(70, 118, 54), GroundAlt = Color.Rgb(50, 92, 42), Swell = 2f,
            Road = Color.Rgb(120, 92, 64), RoadMarking = Color.Rgb(236, 220, 170), Accent = Color.Rgb(140, 230, 80), CourseLength = 547f,
            RunUpLength = 166f, RampLength = 15f, RampHeight = 4f, RampKick = 0.1f, RampStyle = RampStyle.Timber,
            Obstacles = new()
            {
                LandingItem = Crate, LandingCount = 12, Tower = new(Stack, Crate, 4),
                Cycle = [new(Row, ObstacleKind.Log, 3), new(Wall, Plank, 8), new(Stack, Crate, 3, 14f), new(Scatter, Barrel, 5, 3f)],
            },
            Scenery = SceneryStyle.Jungle, Weather = Weather.Fireflies, Ambience = AmbientLoop.Jungle,
        },
        new()
        {
            Number = 5, Title = "Red Canyon", Tagline = "Boulders and stone walls between towering cliffs",
            SkyTop = Color.Rgb(100, 140, 210), SkyHorizon = Color.Rgb(250, 196, 150), SunColor = Color.Rgb(255, 220, 180), SunPitch = 55f, SunYaw = 10f,
            AmbientSky = Color.Rgb(150, 130, 130), AmbientGround = Color.Rgb(130, 70, 50), FogDensity = 0.003f,
            Ground = Color.Rgb(190, 104, 66), GroundAlt = Color.Rgb(168, 86, 56), Swell = 1f,
            Road = Color.Rgb(110, 80, 70), Accent = Color.Rgb(255, 120, 60), CourseLength = 589f,
            RunUpLength = 154f, RampLength = 20f, RampHeight = 5f, RampKick = 0.15f, RampStyle = RampStyle.Stone,
            Obstacles = new()
            {
                LandingItem = Barrel, LandingCount = 12, Tower = new(Solo, Boulder, 1),
                Cycle = [new(Scatter, Boulder, 3, 3f), new(Wall, Stone, 8), new(Stack, Crate, 3, 12f), new(Row, Barrel, 5)],
            },
            Scenery = SceneryStyle.Canyon, Weather = Weather.Dust, Ambience = AmbientLoop.Breeze,
        },
        new()
        {
            Number = 6, Title = "Scrapyard", Tagline = "Wrecks, tyre stacks and crushed-car cubes",
            SkyTop = Color.Rgb(116, 128, 142), SkyHorizon = Color.Rgb(206, 198, 180), SunColor = Color.Rgb(255, 230, 200), SunIntensity = 0.95f,
            AmbientSky = Color.Rgb(130, 134, 140), AmbientGround = Color.Rgb(96, 86, 72), FogDensity = 0.005f,
            Ground = Color.Rgb(118, 106, 92), GroundAlt = Color.Rgb(96, 88, 80), Swell = 1.2f,
            Road = Color.Rgb(70, 70, 74), Accent = Color.Rgb(240, 200, 40), CourseLength = 631f,
            RunUpLength = 151f, RampLength = 14f, RampHeight = 3.8f, RampStyle = RampStyle.Steel,
            Obstacles = new()
            {
                LandingItem = TyreStack, LandingCount = 12, Tower = new(Stack, CarCube, 3),
                Cycle = [new(Solo, Wreck, 2), new(Stack, CarCube, 2, 10f), new(Wall, ScrapPanel, 8), new(Row, TyreStack, 6), new(Row, OilDrum, 5)],
            },
            Scenery = SceneryStyle.Scrapyard, Ambience = AmbientLoop.Scrapyard,
        },
        new()
        {
            Number = 7, Title = "Harbour Storm", Tagline = "Rain, puddles and fishing boats in a gale",
            SkyTop = Color.Rgb(50, 62, 80), SkyHorizon = Color.Rgb(120, 134, 146), SunColor = Color.Rgb(200, 214, 230), SunIntensity = 0.55f, SunPitch = 60f,
            AmbientSky = Color.Rgb(90, 104, 120), AmbientGround = Color.Rgb(50, 60, 66), FogDensity = 0.0085f,
            Ground = Color.Rgb(84, 98, 104), GroundAlt = Color.Rgb(66, 78, 86), Swell = 0f,
            Road = Color.Rgb(44, 50, 56), Accent = Color.Rgb(80, 220, 220), CourseLength = 673f,
            RunUpLength = 152f, RampLength = 20f, RampHeight = 3.6f, RampKick = 0.2f, RampStyle = RampStyle.Stone,
            Obstacles = new()
            {
                LandingItem = Buoy, LandingCount = 12, Tower = new(Stack, FishCrate, 5),
                Cycle = [new(Stack, FishCrate, 4, 10f), new(Row, Buoy, 5), new(Solo, Container, 1), new(Wall, Brick, 9), new(Row, Barrel, 6)],
            },
            Scenery = SceneryStyle.Harbour, Weather = Weather.Storm, Ambience = AmbientLoop.Rainstorm, LampCount = 10, LampColor = Color.Rgb(255, 220, 150),
        },
        new()
        {
            Number = 8, Title = "Moon Base", Tagline = "Craters, domes and antennas in low gravity",
            SkyTop = Color.Rgb(2, 2, 8), SkyHorizon = Color.Rgb(22, 24, 40), Night = true,
            SunColor = Color.Rgb(255, 252, 246), SunIntensity = 1.3f, SunPitch = 22f, SunYaw = -60f,
            AmbientSky = Color.Rgb(50, 54, 70), AmbientGround = Color.Rgb(70, 70, 76), FogDensity = 0.0012f, FogColor = Color.Rgb(14, 14, 24),
            Ground = Color.Rgb(156, 156, 162), GroundAlt = Color.Rgb(126, 126, 134), Swell = 2.4f,
            Road = Color.Rgb(70, 72, 80), RoadMarking = Color.Rgb(120, 220, 255), Accent = Color.Rgb(200, 210, 255), CourseLength = 716f,
            RunUpLength = 144f, RampLength = 30f, RampHeight = 4.6f, RampKick = 0.35f, RampStyle = RampStyle.Lunar,
            Gravity = 6.5f,
            Obstacles = new()
            {
                LandingItem = FuelCell, LandingCount = 12, Tower = new(Stack, Crate, 4),
                Cycle = [new(Row, FuelCell, 5), new(Stack, Crate, 3, 12f), new(Wall, Regolith, 8), new(Scatter, FuelCell, 4, 3f)],
            },
            Scenery = SceneryStyle.MoonBase, Weather = Weather.MoonDust, Ambience = AmbientLoop.MachineHum, LampCount = 8, LampColor = Color.Rgb(150, 220, 255),
        },
        new()
        {
            Number = 9, Title = "Lava Fields", Tagline = "Glowing lava, smoking rocks and drifting embers",
            SkyTop = Color.Rgb(50, 24, 34), SkyHorizon = Color.Rgb(200, 90, 50), SunColor = Color.Rgb(255, 150, 100), SunIntensity = 0.8f, SunPitch = 24f, SunYaw = 170f,
            AmbientSky = Color.Rgb(110, 60, 60), AmbientGround = Color.Rgb(120, 50, 30), FogDensity = 0.005f,
            Ground = Color.Rgb(58, 44, 42), GroundAlt = Color.Rgb(42, 32, 32), Swell = 2f,
            Road = Color.Rgb(34, 30, 30), RoadMarking = Color.Rgb(255, 170, 60), Accent = Color.Rgb(255, 80, 30), CourseLength = 758f,
            RunUpLength = 127f, RampLength = 18f, RampHeight = 4.4f, RampKick = 0.15f, RampStyle = RampStyle.Basalt,
            Obstacles = new()
            {
                LandingItem = OilDrum, LandingCount = 12, Tower = new(Solo, LavaRock, 1),
                Cycle = [new(Scatter, LavaRock, 3, 3f), new(Wall, Basalt, 8), new(Row, OilDrum, 5), new(Stack, Crate, 3, 12f)],
            },
            Scenery = SceneryStyle.LavaFields, Weather = Weather.Embers, Ambience = AmbientLoop.Lava,
        },
        new()
        {
            Number = 10, Title = "Neon Grid", Tagline = "Glowing pylons and blocks on an endless grid",
            SkyTop = Color.Rgb(12, 4, 32), SkyHorizon = Color.Rgb(110, 30, 140), Night = true,
            SunColor = Color.Rgb(200, 120, 255), SunIntensity = 0.4f, SunPitch = 35f, SunYaw = 180f,
            AmbientSky = Color.Rgb(60, 40, 100), AmbientGround = Color.Rgb(30, 20, 50), FogDensity = 0.0035f,
            Ground = Color.Rgb(24, 20, 44), GroundAlt = Color.Rgb(16, 12, 32), Swell = 0f,
            Road = Color.Rgb(20, 18, 34), RoadMarking = Color.Rgb(0, 240, 255), Accent = Color.Rgb(0, 240, 255), CourseLength = 800f,
            RunUpLength = 115f, RampLength = 14f, RampHeight = 3.8f, RampKick = 0.1f, RampStyle = RampStyle.Neon,
            Obstacles = new()
            {
                LandingItem = NeonCube, LandingCount = 12, Tower = new(Stack, NeonCube, 4),
                Cycle = [new(Row, NeonPylon, 5), new(Wall, Glass, 9), new(Stack, NeonCube, 3, 12f), new(Scatter, NeonPylon, 4, 3f)],
            },
            Scenery = SceneryStyle.NeonGrid, Weather = Weather.Motes, Ambience = AmbientLoop.NeonHum, LampCount = 12, LampColor = Color.Rgb(255, 60, 200),
        },
    ];
}

