namespace Wreckfield.Platform.Render;

/// <summary>The size of the picture being drawn, in pixels; the window host keeps it current (headless: 1280×720).</summary>
public static class Viewport
{
    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = 720;

    /// <summary>Width over height.</summary>
    public static float Aspect => Width / (float)Height;

    /// <summary>Sets the size (each side at least 1).</summary>
    public static void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
