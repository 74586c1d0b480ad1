using Wreckfield.Platform;

namespace Wreckfield.Content.Art;

/// <summary>The game's warm, sunlit low-poly colours, shared by courses and props.</summary>
public static class Palette
{
    /// <summary>Sky straight up.</summary>
    public static readonly Color SkyTop = Color.Rgb(78, 142, 214);
    /// <summary>Sky at the horizon; also the fog colour.</summary>
    public static readonly Color SkyHorizon = Color.Rgb(246, 220, 182);
    /// <summary>Sky below the horizon.</summary>
    public static readonly Color SkyBottom = Color.Rgb(176, 156, 124);
    /// <summary>Late-afternoon sunlight.</summary>
    public static readonly Color Sun = Color.Rgb(255, 238, 210);
    /// <summary>Ambient light from the sky.</summary>
    public static readonly Color AmbientSky = Color.Rgb(112, 130, 162);
    /// <summary>Ambient light bounced off the ground.</summary>
    public static readonly Color AmbientGround = Color.Rgb(104, 90, 66);

    /// <summary>Grass, light.</summary>
    public static readonly Color GrassLight = Color.Rgb(156, 190, 92);
    /// <summary>Grass, dark.</summary>
    public static readonly Color GrassDark = Color.Rgb(112, 156, 74);
    /// <summary>Dry earth and sand.</summary>
    public static readonly Color Sand = Color.Rgb(222, 194, 140);
    /// <summary>Road surface.</summary>
    public static readonly Color Asphalt = Color.Rgb(78, 80, 88);
    /// <summary>Road markings.</summary>
    public static readonly Color Marking = Color.Rgb(246, 240, 222);

    /// <summary>Bright obstacle colours.</summary>
    public static readonly Color[] Crates =
    {
        Color.Rgb(232, 98, 64),    // tomato
        Color.Rgb(250, 186, 62),   // marigold
        Color.Rgb(84, 168, 196),   // teal
        Color.Rgb(238, 236, 226),  // chalk
        Color.Rgb(150, 104, 186),  // plum
    };

    /// <summary>Launch ramp stripes.</summary>
    public static readonly Color RampOrange = Color.Rgb(244, 128, 44);
    /// <summary>Tree leaves.</summary>
    public static readonly Color Leaves = Color.Rgb(96, 150, 70);
    /// <summary>Darker tree leaves.</summary>
    public static readonly Color LeavesDark = Color.Rgb(70, 122, 60);
    /// <summary>Tree bark.</summary>
    public static readonly Color Bark = Color.Rgb(124, 88, 60);
    /// <summary>Rock.</summary>
    public static readonly Color Rock = Color.Rgb(164, 156, 146);
}
