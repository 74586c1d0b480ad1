namespace Wreckfield.Platform.Render;

/// <summary>
/// What the player chose for the window: full screen, vertical sync and shadow quality. The window host reads these
/// every frame and applies a change at once; without a window they are only remembered. The frame cap is
/// <see cref="Loop.Time.TargetFrameRate"/>.
/// </summary>
public static class DisplayOptions
{
    /// <summary>Borderless full screen instead of a window.</summary>
    public static bool Fullscreen { get; set; }

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public static bool VSync { get; set; }

    /// <summary>Shadow quality.</summary>
    public static ShadowQuality Shadows { get; set; } = ShadowQuality.Low;

    /// <summary>Back to the start-up values (a window, no vertical sync, standard shadows).</summary>
    public static void Reset()
    {
        Fullscreen = false;
        VSync = false;
        Shadows = ShadowQuality.Low;
    }
}
