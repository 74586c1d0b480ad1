namespace Wreckfield.Platform.Render;

/// <summary>Scene-wide lighting and fog. Scenes set these when they are built; <see cref="Reset"/> restores the defaults.</summary>
public static class RenderSettings
{
    /// <summary>Ambient light from the sky (lights surfaces facing up).</summary>
    public static Color AmbientColor { get; set; }

    /// <summary>Ambient light bounced off the ground (lights surfaces facing down).</summary>
    public static Color AmbientGroundColor { get; set; }

    /// <summary>True to draw fog.</summary>
    public static bool Fog { get; set; }

    /// <summary>How fog thickens with distance.</summary>
    public static FogMode FogMode { get; set; }

    /// <summary>Colour far things fade to (match the camera's sky horizon).</summary>
    public static Color FogColor { get; set; }

    /// <summary>Density for the exponential modes (per metre).</summary>
    public static float FogDensity { get; set; }

    /// <summary>Distance where linear fog starts.</summary>
    public static float FogStart { get; set; }

    /// <summary>Distance where linear fog is full.</summary>
    public static float FogEnd { get; set; }

    /// <summary>Sun shadows are drawn out to this distance from the camera.</summary>
    public static float ShadowDistance { get; set; }

    static RenderSettings() => Reset();

    /// <summary>Back to the defaults: warm ambient, light exponential-squared fog, 80 m of shadows.</summary>
    public static void Reset()
    {
        AmbientColor = Color.Rgb(120, 134, 160);
        AmbientGroundColor = Color.Rgb(96, 84, 70);
        Fog = true;
        FogMode = FogMode.ExponentialSquared;
        FogColor = Color.Rgb(238, 214, 180);
        FogDensity = 0.006f;
        FogStart = 50f;
        FogEnd = 400f;
        ShadowDistance = 80f;
    }

    /// <summary>How much fog covers a point at a distance, 0..1, as the renderer computes it.</summary>
    public static float FogAmount(float distance)
    {
        if (!Fog) return 0f;
        return FogMode switch
        {
            FogMode.Linear => Mathx.InverseLerp(FogStart, FogEnd, distance),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }
}
