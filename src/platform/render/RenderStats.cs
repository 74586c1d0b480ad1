namespace Wreckfield.Platform.Render;

/// <summary>Counts of the last drawn frame, for the developer overlay. The particle count is kept headless too.</summary>
public static class RenderStats
{
    /// <summary>Draw calls issued (an instanced batch counts once).</summary>
    public static int DrawCalls { get; set; }

    /// <summary>Triangles drawn, shadow pass included.</summary>
    public static int Triangles { get; set; }

    /// <summary>Instanced batches among the draw calls.</summary>
    public static int InstancedBatches { get; set; }

    /// <summary>Objects drawn into the shadow map.</summary>
    public static int ShadowCasters { get; set; }

    /// <summary>Live particles after the last simulation step.</summary>
    public static int Particles { get; set; }

    /// <summary>Milliseconds spent building and issuing the 3D frame on the CPU.</summary>
    public static float RenderMilliseconds { get; set; }

    /// <summary>Zeroes the drawing counts (not the particles) before a frame is drawn.</summary>
    public static void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
        InstancedBatches = 0;
        ShadowCasters = 0;
    }
}
