using Raylib_cs;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// F12 is ours, but raylib also saves "screenshotNNN.png" into the working directory when it sees F12 pressed,
/// right after it polls events at the end of each frame. Holding F12 down in raylib's key state before every
/// frame ends means it never sees a press; a real release still shows as a release, which is when we capture.
/// So one press and release makes exactly one file, ours.
/// </summary>
internal static unsafe class ScreenshotKey
{
    const uint KeyDownEvent = 2;

    /// <summary>True in the frame after F12 was let go.</summary>
    public static bool Released => Raylib.IsKeyReleased(KeyboardKey.F12);

    /// <summary>Marks F12 as held in raylib's state; call just before EndDrawing.</summary>
    public static void Hold()
    {
        var e = new AutomationEvent { Type = KeyDownEvent };
        e.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(e);
    }
}
