using System.Diagnostics;
using Raylib_cs;

namespace Wreckfield.Desktop.Window;

/// <summary>A small window that tells the player why the game cannot start, for a start from a desktop menu with no terminal to read.</summary>
internal static class MessageWindow
{
    /// <summary>Shows the message (and a detail line) until a key, a click, the close button or half a minute; without a display, does nothing.</summary>
    public static void Show(string message, string detail)
    {
        if (!DisplayProbe.HasDisplay()) return;
        bool hidden = Environment.GetEnvironmentVariable("WRECKFIELD_HIDDEN_WINDOW") == "1";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(hidden ? ConfigFlags.HiddenWindow : 0);
        Raylib.InitWindow(720, 180, "Wreckfield");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady()) return;
        try
        {
            WindowIcon.Apply();
            Raylib.SetTargetFPS(30);
            var shown = Stopwatch.StartNew();
            // A hidden window (tests) only needs to have drawn once.
            var limit = hidden ? TimeSpan.FromMilliseconds(200) : TimeSpan.FromSeconds(30);
            while (!Raylib.WindowShouldClose() && shown.Elapsed < limit)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 28, 36, 255));
                Raylib.DrawText(message, 24, 36, 26, new Color(255, 214, 90, 255));
                Raylib.DrawText(detail, 24, 84, 18, new Color(210, 214, 222, 255));
                Raylib.DrawText("Close the other game first. Press any key to leave.", 24, 130, 18, new Color(150, 156, 168, 255));
                Raylib.EndDrawing();
                if (shown.Elapsed > TimeSpan.FromMilliseconds(300)
                    && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
