using System.Numerics;

namespace Wreckfield.Platform.UI;

/// <summary>
/// How a reference layout fits the window: the scale is the geometric mean of the width and height ratios weighted
/// by "match" (0 follows the width, 1 the height, 0.5 both equally), so a wider window shows more reference units
/// left and right and a taller one more at top and bottom, and nothing is ever stretched.
/// </summary>
public static class CanvasScaling
{
    /// <summary>The game's reference layout size in pixels.</summary>
    public static readonly Vector2 DefaultReference = new(1920f, 1080f);

    /// <summary>The game's match between width (0) and height (1).</summary>
    public const float DefaultMatch = 0.5f;

    /// <summary>Window pixels per reference unit for a window size (sizes below 1 count as 1).</summary>
    public static float ScaleFactor(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        float rw = reference.X >= 1f ? reference.X : 1f;
        float rh = reference.Y >= 1f ? reference.Y : 1f;
        float m = float.IsFinite(match) ? Math.Clamp(match, 0f, 1f) : 0.5f;
        float lw = MathF.Log2(Math.Max(1, screenWidth) / rw);
        float lh = MathF.Log2(Math.Max(1, screenHeight) / rh);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>A window point (origin top-left, y down) in reference units (origin bottom-left, y up).</summary>
    public static Vector2 ScreenToReference(Vector2 screen, int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        float s = ScaleFactor(screenWidth, screenHeight, reference, match);
        return new Vector2(screen.X / s, (Math.Max(1, screenHeight) - screen.Y) / s);
    }

    /// <summary>A reference point (origin bottom-left, y up) in window pixels (origin top-left, y down).</summary>
    public static Vector2 ReferenceToScreen(Vector2 point, int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        float s = ScaleFactor(screenWidth, screenHeight, reference, match);
        return new Vector2(point.X * s, Math.Max(1, screenHeight) - point.Y * s);
    }
}
