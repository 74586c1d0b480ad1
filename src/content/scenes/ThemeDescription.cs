using Wreckfield.Platform;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// Everything that makes a theme a place of its own: its sky and sun (or moon), the air, the ground and road, the
/// run-up and the ramp, the obstacle recipe, the scenery set, the weather that drifts past the camera, the lamps
/// that light it and the sound of the place. Shared builders turn a description into a scene; the theme screen's
/// pictures are painted from the same values.
/// </summary>
public sealed record ThemeDescription
{
    /// <summary>1..10, the theme's number.</summary>
    public required int Number { get; init; }

    /// <summary>The theme's name as the menus show it.</summary>
    public required string Title { get; init; }

    /// <summary>One line that tells a player what waits there.</summary>
    public string Tagline { get; init; } = "";

    // ---- sky and light ----------------------------------------------------------------------------

    /// <summary>Sky straight up.</summary>
    public required Color SkyTop { get; init; }

    /// <summary>Sky at the horizon; the fog melts into it.</summary>
    public required Color SkyHorizon { get; init; }

    /// <summary>The sun's (or the moon's) colour.</summary>
    public Color SunColor { get; init; } = Color.Rgb(255, 238, 210);

    /// <summary>How strongly the sun lights the course (a moon is weak).</summary>
    public float SunIntensity { get; init; } = 1.1f;

    /// <summary>The sun's height above the horizon and its bearing, degrees.</summary>
    public float SunPitch { get; init; } = 48f;
    public float SunYaw { get; init; } = -32f;

    /// <summary>A night: stars in the sky, a moon for a sun, and the lamps carry the light.</summary>
    public bool Night { get; init; }

    /// <summary>Ambient light from above and from the ground.</summary>
    public required Color AmbientSky { get; init; }
    public required Color AmbientGround { get; init; }

    /// <summary>Fog density (exp², per metre); the fog takes the horizon's colour unless <see cref="FogColor"/> is set.</summary>
    public float FogDensity { get; init; } = 0.0035f;
    public Color? FogColor { get; init; }

    // ---- ground and road --------------------------------------------------------------------------

    /// <summary>The land: its main colour and the second tone drifting across it.</summary>
    public required Color Ground { get; init; }
    public required Color GroundAlt { get; init; }

    /// <summary>How high the land swells away from the course, metres (dunes, drifts, rolling hills).</summary>
    public float Swell { get; init; } = 1.6f;

    /// <summary>The run-up's surface and its markings.</summary>
    public Color Road { get; init; } = Color.Rgb(78, 80, 88);
    public Color RoadMarking { get; init; } = Color.Rgb(246, 240, 222);

    /// <summary>The theme's signature colour: barriers, ramp stripes, flags, titles.</summary>
    public required Color Accent { get; init; }

    // ---- course -----------------------------------------------------------------------------------

    /// <summary>
    /// Metres from the spawn point to the finish line. It sets how many runs of upgrades the theme takes: the
    /// pacing harness (bench, "pacing") plays a career and shows on which run each finish is first reached.
    /// </summary>
    public required float CourseLength { get; init; }

    /// <summary>
    /// Metres from the spawn point that the obstacle field reaches (at least 100 m past the finish line): far enough
    /// that a fully upgraded car still comes down among things to wreck.
    /// </summary>
    public float FieldLength { get; init; } = 1500f;

    /// <summary>Metres of straight road from the spawn point to the ramp's foot.</summary>
    public float RunUpLength { get; init; } = 70f;

    /// <summary>The ramp: how long it is along the course and how high its lip stands, metres.</summary>
    public float RampLength { get; init; } = LaunchRamp.Length;
    public float RampHeight { get; init; } = LaunchRamp.Height;

    /// <summary>
    /// How much the ramp's deck curves up towards the lip, 0 (a straight wedge) to <see cref="LaunchRamp.MaxKick"/>:
    /// a kicker starts gentle and throws the car up more steeply at the lip than its height and length alone say.
    /// </summary>
    public float RampKick { get; init; }

    /// <summary>What the ramp is built of.</summary>
    public RampStyle RampStyle { get; init; } = RampStyle.Timber;

    /// <summary>Gravity, m/s² downwards (lower on the moon).</summary>
    public float Gravity { get; init; } = 9.81f;

    /// <summary>What stands in the wreck's way, and where.</summary>
    public required ObstacleRecipe Obstacles { get; init; }

    // ---- the place around it ----------------------------------------------------------------------

    /// <summary>Which set of scenery lines the course.</summary>
    public required SceneryStyle Scenery { get; init; }

    /// <summary>What drifts past the camera.</summary>
    public Weather Weather { get; init; } = Weather.Clear;

    /// <summary>The sound of the place, looping under the engine.</summary>
    public required AmbientLoop Ambience { get; init; }

    /// <summary>Lamp posts along the run-up and the field (point lights), 0 for none.</summary>
    public int LampCount { get; init; }

    /// <summary>The lamps' light.</summary>
    public Color LampColor { get; init; } = Color.Rgb(255, 214, 150);

    /// <summary>The theme's scene name ("Theme1").</summary>
    public string SceneName => "Theme" + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sky below the horizon (seen only when the camera tips down over the edge).</summary>
    public Color SkyBottom => Color.Lerp(Ground, SkyHorizon, 0.3f);

    /// <summary>Where the run-up begins, metres before the ramp's foot at z = 0.</summary>
    public float SpawnZ => -RunUpLength;

    /// <summary>The z just past the launch trigger: nothing may stand between the spawn and here.</summary>
    public float ClearUntilZ => RampLength + LaunchRamp.TriggerReach + 6f;
}
