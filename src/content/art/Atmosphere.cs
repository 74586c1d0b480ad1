using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Art;

/// <summary>The light and air every outdoor course shares: hemisphere ambient and exp² fog that melts into the sky's horizon.</summary>
public static class Atmosphere
{
    /// <summary>Starts from the defaults and sets the ambient, the fog and how far sun shadows reach.</summary>
    public static void Apply(Color ambientSky, Color ambientGround, Color fogColor, float fogDensity, float shadowDistance)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = ambientSky;
        RenderSettings.AmbientGroundColor = ambientGround;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogDensity = fogDensity;
        RenderSettings.ShadowDistance = shadowDistance;
    }
}
